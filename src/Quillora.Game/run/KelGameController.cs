using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Kelvane;

/// <summary>
/// Runs a level: carries the vehicle down the tube, builds the track ahead, steers, counts
/// distance, gold and score, drives the in-run display and decides the outcome.
/// </summary>
public class KelGameController : Behaviour, IWindowOwner
{
    public SceneObject? playerObject;
    public SceneObject botonIzquierdo = null!;
    public SceneObject botonDerecho = null!;
    public SceneObject? playerController;
    public float moveSpeed;
    public float targetSpeed = 5f;
    public float rotateSpeed = 50f;
    public float tiltRange = 30f;
    public ParticleEffect? highSpeedEffect;
    public float highSpeedAt = 40f;
    public SceneObject? tubeObject;
    public Vector2 offsetRatio;
    public int currentLevel;
    public List<Spawn> sections = new();
    public Spawn[] sectionsList = Array.Empty<Spawn>();
    public float sectionGap = 10f;
    public float currentGap;
    public float gapToSpeedRatio = 0.5f;
    public float minimumGap = 10f;
    public int scoreToLevelUp = 500;
    public int levelUpCount;
    public float speedIncrease = 3f;
    public float sectionPosition = 20f;
    public float score;
    public float scoreCount;
    public SceneObject? scoreText;
    public float highScore;
    /// <summary>This loss raised the stored best; the game-over screen marks it.</summary>
    public bool newBest;
    /// <summary>ASSIST was on when the run began: it moves at <see cref="Assist.Pace"/> of its speed.</summary>
    public bool assisted;
    public float scoreMultiplier = 1f;
    public float distance;
    public SceneObject? distanceText;
    public bool isGameOver;
    public string mainMenuLevelName = "DV_StartMenu";
    public string confirmButton = "Submit";
    public string pauseButton = "Cancel";
    public bool isPaused;
    public float touchSensitivity = 1f;
    public bool rotateCamera;
    public bool stiffKeyboardInput;
    public float rotateDirection;
    public bool usingTouchControls;
    public bool usingGamepad;
    public bool tiltControls;
    public float distToEnd = 1200f;
    public SceneObject? gameCanvas;
    public SceneObject? progressCanvas;
    public SceneObject? pauseCanvas;
    public SceneObject? winCanvas;
    public SceneObject? gameOverCanvas;
    public SceneObject? levelUpCanvas;
    public Text totalGold = null!;
    public Text actualGold = null!;
    public SceneObject shieldImage = null!;
    public SceneObject? activeVehicle;
    public AudioClip? soundLevelUp;
    public AudioClip? soundGameOver;
    public string soundSourceTag = "GameController";
    public AudioSource source = null!;
    public SceneObject? soundSource;
    public Text levelText = null!;
    public Text gameOverLevelText = null!;
    public Text winLevelText = null!;
    public Image finishBar = null!;
    public Image gameOverProgressBar = null!;
    public Image ShieldBar = null!;
    public Image ShieldOffLight = null!;
    public Image? ShieldOnLight;
    public Image ClockBar = null!;
    public Image ClockOffLight = null!;
    public Image? ClocklOnLight;
    public Text goldAmount = null!;
    public List<Image> stars = new();
    public ScreenshotShare share = null!;
    public Text ScoreWin = null!;
    public Image goldFillAmount = null!;
    public AudioClip? open;
    public AudioClip? close;
    public AudioClip? winSound;
    public AudioClip? lose;
    public AudioSource shieldSorurce = null!;
    public AudioSource clockSource = null!;
    public List<SceneObject> activeWindow = new();
    public int windowsOpen;
    public List<SceneObject> buttonToBack = new();
    public float timeToFinish = 120f;
    public float time;
    public bool gp = true;
    public bool tc;
    public int gold;
    public int initTotalGold;
    public int finalTotalGold;
    public int finalBounty;
    public int index;
    public bool showAD;
    public bool startCountDown;
    public float countDownReward = 3f;
    public Text countDownRewardText = null!;
    public static KelGameController? instance { get => slot.Value; set => slot.Value = value; }
    static readonly PerEngine<KelGameController?> slot = new();
    public bool continueLevel;
    public float totalDistance;
    public int finalGold;
    public int totalPisiblesCoins;
    public bool win;
    public int starAmount;
    public int posiblesCoins;
    public bool winOnces = true;
    public bool loseOnces = true;
    public float t_s;
    public bool swapShield;
    public bool swapClock;
    public float t_c;
    public bool canPause = true;
    public Text _score = null!;
    public float finalScore;
    public int amountOfSections;
    public SceneObject normalButtons = null!;
    public SceneObject rewardCanvas = null!;
    public SceneObject restartButton = null!;
    public Text countDown = null!;
    public float _countDown = 3f;
    public bool countDownBool;
    public SceneObject? restartGamepadPosition;
    public float savedDistance;
    public float savedTargetSpeed;
    public int savedGold;
    public int savedPosiblescoins;
    /// <summary>The win screen's next-level button; hidden when the won level is the last one.</summary>
    public SceneObject? nextLevelButton;
    /// <summary>The device the run was last steered with; until the first steer, the one the player came in with.</summary>
    public DeviceKind steeredBy;
    /// <summary>The gamepad steering the run went away; the pause screen says so until the run resumes.</summary>
    public bool controllerLost;
    /// <summary>The run's tube is built from this seed and stage; without it the shared source draws.</summary>
    public bool tubeSeeded;
    public uint tubeSeed;
    public int tubeStage;
    /// <summary>Sections a continued run's first part placed: its tube goes on from there.</summary>
    public int tubeSectionsBefore;
    /// <summary>False for the daily tube and a challenge: they touch no level record, star or stage best.</summary>
    public bool keepsProgress = true;

