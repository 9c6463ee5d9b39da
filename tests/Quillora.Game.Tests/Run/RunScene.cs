/*
 * Builds a complete run scene in code and steps it frame by frame, so tests can drive the real
 * controller without a scene file. The constructor makes the vehicle model, the default section
 * and a bare menu scene; Boot hands Build to the test world under Name, and Start adds the first
 * frame. Level, sections, withGhost and configure take effect only when Build runs, so set them
 * before Boot or Start. The shortcuts such as run, state and player read live static instances, so
 * they work only after a boot. One-shot sounds reach SoundLog through the process-wide
 * AudioBus.sink.
 */
using System.Numerics;
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Run;

/// <summary>Remembers every one-shot a source was asked to play.</summary>
sealed class SoundLog : IAudioSink
{
    /// <summary>
    /// Entries stay in the order played and are not cleared here, so a count covers everything
    /// since this log was made.
    /// </summary>
    public readonly List<(AudioSource source, AudioClip clip)> oneShots = new();

    /// <summary>
    /// Play and Stop leave no trace in the log; tests check looping sounds through the source's own
    /// isPlaying.
    /// </summary>
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => oneShots.Add((source, clip));

    /// <summary>
    /// Counts by clip alone, whichever source played it. The volume scale is not recorded.
    /// </summary>
    public int Count(AudioClip clip)
    {
        int n = 0;
        foreach (var (_, c) in oneShots) if (c == clip) n++;
        return n;
    }
}

/// <summary>
/// A minimal run scene: the process-wide game state, button mapping and advertising manager, the
/// controller with every widget it drives, a carrier, a tube, a camera and one vehicle model.
/// Settings are read each time the scene is built, so a reload builds the same scene again.
/// </summary>
sealed class RunScene : IDisposable
{
    /// <summary>
    /// Booting the host again with this name runs Build once more, which is how tests imitate a
    /// reload.
    /// </summary>
    public const string Name = "Run";
    public const string Menu = "DV_StartMenu";

    /// <summary>
    /// Field initializers run in declaration order, so the world exists before the clips, the
    /// section template and the constructor body.
    /// </summary>
    public readonly TestWorld world = new();
    public readonly SoundLog sounds = new();

    /// <summary>Level index and number of level records of a fresh game state.</summary>
    public int level;
    /// <summary>
    /// Must be greater than level, because level is used as a zero-based index into these records.
    /// </summary>
    public int levelCount = 50;
    public readonly List<Spawn> sections = new();
    /// <summary>Adds the best run's ghost after the controller, as the game's run scenes do.</summary>
    public bool withGhost;
    /// <summary>Runs on the new controller before its creation call (scene values).</summary>
    public Action<KelGameController>? configure;

    /// <summary>
    /// The clips belong to the RunScene, not to one build, so a test can compare them with the log
    /// even after a reload.
    /// </summary>
    public readonly AudioClip levelUpClip = Clip("level up");
    public readonly AudioClip gameOverClip = Clip("game over");
    public readonly AudioClip winClip = Clip("win");
    public readonly AudioClip loseClip = Clip("lose");
    /// <summary>
    /// Only a template: Build lists it as the bought and active vehicle, and the controller puts a
    /// copy of it on the carrier.
    /// </summary>
    public readonly SceneObject vehicleModel;
    public readonly SceneObject sectionTemplate = new("Section");

    public RunScene()
    {
        // The sink is static, so the newest RunScene receives the one-shots. Keep just one alive
        // at a time.
        AudioBus.sink = sounds;
        // The selection is static too; clearing it keeps a button selected by an earlier test from
        // leaking into this one.
        EventSystem.SetSelected(null);
        vehicleModel = new SceneObject("Vehicle");
        var shield = vehicleModel.Add(new ParticleEffect { playOnCreate = false, rate = 0f, emitting = false });
        vehicleModel.Add(new KelPlayer { shieldEffect = shield });
        var animator = vehicleModel.Add(new Animator());
        animator.AddState(new AnimClip("Idle", 1f) { loop = true });
        animator.AddState(new AnimClip("Boost", 1f));
        // Links the SpeedUp trigger to the Boost state, which is the state tests read to see that
        // the vehicle's speed-up was played.
        animator.AddTransition("SpeedUp", "Boost");
        // One section with weight 1 makes every draw the same, so placement tests need not deal
        // with chance. Clear the list before booting to get a run without sections.
        sections.Add(new Spawn { spawnObject = sectionTemplate, spawnChance = 1 });
        Scenes.Register(Menu, static () => World.Spawn(new SceneObject("Menu")));
    }

