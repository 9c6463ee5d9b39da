/*
 * Drives one run from creation to its end screens. OnCreate prepares the camera mode, the tube's
 * material, the vehicle, the speed and the length; OnStart reads the control mode, hides the pause
 * and game-over screens and starts the parts. OnFrame refreshes the display, then lets one mode
 * act: the continue countdown, the wait under an ad, the resume countdown, or the won, lost or
 * playing step. The parts built in the constructor share one state and one rig, so what one writes
 * the others read. Pause stops the clock, and Unpause restarts it or leaves that to the resume
 * countdown.
 */
using System.Collections;
using System.Numerics;

namespace Kelvane;

/// <summary>
/// Runs a level. It holds the run's frame in order and hands each step to the part it belongs
/// to: <see cref="RunSteering"/> (the carrier's motion), <see cref="TrackBuilder"/> (sections
/// ahead), <see cref="RunScoring"/> (gold, score, level-ups), <see cref="RunPowerUps"/>,
/// <see cref="RunOutcome"/> (win, loss, continue, leaving) and <see cref="RunDisplay"/>; the pause
/// and its windows stay here. What the run is lives in <see cref="state"/>; the fields below are
/// the controller's names for it and for the parts' settings.
/// </summary>
public class KelGameController : WindowScreen
{
    /// <summary>
    /// The parts receive this very object in the constructor and the properties below forward to
    /// it, so it is changed in place and not replaced.
    /// </summary>
    public readonly RunState state = new();
    public readonly RunRig rig = new();
    public readonly RunDisplay display = new();
    public readonly RunCues cues = new();
    public readonly RunSteering steering;
    public readonly TrackBuilder track;
    public readonly RunScoring scoring;
    public readonly RunPowerUps powerUps;
    public readonly RunOutcome outcome;

    public KelGameController()
    {
        // The order matters: scoring is handed track, and outcome is handed steering, so those two
        // must exist first.
        steering = new RunSteering(state, rig, display);
        track = new TrackBuilder(state, rig);
        scoring = new RunScoring(state, rig, display, cues, track);
        powerUps = new RunPowerUps(state, rig, display);
        outcome = new RunOutcome(this, state, rig, display, cues, steering);
        // The source and clips are passed as lambdas because cues is still unfilled here; they are
        // read when the lambda is called, so values assigned later count.
        Own(new(WindowStack.Run, () => cues.source, () => cues.open, () => cues.close));
    }