    // Looked up once; the frame step reads them every frame.
    KelPlayer? player;
    AudioSource? ownSource;
    MeshRenderer? tubeRenderer;
    SceneObject? soundObject;
    SceneObject? mainCamera;
    bool startAgainStarted;

    // Label texts are rebuilt only when the number they show changes.
    readonly NumberText scoreLabel = new();
    readonly NumberText levelLabel = new("LEVEL ");
    readonly NumberText goldLabel = new();
    readonly NumberText offerLabel = new();
    readonly NumberText continueLabel = new();
    readonly NumberText distanceLabel = new();
    readonly NumberText pickupScoreLabel = new();
    readonly NumberText winScoreLabel = new();
    readonly NumberText totalGoldLabel = new();
    readonly NumberText actualGoldLabel = new();
    readonly NumberText shareText = new(ScreenshotShare.TextBefore, ScreenshotShare.TextAfter);

    const float TextureScroll = 0.12f;

    /// <summary>The track is built until its last section lies this far ahead of the carrier.</summary>
    public const float LookAheadDistance = 500f;
    /// <summary>Tilt steering: the sideways tilt times this gain, the sensitivity and the frame time, and this boost.</summary>
    public const float TiltGain = 80f, TiltBoost = 1.25f;
    /// <summary>Every placed section counts as one possible gold, less these.</summary>
    public const int SectionsNotCounted = 27;
    /// <summary>Shares of the possible gold that earn three and two stars.</summary>
    public const float ThreeStarShare = 0.85f, TwoStarShare = 0.5f;

    // ---- window stack ----

    List<SceneObject> IWindowOwner.activeWindow => activeWindow;
    List<SceneObject> IWindowOwner.buttonToBack => buttonToBack;
    ref int IWindowOwner.windowsOpen => ref windowsOpen;
    SceneObject? IWindowOwner.background => null;
    AudioSource? IWindowOwner.source => source;
    AudioClip? IWindowOwner.openClip => open;
    AudioClip? IWindowOwner.closeClip => close;

    public void OpenWindow(SceneObject window) => WindowStack.Run.OpenWindow(this, window);
    public void AddButton(SceneObject button) => WindowStack.Run.AddButton(this, button);
    public void CloseActual() => WindowStack.Run.CloseActual(this);
    public void closeWindow(SceneObject window) => WindowStack.Run.closeWindow(this, window);

    // ---- creation and first start ----