    /// <summary>Builds the run scene; nothing has run its first start yet.</summary>
    public RunScene Boot()
    {
        world.Boot(Name, Build);
        return this;
    }

    /// <summary>Boots and steps one frame, so the first start and first frame have run.</summary>
    public RunScene Start()
    {
        // Boot alone leaves the scene created but not started; use it instead of Start to look at
        // the state between creation and the first frame.
        Boot();
        Step();
        return this;
    }

    public void Step(int frames = 1, float dt = TestWorld.Dt) => world.Step(frames, dt);

    public void Press(KeyCode key) => world.Press(key);

    /// <summary>Steps until the condition holds; fails after a minute of frames.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 3600)
    {
        // The condition is tested before each step, so one that already holds costs no frame.
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Step();
        }
        Assert.Fail("The condition never came true.");
    }

    public ScriptedInput input => world.input;
    /// <summary>
    /// Looked up on each use, so after a reload it gives the new controller, while a reference kept
    /// in a local still points at the old one.
    /// </summary>
    public KelGameController run => KelGameController.instance!;
    public Game_Manager state => Game_Manager.instance;
    public KelPlayer player => run.playerObject!.GetComponent<KelPlayer>()!;
    public Transform carrier => run.playerController!.transform;
    public SceneObject camera => SceneObject.FindWithTag("MainCamera")!;
    public ADManager ads => ADManager.instance;

    /// <summary>Stops the carrier where it stands, so distance changes only by hand.</summary>
    public void Freeze()
    {
        // Both speeds must go to zero. With the target left at 8, moveSpeed would climb again on
        // the next frame; with only the target cleared, the carrier would coast on.
        run.targetSpeed = 0f;
        run.moveSpeed = 0f;
    }

    /// <summary>Puts the carrier at a distance; the next playing frame reads it.</summary>
    public void PlaceAt(float z) => carrier.position = new Vector3(0f, 0f, z);

    /// <summary>
    /// Order matters here: the game state, sound, camera, carrier and tube are spawned first, and
    /// the controller comes last, since its creation already needs the level, the selected vehicle
    /// and the carrier.
    /// </summary>
    void Build()
    {
        var processWide = new SceneObject("Process");
        processWide.Add(new Game_Manager
        {
            dificult = level,
            levels = Levels(levelCount),
            listOfObject = new List<VehiclesToBuy> { new() { model = vehicleModel, alreadyBuyed = true, setActive = true } },
        });
        processWide.Add(new Input_Manager().WithDefaultMapping());
        processWide.Add(new ADManager());
        World.Spawn(processWide);

        var sound = new SceneObject("Sound") { tag = "Sound" };
        sound.Add(new AudioSource { clip = Clip("engine"), loop = true });
        World.Spawn(sound);

        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        cam.Add(new Camera());
        World.Spawn(cam);

        var carrierObject = new SceneObject("Carrier");
        // The controller parents the vehicle copy to this child, found by its name, so the name
        // has to stay as it is.
        new SceneObject("StartPosition", carrierObject.transform);
        World.Spawn(carrierObject);

        var tube = new SceneObject("Tube");
        // The scales are chosen for easy numbers: texture 1 over width 2 and texture 8 over length
        // 4 give scroll ratios of size 0.5 and 2, which the tube test expects with a minus sign.
        tube.transform.localScale = new Vector3(2f, 2f, 4f);
        var surface = new Material("tube") { textureScale = new Vector2(1f, 8f) };
        tube.Add(new MeshRenderer { material = surface });
        World.Spawn(tube);

        var ui = new SceneObject("Ui");
        // Makes a child of ui, so the single spawn of ui at the end brings in every widget. A
        // panel built with shown set to false starts inactive.
        SceneObject Panel(string name, bool shown = true)
        {
            var o = new SceneObject(name, ui.transform);
            if (!shown) o.SetActive(false);
            return o;
        }
        Text Label(string name) => Panel(name).Add(new Text());
        Image Fill(string name) => Panel(name).Add(new Image());

        // The controller takes these widgets as scene objects rather than components, so each
        // needs its component added here before it is handed over.
        var scoreText = Panel("Score");
        scoreText.Add(new Text());
        var distanceText = Panel("Distance");
        distanceText.Add(new Text());
        var progress = Panel("Progress");
        progress.Add(new Image());
        var levelUp = Panel("LevelUp");
        levelUp.Add(new Animation()).AddClip(new AnimClip("Banner", 1f));
        var restart = Panel("Restart");
        restart.Add(new Button());
        var shareObject = Panel("Share");
        var share = shareObject.Add(new ScreenshotShare());

        var controllerObject = new SceneObject("GameController") { tag = "GameController" };
        // Placed under ui so that the controller and its widgets enter the world in the same
        // spawn.
        controllerObject.transform.SetParent(ui.transform, false);
        var own = controllerObject.Add(new AudioSource());
        var c = new KelGameController
        {
            botonIzquierdo = Panel("Left"),
            botonDerecho = Panel("Right"),
            playerController = carrierObject,
            tubeObject = tube,
            sections = new List<Spawn>(sections),
            scoreText = scoreText,
            distanceText = distanceText,
            gameCanvas = Panel("GameCanvas"),
            progressCanvas = progress,
            pauseCanvas = Panel("PauseCanvas"),
            winCanvas = Panel("WinCanvas", false),
            gameOverCanvas = Panel("GameOverCanvas"),
            levelUpCanvas = levelUp,
            totalGold = Label("TotalGold"),
            actualGold = Label("ActualGold"),
            shieldImage = Panel("ShieldImage"),
            soundLevelUp = levelUpClip,
            soundGameOver = gameOverClip,
            source = own,
            levelText = Label("Level"),
            gameOverLevelText = Label("GameOverLevel"),
            winLevelText = Label("WinLevel"),
            finishBar = Fill("FinishBar"),
            gameOverProgressBar = Fill("GameOverProgress"),
            ShieldBar = Fill("ShieldBar"),
            ShieldOffLight = Fill("ShieldOff"),
            ClockBar = Fill("ClockBar"),
            ClockOffLight = Fill("ClockOff"),
            goldAmount = Label("Gold"),
            stars = new List<Image> { Fill("Star1"), Fill("Star2"), Fill("Star3") },
            share = share,
            ScoreWin = Label("ScoreWin"),
            goldFillAmount = Fill("GoldRing"),
            winSound = winClip,
            lose = loseClip,
            shieldSorurce = Panel("ShieldSound").Add(new AudioSource()),
            clockSource = Panel("ClockSound").Add(new AudioSource()),
            countDownRewardText = Label("ContinueCountdown"),
            _score = Label("FinalScore"),
            normalButtons = Panel("NormalButtons"),
            rewardCanvas = Panel("RewardCanvas"),
            restartButton = restart,
            countDown = Label("OfferCountdown"),
            restartGamepadPosition = Panel("ResumeButton"),
            nextLevelButton = Panel("NextLevel"),
        };
        // Runs after the defaults are filled in, so it can replace any of them, and before the
        // controller is added, so creation sees the replaced values.
        configure?.Invoke(c);
        controllerObject.Add(c);
        World.Spawn(ui);
        // The ghost is made from the finished controller, so it has to follow the spawn of ui.
        if (withGhost) World.Spawn(KelGhost.Make(c));
    }

    static List<Game_Manager.LevelsInGame> Levels(int count)
    {
        var list = new List<Game_Manager.LevelsInGame>();
        // Records are numbered from 1 while the game state's index starts at 0: index 4 selects
        // the record with level 5.
        for (int i = 0; i < count; i++) list.Add(new Game_Manager.LevelsInGame { level = i + 1 });
        return list;
    }

    /// <summary>
    /// A silent clip of 4410 zero samples; only its identity and name matter to the tests.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new float[4410]);

    public void Dispose() => world.Dispose();
}