    /// <summary>
    /// The vehicle on the track, an instance OnCreate makes from activeVehicle. Like the other
    /// forwarding properties it keeps no copy here: a write goes straight to the part that owns the
    /// value.
    /// </summary>
    public SceneObject? playerObject { get => rig.playerObject; set => rig.playerObject = value; }
    public SceneObject botonIzquierdo { get => display.botonIzquierdo; set => display.botonIzquierdo = value; }
    public SceneObject botonDerecho { get => display.botonDerecho; set => display.botonDerecho = value; }
    /// <summary>
    /// The carrier the vehicle rides on. It needs a child named StartPosition, where OnCreate
    /// mounts the vehicle, and its z is the distance travelled.
    /// </summary>
    public SceneObject? playerController { get => rig.playerController; set => rig.playerController = value; }
    public float moveSpeed { get => state.moveSpeed; set => state.moveSpeed = value; }
    /// <summary>
    /// The speed that moveSpeed eases toward. Autopilot reckons with half the difference: at
    /// moveSpeed 10 and targetSpeed 14 it plans with 12.
    /// </summary>
    public float targetSpeed { get => state.targetSpeed; set => state.targetSpeed = value; }
    /// <summary>
    /// Autopilot treats this as degrees per second: with 100 and a sensibility of 1 its first plan
    /// counts on 80 degrees of turn in a second.
    /// </summary>
    public float rotateSpeed { get => steering.rotateSpeed; set => steering.rotateSpeed = value; }
    public float tiltRange { get => steering.tiltRange; set => steering.tiltRange = value; }
    public ParticleEffect? highSpeedEffect { get => steering.highSpeedEffect; set => steering.highSpeedEffect = value; }
    public float highSpeedAt { get => steering.highSpeedAt; set => steering.highSpeedAt = value; }
    public SceneObject? tubeObject { get => rig.tubeObject; set => rig.tubeObject = value; }
    public Vector2 offsetRatio { get => steering.offsetRatio; set => steering.offsetRatio = value; }
    public int currentLevel { get => state.currentLevel; set => state.currentLevel = value; }
    public List<Spawn> sections { get => track.sections; set => track.sections = value; }
    public Spawn[] sectionsList { get => track.sectionsList; set => track.sectionsList = value; }
    public float sectionGap { get => track.sectionGap; set => track.sectionGap = value; }
    public float currentGap { get => state.currentGap; set => state.currentGap = value; }
    public float gapToSpeedRatio { get => track.gapToSpeedRatio; set => track.gapToSpeedRatio = value; }
    public float minimumGap { get => track.minimumGap; set => track.minimumGap = value; }
    public int scoreToLevelUp { get => scoring.scoreToLevelUp; set => scoring.scoreToLevelUp = value; }
    public int levelUpCount { get => state.levelUpCount; set => state.levelUpCount = value; }
    public float speedIncrease { get => scoring.speedIncrease; set => scoring.speedIncrease = value; }
    public float sectionPosition { get => state.sectionPosition; set => state.sectionPosition = value; }
    public float score { get => state.score; set => state.score = value; }
    public float scoreCount { get => state.scoreCount; set => state.scoreCount = value; }
    public SceneObject? scoreText { get => display.scoreText; set => display.scoreText = value; }
    public float highScore { get => state.highScore; set => state.highScore = value; }
    /// <summary>This loss raised the stored best; the game-over screen marks it.</summary>
    public bool newBest { get => state.newBest; set => state.newBest = value; }
    /// <summary>ASSIST was on when the run began: it moves at <see cref="Assist.Pace"/> of its speed.</summary>
    public bool assisted { get => state.assisted; set => state.assisted = value; }
    public float scoreMultiplier { get => state.scoreMultiplier; set => state.scoreMultiplier = value; }
    public float distance { get => state.distance; set => state.distance = value; }
    public SceneObject? distanceText { get => display.distanceText; set => display.distanceText = value; }
    public bool isGameOver { get => state.isGameOver; set => state.isGameOver = value; }
    public string mainMenuLevelName { get => outcome.mainMenuLevelName; set => outcome.mainMenuLevelName = value; }
    public string confirmButton { get => outcome.confirmButton; set => outcome.confirmButton = value; }
    public string pauseButton { get => outcome.pauseButton; set => outcome.pauseButton = value; }
    /// <summary>
    /// Change it through Pause and Unpause, which also set the time scale and the pause screen;
    /// writing it alone leaves the clock as it was.
    /// </summary>
    public bool isPaused { get => state.isPaused; set => state.isPaused = value; }
    public float touchSensitivity { get => steering.touchSensitivity; set => steering.touchSensitivity = value; }
    public bool rotateCamera { get => steering.rotateCamera; set => steering.rotateCamera = value; }
    public bool stiffKeyboardInput { get => steering.stiffKeyboardInput; set => steering.stiffKeyboardInput = value; }
    public float rotateDirection { get => state.rotateDirection; set => state.rotateDirection = value; }
    public bool usingTouchControls { get => state.usingTouchControls; set => state.usingTouchControls = value; }
    public bool usingGamepad { get => state.usingGamepad; set => state.usingGamepad = value; }
    public bool tiltControls { get => state.tiltControls; set => state.tiltControls = value; }
    public float distToEnd { get => state.distToEnd; set => state.distToEnd = value; }
    public SceneObject? gameCanvas { get => display.gameCanvas; set => display.gameCanvas = value; }
    public SceneObject? progressCanvas { get => display.progressCanvas; set => display.progressCanvas = value; }
    public SceneObject? pauseCanvas { get => display.pauseCanvas; set => display.pauseCanvas = value; }
    public SceneObject? winCanvas { get => display.winCanvas; set => display.winCanvas = value; }
    public SceneObject? gameOverCanvas { get => display.gameOverCanvas; set => display.gameOverCanvas = value; }
    public SceneObject? levelUpCanvas { get => display.levelUpCanvas; set => display.levelUpCanvas = value; }
    public Text totalGold { get => display.totalGold; set => display.totalGold = value; }
    public Text actualGold { get => display.actualGold; set => display.actualGold = value; }
    public SceneObject shieldImage { get => display.shieldImage; set => display.shieldImage = value; }
    /// <summary>
    /// The model to instantiate, taken from Game_Manager's list in OnCreate; the object that moves
    /// on the track is playerObject.
    /// </summary>
    public SceneObject? activeVehicle { get => rig.activeVehicle; set => rig.activeVehicle = value; }
    public AudioClip? soundLevelUp { get => cues.soundLevelUp; set => cues.soundLevelUp = value; }
    public AudioClip? soundGameOver { get => cues.soundGameOver; set => cues.soundGameOver = value; }
    public string soundSourceTag { get => cues.soundSourceTag; set => cues.soundSourceTag = value; }
    /// <summary>
    /// OnFrame copies its volume and mute to the controller's own AudioSource, so it must be
    /// assigned whenever the controller's object has one.
    /// </summary>
    public AudioSource source { get => cues.source; set => cues.source = value; }
    /// <summary>
    /// The object that plays the cue at the end of a resume countdown. OnStart replaces it only if
    /// it finds an object with soundSourceTag.
    /// </summary>
    public SceneObject? soundSource { get => cues.soundSource; set => cues.soundSource = value; }
    public Text levelText { get => display.levelText; set => display.levelText = value; }
    public Text gameOverLevelText { get => display.gameOverLevelText; set => display.gameOverLevelText = value; }
    public Text winLevelText { get => display.winLevelText; set => display.winLevelText = value; }
    public Image finishBar { get => display.finishBar; set => display.finishBar = value; }
    public Image gameOverProgressBar { get => display.gameOverProgressBar; set => display.gameOverProgressBar = value; }
    /// <summary>
    /// The meter properties look up the display's meter by kind of power-up. The null-forgiving
    /// mark checks nothing, so a read before the scene has assigned the image can give null.
    /// </summary>
    public Image ShieldBar { get => display.Meter(PowerUps.Shield).bar!; set => display.Meter(PowerUps.Shield).bar = value; }
    public Image ShieldOffLight { get => display.Meter(PowerUps.Shield).offLight!; set => display.Meter(PowerUps.Shield).offLight = value; }
    public Image? ShieldOnLight { get => display.Meter(PowerUps.Shield).onLight; set => display.Meter(PowerUps.Shield).onLight = value; }
    public Image ClockBar { get => display.Meter(PowerUps.Clock).bar!; set => display.Meter(PowerUps.Clock).bar = value; }
    public Image ClockOffLight { get => display.Meter(PowerUps.Clock).offLight!; set => display.Meter(PowerUps.Clock).offLight = value; }
    public Image? ClocklOnLight { get => display.Meter(PowerUps.Clock).onLight; set => display.Meter(PowerUps.Clock).onLight = value; }
    public Text goldAmount { get => display.goldAmount; set => display.goldAmount = value; }
    public List<Image> stars { get => display.stars; set => display.stars = value; }
    public ScreenshotShare share { get => display.share; set => display.share = value; }
    public Text ScoreWin { get => display.ScoreWin; set => display.ScoreWin = value; }
    public Image goldFillAmount { get => display.goldFillAmount; set => display.goldFillAmount = value; }
    public AudioClip? open { get => cues.open; set => cues.open = value; }
    public AudioClip? close { get => cues.close; set => cues.close = value; }
    public AudioClip? winSound { get => cues.winSound; set => cues.winSound = value; }
    public AudioClip? lose { get => cues.lose; set => cues.lose = value; }
    /// <summary>
    /// The loops belong to powerUps, keyed by kind, so this name and the vehicle's show reach the
    /// same source.
    /// </summary>
    public AudioSource shieldSorurce { get => powerUps.LoopOf(PowerUps.Shield)!; set => powerUps.SetLoop(PowerUps.Shield, value); }
    public AudioSource clockSource { get => powerUps.LoopOf(PowerUps.Clock)!; set => powerUps.SetLoop(PowerUps.Clock, value); }
    public float timeToFinish = 120f;
    public float time { get => state.time; set => state.time = value; }
    public bool gp { get => state.gp; set => state.gp = value; }
    public bool tc { get => state.tc; set => state.tc = value; }
    public int gold { get => state.gold; set => state.gold = value; }
    public int initTotalGold { get => state.initTotalGold; set => state.initTotalGold = value; }
    public int finalTotalGold;
    public int finalBounty { get => state.finalBounty; set => state.finalBounty = value; }
    public int index { get => track.index; set => track.index = value; }
    public bool showAD;
    /// <summary>
    /// While this is true OnFrame runs only the continue countdown and the track building, and
    /// returns before any pause check or motion.
    /// </summary>
    public bool startCountDown { get => state.startCountDown; set => state.startCountDown = value; }
    public float countDownReward { get => state.countDownReward; set => state.countDownReward = value; }
    public Text countDownRewardText { get => display.countDownRewardText; set => display.countDownRewardText = value; }
    /// <summary>Seconds left of the 3-2-1 before a paused run moves again; 0 when none is counting.</summary>
    public float resumeIn { get => state.resumeIn; set => state.resumeIn = value; }
    /// <summary>The game paused the run itself (focus lost, the steering pad pulled out): resuming counts down.</summary>
    public bool autoPaused { get => state.autoPaused; set => state.autoPaused = value; }
    /// <summary>The run was loaded under a full-screen ad (a restart's interstitial): it counts 3-2-1 once the ad is gone.</summary>
    public bool afterAd { get => state.afterAd; set => state.afterAd = value; }
    public const float ResumeSeconds = RunState.ResumeSeconds;
    /// <summary>
    /// One slot per engine, so several engines can each have a run. OnCreate fills it and nothing
    /// in this class clears it, which is why readers such as Autopilot test it with Alive.Is before
    /// use.
    /// </summary>
    public static KelGameController? instance { get => slot.Value; set => slot.Value = value; }
    static readonly PerEngine<KelGameController?> slot = new();
    public bool continueLevel;
    public float totalDistance { get => state.totalDistance; set => state.totalDistance = value; }
    public int finalGold { get => state.finalGold; set => state.finalGold = value; }
    public int totalPisiblesCoins { get => state.totalPisiblesCoins; set => state.totalPisiblesCoins = value; }
    public bool win { get => state.win; set => state.win = value; }
    public int starAmount { get => state.starAmount; set => state.starAmount = value; }
    public int posiblesCoins { get => state.posiblesCoins; set => state.posiblesCoins = value; }
    public bool winOnces { get => state.winOnces; set => state.winOnces = value; }
    public bool loseOnces { get => state.loseOnces; set => state.loseOnces = value; }
    public float t_s;
    public bool swapShield;
    public bool swapClock;
    public float t_c;
    public bool canPause { get => state.canPause; set => state.canPause = value; }
    public Text _score { get => display._score; set => display._score = value; }
    public float finalScore { get => state.finalScore; set => state.finalScore = value; }
    public int amountOfSections { get => state.amountOfSections; set => state.amountOfSections = value; }
    public SceneObject normalButtons { get => display.normalButtons; set => display.normalButtons = value; }
    public SceneObject rewardCanvas { get => display.rewardCanvas; set => display.rewardCanvas = value; }
    public SceneObject restartButton { get => display.restartButton; set => display.restartButton = value; }
    public Text countDown { get => display.countDown; set => display.countDown = value; }
    public float _countDown { get => state._countDown; set => state._countDown = value; }
    /// <summary>
    /// While true, OnFrame runs the offer's countdown in addition to the mode it picks for the
    /// frame, not in place of it.
    /// </summary>
    public bool countDownBool { get => state.countDownBool; set => state.countDownBool = value; }
    public SceneObject? restartGamepadPosition { get => display.restartGamepadPosition; set => display.restartGamepadPosition = value; }
    public float savedDistance { get => state.savedDistance; set => state.savedDistance = value; }
    /// <summary>
    /// Zero means that no speed was saved; OnCreate then derives the target speed from the
    /// difficulty.
    /// </summary>
    public float savedTargetSpeed { get => state.savedTargetSpeed; set => state.savedTargetSpeed = value; }
    public int savedGold { get => state.savedGold; set => state.savedGold = value; }
    public int savedPosiblescoins { get => state.savedPosiblescoins; set => state.savedPosiblescoins = value; }
    /// <summary>The win screen's next-level button; hidden when the won level is the last one.</summary>
    public SceneObject? nextLevelButton { get => display.nextLevelButton; set => display.nextLevelButton = value; }
    /// <summary>The device the run was last steered with; until the first steer, the one the player came in with.</summary>
    public DeviceKind steeredBy { get => state.steeredBy; set => state.steeredBy = value; }
    /// <summary>The gamepad steering the run went away; the pause screen says so until the run resumes.</summary>
    public bool controllerLost { get => state.controllerLost; set => state.controllerLost = value; }