    protected override void OnCreate()
    {
        int rotate = Prefs.GetInt(SaveKeys.RotateCamera, 0);
        if (rotate == 0) rotateCamera = false;
        else if (rotate == 1) rotateCamera = true;

        instance = this;
        ownSource = GetComponent<AudioSource>();
        pauseCanvas?.SetActive(true);

        var gm = Game_Manager.instance;
        var material = gm.levels[gm.dificult].material;
        var renderer = tubeObject?.GetComponent<MeshRenderer>();
        // A copy, so scrolling the texture never touches the level record's own material.
        if (material != null && renderer != null) renderer.material = material.Copy();

        for (int i = 0; i < stars.Count; i++) stars[i].sceneObject.SetActive(false);

        var vehicles = gm.listOfObject;
        for (int i = 0; i < vehicles.Count; i++)
            if (vehicles[i].setActive) activeVehicle = vehicles[i].model;

        if (playerController != null)
        {
            var startPosition = playerController.transform.Find("StartPosition")!;
            playerObject = World.Instantiate(activeVehicle!);
            playerObject.transform.localScale = Vector3.One;
            playerObject.transform.SetParent(startPosition, true);
            playerObject.transform.localPosition = Vector3.Zero;
            player = playerObject.GetComponent<KelPlayer>();
        }

        if (gm.continueFromPos) ContinueFromPositionLoad();

        time = 0f;
        if (savedTargetSpeed == 0f) targetSpeed += gm.dificult;
        else targetSpeed = savedTargetSpeed;
        distToEnd += 100f * gm.dificult;

        shieldImage.SetActive(false);
    }

    protected override void OnStart()
    {
        soundObject = SceneObject.FindWithTag("Sound");
        steeredBy = Input.lastDevice;

        showAD = true;
        var gm = Game_Manager.instance;
        usingGamepad = gm.GamePad;
        usingTouchControls = gm.touch;
        tiltControls = gm.tilt;

        UpdateScore();

        gameOverCanvas?.SetActive(false);
        pauseCanvas?.SetActive(false);

        highScore = Prefs.GetFloat(SaveKeys.HighScore(Scenes.activeName), 0f);

        BuildSectionsList();

        var tagged = SceneObject.FindWithTag(soundSourceTag);
        if (tagged != null) soundSource = tagged;

        targetSpeed += speedIncrease;
        currentGap = GapFor(targetSpeed);

        LevelUpEffect();

        if (tubeObject != null)
        {
            tubeRenderer = tubeObject.GetComponent<MeshRenderer>();
            var textureScale = tubeRenderer!.material.textureScale;
            var tubeScale = tubeObject.transform.localScale;
            offsetRatio = new Vector2(-textureScale.X / tubeScale.X, -textureScale.Y / tubeScale.Z);
        }

        if (!startCountDown) soundObject?.GetComponent<AudioSource>()?.Play();
    }

    void BuildSectionsList()
    {
        int total = 0;
        for (int i = 0; i < sections.Count; i++) total += sections[i].spawnChance;
        sectionsList = new Spawn[total];
        int slot = 0;
        for (int i = 0; i < sections.Count; i++)
            for (index = 0; index < sections[i].spawnChance; index++)
                sectionsList[slot++] = sections[i];
    }

    float GapFor(float speed)
    {
        float gap = speed * sectionGap * gapToSpeedRatio;
        return gap < minimumGap ? minimumGap : gap;
    }

    // ---- the frame ----

    protected override void OnFrame()
    {
        var gm = Game_Manager.instance;
        var vehicle = player!;
        float dt = Clock.dt;

        usingGamepad = gm.GamePad;
        usingTouchControls = gm.touch;
        tiltControls = gm.tilt;

        if (ownSource != null)
        {
            ownSource.volume = source.volume;
            ownSource.mute = source.mute;
        }
        clockSource.mute = source.mute;
        shieldSorurce.mute = source.mute;

        if (!vehicle.shieldActivate) ShieldOffLight.sceneObject.SetActive(true);
        if (!(vehicle.slowmotionDuration > 0f)) ClockOffLight.sceneObject.SetActive(true);

        finalGold = MathX.AddClamped(gold, savedGold);
        totalDistance = savedDistance + distance;
        if (totalDistance >= distToEnd) win = true;

        float progress = totalDistance / distToEnd;
        finishBar.fillAmount = progress;
        gameOverProgressBar.fillAmount = progress;
        goldFillAmount.fillAmount = (float)gold % 5f / 5f;
        finalScore = score + distance;
        _score.text = scoreLabel.Of(MathX.RoundToInt(finalScore));
        ShieldBar.fillAmount = vehicle.shieldDuration / 10f;
        ClockBar.fillAmount = vehicle.slowmotionDuration / 5f;
        string level = levelLabel.Of(gm.dificult + 1);
        levelText.text = level;
        gameOverLevelText.text = level;
        if (!win) winLevelText.text = level;

        if (countDownBool) OfferCountdown(dt);

        goldAmount.text = goldLabel.Of(finalGold);

        share.textToShare = shareText.Of(gm.dificult + 1);

        // Noted even in the countdown, so a pad pulled then pauses the run when it starts moving.
        if (Input.gamepadLost && steeredBy == DeviceKind.Gamepad && !win && !isGameOver) controllerLost = true;

        if (startCountDown)
        {
            ContinueCountdown(dt);
            LookAhead();
            return;
        }
        countDownRewardText.sceneObject.SetActive(false);

        if (score > scoreCount)
        {
            scoreCount = MathX.Lerp(scoreCount, score, dt * 10f);
            UpdateScore();
        }

        if (win) WonStep();
        else if (isGameOver) LostStep(dt);
        else PlayingStep(vehicle, dt);

        LookAhead();

        if (!isGameOver && !win && !isPaused) EventSystem.SetSelected(null);
    }

    void LookAhead()
    {
        if (sectionsList.Length > 0 && sectionPosition - playerController!.transform.position.Z < LookAheadDistance)
            CreateSection(sectionsList);
    }

    void PlayingStep(KelPlayer vehicle, float dt)
    {
        var carrier = playerController!.transform;
        distance = carrier.position.Z;
        finalBounty = gold;
        if (distanceText != null) distanceText.GetComponent<Text>()!.text = distanceLabel.Of(MathX.CeilToInt(distance));

        if (controllerLost && !isPaused) Pause(true);
        PauseToggle();
        if (isPaused)
        {
            WindowStack.Run.FrameStep(this);
            if (isPaused) return;
        }

        BlinkLights(vehicle);

        if (highSpeedEffect != null && moveSpeed > highSpeedAt)
        {
            var angles = highSpeedEffect.transform.eulerAngles;
            highSpeedEffect.transform.eulerAngles = new Vector3(angles.X, angles.Y, 0f);
            if (!highSpeedEffect.isPlaying) highSpeedEffect.Play();
        }
        else if (highSpeedEffect != null && highSpeedEffect.isPlaying) highSpeedEffect.Stop();

        Steer(carrier, dt);

        moveSpeed = MathX.Lerp(moveSpeed, targetSpeed, dt);
        carrier.Translate(new Vector3(0f, 0f, dt * moveSpeed * (assisted ? Assist.Pace : 1f)));
        var tube = tubeObject!.transform;
        var tubeAt = tube.position;
        tube.position = new Vector3(tubeAt.X, tubeAt.Y, carrier.position.Z);
        var surface = tubeRenderer!.material;
        surface.textureOffset = new Vector2(surface.textureOffset.X, offsetRatio.Y * tube.position.Z * TextureScroll);

        if (!rotateCamera)
        {
            if (!Alive.Is(mainCamera)) mainCamera = SceneObject.FindWithTag("MainCamera");
            // One degree, not zero: the camera has always sat with this slight roll.
            if (mainCamera != null) mainCamera.transform.eulerAngles = new Vector3(0f, 0f, 1f);
        }
        if (playerObject != null)
            playerObject.transform.localEulerAngles = new Vector3(0f, 0f, -rotateDirection * tiltRange);
    }

    // ---- steering ----