    public bool tubeSeeded { get => state.tubeSeeded; set => state.tubeSeeded = value; }
    public uint tubeSeed { get => state.tubeSeed; set => state.tubeSeed = value; }
    public int tubeStage { get => state.tubeStage; set => state.tubeStage = value; }
    public int tubeSectionsBefore { get => state.tubeSectionsBefore; set => state.tubeSectionsBefore = value; }
    public bool keepsProgress { get => state.keepsProgress; set => state.keepsProgress = value; }

    /// <summary>The kinds of power-up this run knows (<see cref="PowerUps.All"/> unless a scene says otherwise).</summary>
    public IReadOnlyList<PowerUp> powerUpKinds { get => state.powerUps; set => state.UsePowerUps(value); }

    /// <summary>
    /// The AudioSource on the controller's own object, or null when it has none.
    /// </summary>
    AudioSource? ownSource;
    /// <summary>
    /// The object tagged Sound, looked up in OnStart; its AudioSource is started there unless a
    /// continue countdown is pending.
    /// </summary>
    SceneObject? soundObject;

    /// <summary>The track is built until its last section lies this far ahead of the carrier.</summary>
    public const float LookAheadDistance = TrackBuilder.LookAheadDistance;
    /// <summary>Tilt steering: the sideways tilt times this gain, the sensitivity and the frame time, and this boost.</summary>
    public const float TiltGain = RunSteering.TiltGain, TiltBoost = RunSteering.TiltBoost;
    /// <summary>Every placed section counts as one possible gold, less these.</summary>
    public const int SectionsNotCounted = RunOutcome.SectionsNotCounted;
    /// <summary>Shares of the possible gold that earn three and two stars.</summary>
    public const float ThreeStarShare = RunOutcome.ThreeStarShare, TwoStarShare = RunOutcome.TwoStarShare;