    void Steer(Transform carrier, float dt)
    {
        var mapping = Input_Manager.instance;
        string right = mapping.altRightButton;
        string left = mapping.altLeftButton;
        bool rightHeld = Input.GetKey(right);
        bool leftHeld = Input.GetKey(left);
        int touches = Input.touchCount;

        if (touches > 0) { tc = true; gp = false; }
        else if (rightHeld || leftHeld || Input.GetAxisRaw("Horizontal") != 0f) { tc = false; gp = true; }
        NoteSteering(touches, rightHeld ? right : leftHeld ? left : null);

        if (tiltControls)
        {
            botonDerecho.SetActive(false);
            botonIzquierdo.SetActive(false);
            rotateDirection = Input.acceleration.X * TiltGain * touchSensitivity * dt * TiltBoost;
        }
        else if (usingTouchControls)
        {
            botonDerecho.SetActive(true);
            botonIzquierdo.SetActive(true);
            if (tc)
            {
                if (touches == 0) rotateDirection *= 0.7f;
                else
                {
                    float x = Input.GetTouch(0).position.X;
                    if (Screen.width * 0.5 < x)
                    {
                        if (rotateDirection < 0f) rotateDirection += dt * 10f * touchSensitivity;
                        else rotateDirection += dt * 3f;
                    }
                    else if (Screen.width * 0.5 > x)
                    {
                        if (rotateDirection > 0f) rotateDirection += dt * -10f * touchSensitivity;
                        else rotateDirection += dt * -3f;
                    }
                }
            }
        }

        if (usingGamepad)
        {
            botonDerecho.SetActive(true);
            botonIzquierdo.SetActive(true);
            if (gp)
            {
                float sensibility = Game_Manager.instance.sensibility;
                if (!string.IsNullOrEmpty(right) && !string.IsNullOrEmpty(left) && (rightHeld || leftHeld))
                {
                    if (rightHeld)
                    {
                        if (rotateDirection < 0f) rotateDirection += dt * 10f * touchSensitivity * sensibility;
                        else rotateDirection += dt * 3f;
                    }
                    else
                    {
                        if (rotateDirection > 0f) rotateDirection += dt * -10f * touchSensitivity * sensibility;
                        else rotateDirection += dt * -3f;
                    }
                    if (Input.GetAxis("Horizontal") != 0f) rotateDirection = Input.GetAxisRaw("Horizontal") * sensibility;
                }
                else rotateDirection = Input.GetAxisRaw("Horizontal") * sensibility;
            }
        }

        rotateDirection = MathX.Clamp(rotateDirection, -1f, 1f);
        carrier.eulerAngles = carrier.eulerAngles + new Vector3(0f, 0f, dt * rotateSpeed * rotateDirection);
    }

    /// <summary>Which device this frame's steering came from, if any steered.</summary>
    void NoteSteering(int touches, string? heldKey)
    {
        if (tiltControls)
        {
            // Tilt is the right stick when it is pushed, else the pointer.
            if (MathF.Abs(Input.rightStick.X) >= Input.StickDeadZone) steeredBy = DeviceKind.Gamepad;
            else if (Input.lastDevice == DeviceKind.Mouse) steeredBy = DeviceKind.Mouse;
        }
        else if (touches > 0) steeredBy = DeviceKind.Mouse;
        else if (heldKey != null) steeredBy = Input.DeviceOf(heldKey);
        else if (Input.GetAxisRaw("Horizontal") != 0f) steeredBy = Input.horizontalDevice;
    }

    // ---- warning lights ----

    void BlinkLights(KelPlayer vehicle)
    {
        KelPlayer.ApplyLight(ShieldOffLight.sceneObject, KelPlayer.ShieldLight(vehicle.shieldDuration));
        KelPlayer.ApplyLight(ClockOffLight.sceneObject, KelPlayer.ClockLight(vehicle.slowmotionDuration));
    }

    // ---- track sections ----

    public SceneObject CreateSection(Spawn[] currentSpawnList)
    {
        int number = tubeSectionsBefore + amountOfSections;
        var spawn = currentSpawnList[tubeSeeded ? TubePlan.Pick(tubeSeed, tubeStage, number, currentSpawnList.Length) : Rng.Range(0, currentSpawnList.Length)];
        var template = spawn.spawnObject!;
        var section = World.Instantiate(template, new Vector3(0f, 0f, sectionPosition), template.transform.rotation);
        if (tubeSeeded) TubePlan.Dress(section, tubeSeed, tubeStage, number);
        amountOfSections += 1;
        sectionPosition += currentGap;
        return section;
    }