    // ---- window stack ----


    // ---- creation and first start ----

    protected override void OnCreate()
    {
        // Only 0 and 1 are acted on, and a missing entry reads as 0, so the camera does not rotate
        // by default. With another stored number, rotateCamera keeps the value it already had.
        int rotate = Prefs.GetInt(SaveKeys.RotateCamera, 0);
        if (rotate == 0) rotateCamera = false;
        else if (rotate == 1) rotateCamera = true;

        instance = this;
        ownSource = GetComponent<AudioSource>();
        // Active only until OnStart, which hides it again before the first playing frame.
        pauseCanvas?.SetActive(true);

        var gm = Game_Manager.instance;
        // The difficulty is a zero-based index into levels; the display is given it plus one, so
        // index 0 is shown as level 1. An index outside the list throws here.
        var material = gm.levels[gm.dificult].material;
        var renderer = tubeObject?.GetComponent<MeshRenderer>();
        // A copy, so scrolling the texture never touches the level record's own material.
        if (material != null && renderer != null) renderer.material = material.Copy();

        for (int i = 0; i < stars.Count; i++) stars[i].sceneObject.SetActive(false);

        var vehicles = gm.listOfObject;
        // The loop does not stop at a match, so with several vehicles marked setActive the last
        // one wins. With none marked, activeVehicle keeps its earlier value, which must not be
        // null if there is a carrier.
        for (int i = 0; i < vehicles.Count; i++)
            if (vehicles[i].setActive) activeVehicle = vehicles[i].model;

        if (playerController != null)
        {
            var startPosition = playerController.transform.Find("StartPosition")!;
            playerObject = World.Instantiate(activeVehicle!);
            playerObject.transform.localScale = Vector3.One;
            playerObject.transform.SetParent(startPosition, true);
            // Zeroed after parenting, because a local position counts from the parent: only then
            // does the vehicle sit exactly on StartPosition.
            playerObject.transform.localPosition = Vector3.Zero;
            // Unpause and the end of the resume countdown read slowmotionDuration from this
            // without a null check, so a vehicle model needs a KelPlayer for the run to resume.
            rig.player = playerObject.GetComponent<KelPlayer>();
            rig.player?.RideIn(state);
            // The vehicle's show plays this run's power-up loops.
            var show = playerObject.GetComponent<PowerUpShow>();
            if (show != null) show.loops = powerUps;
        }

        // Must come before the speed is chosen below, so that a savedTargetSpeed set by the load
        // is the one tested there.
        if (gm.continueFromPos) ContinueFromPositionLoad();

        time = 0f;
        // A fresh run adds the difficulty to the speed it was given; a continued run takes the
        // saved speed as it is. With a base of 10 and difficulty 3, a fresh run gets 13, while a
        // saved 14 stays 14. OnStart adds speedIncrease in both cases.
        if (savedTargetSpeed == 0f) targetSpeed += gm.dificult;
        else targetSpeed = savedTargetSpeed;
        // Each step of difficulty lengthens the run by 100, so difficulty 3 adds 300 to distToEnd.
        // This applies to fresh and continued runs alike.
        distToEnd += 100f * gm.dificult;

        shieldImage.SetActive(false);
    }

    protected override void OnStart()
    {
        soundObject = SceneObject.FindWithTag(Tags.Sound);
        // Stands in until the first steer, so that a gamepad pulled out before the player has
        // steered can still count as the steering device.
        steeredBy = Input.lastDevice;

        showAD = true;
        // A run that opens with the continue countdown already makes the player wait, so it is not
        // marked for a second count after the ad.
        afterAd = AdNetwork.current.holdsInput && !startCountDown;
        var gm = Game_Manager.instance;
        // Read here as well as in OnFrame, so the steps of OnStart below already see the player's
        // control mode.
        usingGamepad = gm.GamePad;
        usingTouchControls = gm.touch;
        tiltControls = gm.tilt;

        UpdateScore();

        gameOverCanvas?.SetActive(false);
        pauseCanvas?.SetActive(false);

        // The best score is kept per scene, under a key made from the active scene's name, and
        // reads as 0 when none is stored.
        highScore = Prefs.GetFloat(SaveKeys.HighScore(Scenes.activeName), 0f);

        track.BuildSectionsList();

        var tagged = SceneObject.FindWithTag(soundSourceTag);
        if (tagged != null) soundSource = tagged;

        // Raised before UpdateGap, so that a gap worked out from the target speed uses the speed
        // the run starts with.
        targetSpeed += speedIncrease;
        track.UpdateGap();

        LevelUpEffect();

        steering.Start();

        if (!startCountDown) soundObject?.GetComponent<AudioSource>()?.Play();
    }