    public float[] Shuffle(float[] positions)
    {
        int n = positions.Length;
        for (index = 0; index < n; index++)
        {
            int j = Rng.Range(index, n);
            (positions[index], positions[j]) = (positions[j], positions[index]);
        }
        return positions;
    }

    // ---- power-ups ----

    public void ActivateShield(float duration)
    {
        if (playerObject != null) Messages.Send(playerObject, nameof(KelPlayer.Shield), duration);
    }

    public void ActivateSlowmotion(float duration)
    {
        if (playerObject != null) Messages.Send(playerObject, nameof(KelPlayer.Slowmotion), duration);
    }

    // ---- score and level-up ----

    public void ChangeScore(int changeValue)
    {
        score += changeValue;
        // A purse at the limit stays full: a wrapped one would be saved negative.
        gold = MathX.AddClamped(gold, 1);
        Game_Manager.instance.money = MathX.AddClamped(Game_Manager.instance.money, 1);
        levelUpCount = MathX.AddClamped(levelUpCount, changeValue);
        UpdateScore();
    }

    public void UpdateScore()
    {
        if (scoreText != null) scoreText.GetComponent<Text>()!.text = pickupScoreLabel.Of(MathX.CeilToInt(scoreCount));
        if (levelUpCount >= scoreToLevelUp)
        {
            levelUpCount -= scoreToLevelUp;
            LevelUp();
        }
        if (progressCanvas != null) progressCanvas.GetComponent<Image>()!.fillAmount = (float)levelUpCount / scoreToLevelUp;
    }

    public void SetScoreMultiplier(int setValue) => scoreMultiplier = setValue;

    public void LevelUp()
    {
        currentLevel += 1;
        UpdateLevel();
        LevelUpEffect();
    }

    public void UpdateLevel()
    {
        targetSpeed += speedIncrease;
        currentGap = GapFor(targetSpeed);
    }

    public void LevelUpEffect()
    {
        if (levelUpCanvas != null)
        {
            levelUpCanvas.GetComponent<Animation>()?.Play();
            if (playerObject != null) playerObject.GetComponentInChildren<Animator>(true)?.SetTrigger("SpeedUp");
        }
        if (soundSource != null && soundLevelUp != null && !startCountDown)
        {
            var cue = soundSource.GetComponent<AudioSource>();
            if (cue != null)
            {
                cue.pitch = 1f;
                cue.PlayOneShot(soundLevelUp);
            }
        }
    }

    // ---- outcome ----

    bool LeavePressed() =>
        Input.GetButtonDown(pauseButton) || Input.GetKeyDown(Input_Manager.instance.CancelButton) || Input.GetKeyDown(KeyCode.Escape);

    void WonStep()
    {
        if (highSpeedEffect != null && highSpeedEffect.isPlaying) highSpeedEffect.Stop();
        Clock.timeScale = 1f;
        ScoreWin.text = winScoreLabel.Of(MathX.RoundToInt(finalScore));
        gameCanvas?.SetActive(false);
        winCanvas?.SetActive(true);

        // The share sheet and a full-screen ad take the key that closes them.
        if (LeavePressed() && canPause && !ShareSheet.holdsInput && !AdNetwork.current.holdsInput) MainMenu();

        if (!winOnces) return;
        source.Stop();
        source.PlayOneShot(winSound);

        posiblesCoins = amountOfSections - SectionsNotCounted;
        totalPisiblesCoins = savedPosiblescoins + amountOfSections - SectionsNotCounted;

        // The gold is already in the purse: every pickup put it there.
        var gm = Game_Manager.instance;
        // A run apart from the levels books a record of its own, never in the level's.
        var record = keepsProgress ? gm.levels[gm.dificult] : new Game_Manager.LevelsInGame();
        record.isPassed = 1;

        float possible = totalPisiblesCoins;
        float collected = finalGold;
        float threeStars = possible * ThreeStarShare;
        float twoStars = possible * TwoStarShare;
        if (threeStars <= collected) starAmount = 3;
        else if (collected >= twoStars) starAmount = 2;
        else starAmount = 1;

        if (finalScore > record.score) record.score = MathX.RoundToInt(finalScore);
        if (record.stars < starAmount) record.stars = starAmount;

        for (int i = 0; i < starAmount && i < stars.Count; i++) stars[i].sceneObject.SetActive(true);

        // There is no level after the last one to go on to.
        if (nextLevelButton != null && gm.dificult + 1 >= gm.levels.Count) nextLevelButton.SetActive(false);

        winOnces = false;
        gm.Save();
    }