    // ---- the frame ----

    protected override void OnFrame()
    {
        var gm = Game_Manager.instance;
        float dt = Clock.dt;

        // Copied every frame because GamePad, Touch and Tilt change only Game_Manager; a switch
        // made on the pause screen reaches the parts through these lines.
        state.usingGamepad = gm.GamePad;
        state.usingTouchControls = gm.touch;
        state.tiltControls = gm.tilt;

        // The controller's own AudioSource has no settings of its own: a volume or mute set on it
        // directly is overwritten on the next frame.
        if (ownSource != null)
        {
            ownSource.volume = source.volume;
            ownSource.mute = source.mute;
        }
        powerUps.FollowMute(source);

        // Called ahead of the early returns, while BlinkLights runs only in a playing step that is
        // not paused. During a countdown or a pause this is therefore the only one of the two that
        // acts.
        powerUps.RestLights();

        // Totals comes first so that the display calls below show this frame's figures.
        outcome.Totals();
        display.ShowFrame(state, gm.dificult + 1);

        if (state.countDownBool) outcome.OfferCountdown(dt);

        display.ShowGold(state);
        display.ShowShareText(gm.dificult + 1);

        // Noted even in the countdown, so a pad pulled then pauses the run when it starts moving.
        if (Input.gamepadLost && state.steeredBy == DeviceKind.Gamepad && !state.win && !state.isGameOver) state.controllerLost = true;

        // The three waits are tested in this order and each returns, so no more than one counts in
        // a frame and neither scoring nor motion runs. Each still calls LookAhead, so the track
        // ahead is built by the time the vehicle moves.
        if (state.startCountDown)
        {
            outcome.ContinueCountdown(dt);
            track.LookAhead();
            return;
        }
        if (afterAd)
        {
            // Nothing moves under the ad; the player gets the usual count when it closes.
            if (AdNetwork.current.holdsInput)
            {
                track.LookAhead();
                return;
            }
            afterAd = false;
            // Control falls through to the test below in the same frame, so the count starts at
            // once and no playing step slips in between.
            resumeIn = ResumeSeconds;
        }
        if (resumeIn > 0f)
        {
            // The return below also holds on the frame where the count reaches 0, so the first
            // playing step comes one frame later. If a pause zeroes resumeIn, the next frame goes
            // to PlayingStep, which handles the paused run.
            ResumeCountdown();
            track.LookAhead();
            return;
        }
        display.HideContinueCountdown();

        // Placed before the choice of step, so the score goes on catching up on the win and
        // game-over screens too.
        scoring.CatchUp(dt);

        // A win is tested first: with both flags set, the run is treated as won.
        if (state.win) outcome.WonStep();
        else if (state.isGameOver) outcome.LostStep(dt);
        else PlayingStep(dt);

        track.LookAhead();

        // Clears the selection while the run is moving, so no button holds focus while the player
        // steers. The flags are read after the step, so a pause begun in this frame keeps its
        // selected button.
        if (!state.isGameOver && !state.win && !state.isPaused) EventSystem.SetSelected(null);
    }

    void PlayingStep(float dt)
    {
        // The distance is the carrier's z, not a running sum, so moving the carrier along z
        // changes it directly.
        state.distance = rig.playerController!.transform.position.Z;
        state.finalBounty = state.gold;
        display.ShowDistance(state);

        // Checked before any motion, so the vehicle does not travel on without its steering
        // device. The isPaused test stops the pause from being made again every frame.
        if (state.controllerLost && !state.isPaused) AutoPause();
        PauseToggle();
        if (state.isPaused)
        {
            // The windows are stepped only while paused. That step may itself unpause the run,
            // hence the second test; the frame then goes on to steer and move with the dt read
            // before the time scale changed.
            windows.FrameStep();
            if (state.isPaused) return;
        }

        powerUps.BlinkLights();
        steering.SpeedLines();
        // Steering comes before the move, so the move is made with this frame's input already
        // read.
        steering.Steer(dt);
        steering.Move(dt);
    }

    // ---- the parts' operations, by the names blocks, buttons and messages use ----

    public SceneObject CreateSection(Spawn[] currentSpawnList) => track.CreateSection(currentSpawnList);
    public float[] Shuffle(float[] positions) => track.Shuffle(positions);

    /// <summary>
    /// Blocks may name controller methods as text, which KelBlock sends through Messages. Renaming
    /// one of these therefore still compiles but leaves such a block calling a name that no longer
    /// exists.
    /// </summary>
    public void ActivateShield(float duration) => powerUps.Activate(PowerUps.Shield, duration);
    public void ActivateSlowmotion(float duration) => powerUps.Activate(PowerUps.Clock, duration);
    /// <summary>A pickup's grant of any kind of power-up.</summary>
    public void ActivatePowerUp(PowerUp kind, float duration) => powerUps.Activate(kind, duration);

    public void ChangeScore(int changeValue) => scoring.ChangeScore(changeValue);
    public void UpdateScore() => scoring.UpdateScore();
    public void SetScoreMultiplier(int setValue) => scoring.SetScoreMultiplier(setValue);
    public void LevelUp() => scoring.LevelUp();
    public void UpdateLevel() => scoring.UpdateLevel();
    public void LevelUpEffect() => scoring.LevelUpEffect();

    /// <summary>
    /// Hands the sequence to the caller, who has to run it; nothing in this class steps it.
    /// </summary>
    public IEnumerator GameOver(float delay) => outcome.GameOver(delay);
    public IEnumerator StartAgain() => outcome.StartAgain();
    public void Continue() => outcome.Continue();
    public void Restart() => outcome.Restart();
    public void NextLevel() => outcome.NextLevel();
    public void MainMenu() => outcome.MainMenu();
    public void RequestReward() => outcome.RequestReward();
    public void RewardContinue() => outcome.RewardContinue();
    public void ContinueFromPositionSave() => outcome.ContinueFromPositionSave();
    public void ContinueFromPositionLoad() => outcome.ContinueFromPositionLoad();

    // ---- pause and control mode ----