    public IEnumerator GameOver(float delay)
    {
        canPause = false;
        isGameOver = true;
        yield return new WaitSeconds(delay);

        countDownBool = true;
        if (isPaused) isPaused = false;
        pauseCanvas?.SetActive(false);
        gameCanvas?.SetActive(false);
        if (gameOverCanvas != null)
        {
            gameOverCanvas.SetActive(true);
            if (score > highScore && keepsProgress)
            {
                highScore = score;
                newBest = true;
                Prefs.SetFloat(SaveKeys.HighScore(Scenes.activeName), highScore);
            }
            if (soundSource != null && soundGameOver != null)
            {
                var cue = soundSource.GetComponent<AudioSource>();
                if (cue != null)
                {
                    cue.pitch = 1f;
                    cue.PlayOneShot(soundGameOver);
                }
            }
        }
        yield return new WaitSeconds(3f);

        EventSystem.SetSelected(restartButton);
        restartButton.GetComponent<Button>()?.Select();
    }

    void LostStep(float dt)
    {
        if (loseOnces) canPause = false;
        if (highSpeedEffect != null && highSpeedEffect.isPlaying) highSpeedEffect.Stop();
        isPaused = false;
        pauseCanvas?.SetActive(false);

        if (gameOverCanvas != null && gameOverCanvas.active)
        {
            var gm = Game_Manager.instance;
            if (finalBounty < 1) totalGold.text = totalGoldLabel.Of(gm.money);
            else
            {
                finalBounty = (int)MathX.Lerp(finalBounty, gold, dt);
                totalGold.text = totalGoldLabel.Of(finalBounty < 1 ? gm.money : finalBounty + initTotalGold);
            }
            actualGold.text = actualGoldLabel.Of(finalBounty);
            if (loseOnces)
            {
                // The gold is already in the purse: every pickup put it there.
                source.PlayOneShot(lose);
                loseOnces = false;
            }
        }

        // A full-screen ad takes the keys that close it; while the offer runs, accept belongs to
        // its watch-video button, so a gamepad player can take the offer.
        if (AdNetwork.current.holdsInput) return;
        bool offerShown = countDownBool && _countDown > 0f;
        // Back during the offer declines it at once: the game-over buttons come up, and the
        // same press does not also leave.
        if (offerShown && LeavePressed())
        {
            DeclineOffer();
            return;
        }
        // A selected button answers the same press with its own action (MENU must not restart),
        // and a selected RESTART must not restart twice.
        if (!offerShown && Input.GetButtonDown(confirmButton) && !ScreenButtonSelected()) Restart();
        if (LeavePressed()) MainMenu();
    }

    bool ScreenButtonSelected()
    {
        var selected = EventSystem.selected;
        return selected != null && gameOverCanvas != null && selected.transform.IsChildOf(gameOverCanvas.transform);
    }

    void DeclineOffer()
    {
        _countDown = 0f;
        OfferCountdown(0f);
        EventSystem.SetSelected(restartButton);
    }

    void OfferCountdown(float dt)
    {
        _countDown -= dt;
        countDown.text = offerLabel.Of(MathX.RoundToInt(_countDown));
        if (_countDown > 0f)
        {
            rewardCanvas.SetActive(true);
            normalButtons.SetActive(false);
        }
        else
        {
            canPause = true;
            rewardCanvas.SetActive(false);
            normalButtons.SetActive(true);
        }
    }