    void PauseToggle()
    {
        // The back key counts only outside gamepad mode, where PadCancel and the pause button
        // remain.
        bool pressed = Input.GetButtonDown(pauseButton)
            || Actions.Down(GameAction.PadCancel)
            || (!Game_Manager.instance.GamePad && Input.GetKeyDown(Actions.Back));
        // While an ad holds the input a press is dropped, not kept for later.
        if (!pressed || AdNetwork.current.holdsInput) return;
        // Resumes only with no window open over the pause screen. If one is open, the press goes
        // to the second branch and the run stays paused.
        if (state.isPaused && windowsOpen == 0) Unpause();
        else if (!state.win) Pause(true);
    }

    /// <summary>A desktop window that loses focus pauses a run in play, so the player does not crash unseen.</summary>
    protected override void OnAppPause(bool paused)
    {
        // Only losing focus acts; on its return the run waits for the player to resume. A resume
        // countdown is not excluded, so losing focus during one stops it through Pause.
        if (paused && !state.startCountDown && !state.win && !state.isGameOver && !state.isPaused) AutoPause();
    }

    void AutoPause()
    {
        Pause(true);
        // Pause leaves this flag alone, so it lasts until Unpause reads it and counts down even if
        // the player has that setting off.
        autoPaused = true;
    }

    /// <summary>Nothing moves while it counts; a pause, asked for or not, stops it and the next resume counts again.</summary>
    void ResumeCountdown()
    {
        if (state.controllerLost) AutoPause();
        else PauseToggle();
        // Needed because Pause has just set resumeIn to 0: going on would take it below 0, pass
        // for a finished count and start the clock under the pause menu.
        if (state.isPaused) return;
        // Uses unscaled time because Unpause leaves the time scale at 0 during the count; scaled
        // time would stand still and the count would never end.
        resumeIn -= Clock.unscaledDt;
        if (resumeIn > 0f)
        {
            display.ShowResumeCountdown(state);
            return;
        }
        resumeIn = 0f;
        display.HideContinueCountdown();
        // A slow motion that was running at the pause goes on at half speed; otherwise time
        // returns to 1. Unpause applies the same rule when it skips the count.
        Clock.timeScale = rig.player!.slowmotionDuration > 0f ? 0.5f : 1f;
        if (soundLevelUp != null) soundSource?.GetComponent<AudioSource>()?.PlayOneShot(soundLevelUp);
    }

    /// <summary>
    /// May be called again while paused: it sets the same values once more. Clearing resumeIn
    /// cancels a running count, so the next resume starts afresh. With showMenu false the run stops
    /// without the pause screen being shown.
    /// </summary>
    public void Pause(bool showMenu)
    {
        resumeIn = 0f;
        state.isPaused = true;
        Clock.timeScale = 0f;
        if (showMenu) display.ShowPause(true);
    }

    /// <summary>
    /// Ends the pause in one of two ways. After an automatic pause, or with the countdown setting
    /// on, the time scale stays 0 and ResumeCountdown restores it later; otherwise time runs again
    /// at once.
    /// </summary>
    public void Unpause()
    {
        // Must be read before the next line clears autoPaused, or an automatic pause would resume
        // without its count.
        bool count = autoPaused || GameSettings.ResumeCountdown.on;
        autoPaused = false;
        state.isPaused = false;
        // Left set, this would make the resume countdown or the next playing step pause the run
        // again at once. Clearing it also hides ControllerNotice.
        state.controllerLost = false;
        display.ShowPause(false);
        // The time scale comes back when the count is over.
        if (count) resumeIn = ResumeSeconds;
        else Clock.timeScale = rig.player!.slowmotionDuration > 0f ? 0.5f : 1f;
    }

    /// <summary>
    /// The three mode buttons change only Game_Manager; the run's own flags follow at the next
    /// OnFrame.
    /// </summary>
    public void GamePad() => Game_Manager.instance.SelectGamePad();
    public void Touch() => Game_Manager.instance.SelectTouch();
    public void Tilt() => Game_Manager.instance.SelectTilt();

    /// <summary>
    /// Useful on the pause and end screens only: during play OnFrame clears the selection at the
    /// end of the frame.
    /// </summary>
    public void ResetGamePadPosition() => EventSystem.SetSelected(restartGamepadPosition);
}