    void ContinueCountdown(float dt)
    {
        countDownRewardText.sceneObject.SetActive(true);
        countDownReward -= dt;
        countDownRewardText.text = continueLabel.Of(MathX.RoundToInt(countDownReward));
        if (!startAgainStarted)
        {
            startAgainStarted = true;
            StartRoutine(StartAgain());
        }
    }

    public IEnumerator StartAgain()
    {
        yield return new WaitSeconds(3f);
        startCountDown = false;
        soundSource?.GetComponent<AudioSource>()?.PlayOneShot(soundLevelUp);
    }

    public void Continue()
    {
        if (playerController == null) return;
        playerController.transform.Translate(new Vector3(0f, 0f, -0.8f * currentGap), false);
        playerObject?.SetActive(true);
        isGameOver = false;
        time = 0f;
        gameCanvas?.SetActive(true);
        gameOverCanvas?.SetActive(false);
        if (playerObject != null) Messages.Send(playerObject, nameof(KelPlayer.Live));
    }

    public void Restart()
    {
        ADManager.instance.Display_InterstititalAD();
        Scenes.Load(Scenes.activeName);
    }

    public void NextLevel()
    {
        var gm = Game_Manager.instance;
        if (gm.dificult + 1 >= gm.levels.Count)
        {
            // The last level was won: there is no record to play next.
            ADManager.instance.Display_InterstititalAD();
            Clock.timeScale = 1f;
            Scenes.Load(mainMenuLevelName);
            return;
        }
        gm.dificult += 1;
        ADManager.instance.Display_InterstititalAD();
        Scenes.Load(Scenes.activeName);
    }

    public void MainMenu()
    {
        if (!canPause) return;
        Clock.timeScale = 1f;
        Scenes.Load(mainMenuLevelName);
    }

    public void RequestReward() => ADManager.instance.Display_Reward_Video();

    public void RewardContinue()
    {
        ContinueFromPositionSave();
        Scenes.Load(Scenes.activeName);
    }

    public void ContinueFromPositionSave()
    {
        var gm = Game_Manager.instance;
        gm.continueFromPos = true;
        gm.saveDistance = totalDistance;
        gm.saveSpeed = targetSpeed;
        gm.saveCoins = finalGold;
        gm.savedPosiblesCoins = totalPisiblesCoins;
        if (tubeSeeded) RunTicket.KeepForContinue(tubeSeed, tubeSectionsBefore + amountOfSections);
    }

    public void ContinueFromPositionLoad()
    {
        var gm = Game_Manager.instance;
        savedDistance = gm.saveDistance;
        savedTargetSpeed = gm.saveSpeed;
        savedGold = gm.saveCoins;
        savedPosiblescoins = gm.savedPosiblesCoins;
        gm.continueFromPos = false;
        startCountDown = true;
    }

    // ---- pause and control mode ----

    void PauseToggle()
    {
        bool pressed = Input.GetButtonDown(pauseButton)
            || Input.GetKeyDown(Input_Manager.instance.CancelButton)
            || (!Game_Manager.instance.GamePad && Input.GetKeyDown(KeyCode.Escape));
        if (!pressed || AdNetwork.current.holdsInput) return;
        if (isPaused && windowsOpen == 0) Unpause();
        else if (!win) Pause(true);
    }

    /// <summary>A desktop window that loses focus pauses a run in play, so the player does not crash unseen.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (paused && !startCountDown && !win && !isGameOver && !isPaused) Pause(true);
    }

    public void Pause(bool showMenu)
    {
        isPaused = true;
        Clock.timeScale = 0f;
        if (showMenu)
        {
            pauseCanvas?.SetActive(true);
            gameCanvas?.SetActive(false);
        }
    }

    public void Unpause()
    {
        isPaused = false;
        controllerLost = false;
        Clock.timeScale = player!.slowmotionDuration > 0f ? 0.5f : 1f;
        pauseCanvas?.SetActive(false);
        gameCanvas?.SetActive(true);
    }

    public void GamePad() => Game_Manager.instance.SelectGamePad();
    public void Touch() => Game_Manager.instance.SelectTouch();
    public void Tilt() => Game_Manager.instance.SelectTilt();

    public void ResetGamePadPosition() => EventSystem.SetSelected(restartGamepadPosition);
}
