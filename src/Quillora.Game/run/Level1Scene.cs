using System.Numerics;
using static Quillora.Game.Run.RunGeometry;

namespace Quillora.Game.Run;

/// <summary>
/// The run scene: the carrier with the vehicle's start point and the camera, the tube it drives
/// through, lights and fog, the sound objects and the controller with the level's sections. The
/// level played is the game state's <c>dificult</c>, read while the scene is built.
/// </summary>
public static class Level1Scene
{
    public const string Name = SceneNames.Level1;
    public const string MainMenu = SceneNames.KelMenu;

    /// <summary>Behind the vehicle on the axis: far enough back that the vehicle sits low in view.</summary>
    public const float CameraBack = 8f;
    public const float FogStart = 45f, FogEnd = 190f;

    /// <summary>The daily tube's finish: never reached.</summary>
    public const float EndlessDistance = 1e9f;

    public static void Register(BootOptions boot)
    {
        Scenes.Register(Name, () => Build(RunStages.Neon, boot));
        AddReport();
    }

    public static void Build() => Build(RunStages.Neon);

    /// <summary>Builds the run in a stage's world; every stage plays the same levels by the same rules.</summary>
    public static void Build(StageTheme theme, BootOptions? boot = null)
    {
        var gm = Game_Manager.instance;
        // The daily tube or a challenge plays its own level, seed and stage rules.
        var ticket = RunTicket.Current;
        if (ticket != null) gm.dificult = ticket.level;
        int level = Math.Clamp(gm.dificult, 0, LevelTuning.Levels - 1);
        var tune = new LevelTuning(level);
        var fog = theme.fog(level);
        TrackItem.Clear();

        // The carrier: moves along +z and rolls; the vehicle rides at its start point.
        var carrier = new SceneObject("PlayerController");
        var start = new SceneObject("StartPosition");
        start.transform.SetParent(carrier.transform, false);
        start.transform.localPosition = new Vector3(0f, -RideRadius, 0f);

        var cameraObj = new SceneObject("MainCamera") { tag = Tags.MainCamera };
        cameraObj.transform.SetParent(carrier.transform, false);
        cameraObj.transform.localPosition = new Vector3(0f, 0f, -CameraBack);
        cameraObj.Add(new Camera
        {
            // Past the fog's end everything is the fog's colour: nothing there needs drawing.
            fieldOfView = 70f, nearClip = 0.1f, farClip = FogEnd + 10f,
            backgroundColor = fog, fogColor = fog, fogStart = FogStart, fogEnd = FogEnd,
        });

        // A warm light riding just over the vehicle, so it and the walls it passes stand out.
        var glow = new SceneObject("VehicleLight");
        glow.transform.SetParent(carrier.transform, false);
        glow.transform.localPosition = new Vector3(0f, -1.5f, 1.5f);
        glow.Add(new Light { kind = LightKind.Point, color = theme.vehicleLight, intensity = 1.2f, range = 14f });

        // Speed lines stream past from a ring ahead once the run goes fast.
        var lines = new SceneObject("SpeedLines");
        lines.transform.SetParent(carrier.transform, false);
        lines.transform.localPosition = new Vector3(0f, 0f, 45f);
        var speedLines = lines.Add(new ParticleEffect
        {
            playOnCreate = false, loop = true, rate = 70f, lifetime = 0.9f, speed = 0.3f, speedJitter = 0.2f,
            startSize = 0.05f, endSize = 0.03f, startColor = new Color(0.9f, 0.95f, 1f, 0.8f), endColor = new Color(0.9f, 0.95f, 1f, 0f),
            gravity = new Vector3(0f, 0f, -120f), shape = EmitShape.Ring, shapeRadius = TubeRadius - 0.6f,
            worldSpace = true, stretch = true, stretchFactor = 0.06f, maxParticles = 96,
        });

        // The tube: its mesh is 1/0.12 long and stretched, so the scroll step of the controller
        // moves the texture exactly with the ground; turned half round so it scrolls backwards.
        var tube = new SceneObject("Tube");
        tube.transform.localScale = new Vector3(1f, 1f, TubeLength / TubeMeshLength);
        tube.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var surface = Levels.TubeMaterial(level);
        tube.Add(new MeshRenderer(Shapes.TubeInside(TubeRadius, TubeMeshLength, 40, 24), surface.Copy()));

        var lights = new SceneObject("Lights");
        lights.Add(new Light { kind = LightKind.Ambient, color = theme.ambient, intensity = 1f });
        var sun = new SceneObject("KeyLight");
        sun.transform.SetParent(lights.transform, false);
        sun.transform.localRotation = MathX.Euler(25f, 0f, 0f);
        sun.Add(new Light { kind = LightKind.Directional, color = theme.keyLight, intensity = 0.7f });

        // "Sound": the run's own sound player; the game state mutes it with the sound switch.
        var sound = new SceneObject("Sound") { tag = Tags.Sound };
        // Its engine drone starts at the first start of a fresh run; the cues play over it.
        var soundSource = sound.Add(new AudioSource { clip = Sounds.Engine, loop = true, volume = 1f });

        var controllerObj = new SceneObject("GameController") { tag = Tags.GameController };
        controllerObj.Add(new AudioSource { volume = 1f });

        var controller = new KelGameController
        {
            playerController = carrier,
            tubeObject = tube,
            // Reduced motion: no lines stream past.
            highSpeedEffect = DisplaySettings.reducedMotion ? null : speedLines,
            highSpeedAt = 24f,
            rotateSpeed = tune.rotateSpeed,
            tiltRange = 25f,
            sections = theme.Sections(level, Assist.on, DisplaySettings.highContrast),
            assisted = Assist.on,
            sectionGap = tune.SectionGap,
            gapToSpeedRatio = tune.GapToSpeedRatio,
            minimumGap = 10f,
            sectionPosition = tune.firstSection,
            mainMenuLevelName = MainMenu,
            source = soundSource,
            soundLevelUp = Sounds.LevelUp,
            soundGameOver = Sounds.GameOver,
            winSound = Sounds.Win,
            lose = Sounds.Lose,
            open = Sounds.Open,
            close = Sounds.Close,
        };
        // Each power-up's loop plays from a child of the controller's object.
        foreach (var kind in controller.powerUpKinds)
        {
            var loop = new SceneObject(kind.name + "Sound");
            loop.transform.SetParent(controllerObj.transform, false);
            controller.powerUps.SetLoop(kind, loop.Add(new AudioSource { clip = kind.loop(), loop = true, volume = 0.5f }));
        }
        var (seed, sectionsBefore) = RunTicket.SeedForRun(gm.continueFromPos);
        controller.tubeSeeded = true;
        controller.tubeSeed = seed;
        controller.tubeStage = Math.Max(0, Array.IndexOf(RunStages.All, theme));
        controller.tubeSectionsBefore = sectionsBefore;
        if (ticket != null)
        {
            controller.keepsProgress = false;
            // Scored until the crash: no video brings it back, and the daily tube has no finish.
            controller._countDown = 0f;
            if (ticket.endless) controller.distToEnd = EndlessDistance;
            // Its pace is a middle level's, but it is no level of the player's.
            if (ticket.kind == RunKind.Daily) controller.display.levelCaption = "DAILY TUBE";
        }
        controllerObj.Add(controller);
        if (ticket == null) controllerObj.Add(new AssistBooking { run = controller.state });
        // The win screen brings the share behaviour, which the run writes its text into every frame.
        var screens = RunScreens.Create(controller, ticket == null, ticket?.kind == RunKind.Challenge ? ticket.scoreToBeat : null,
            ticket?.kind == RunKind.Daily ? RecordsFile.Current.DailyOn(ticket.day).best : null);
        var book = controllerObj.Add(new RunBook { run = controller, ticket = ticket });
        book.codeLabels.Add(screens.win.code);
        book.codeLabels.Add(screens.gameOver.code);
        book.verdictLabels.Add(screens.win.verdict);
        book.verdictLabels.Add(screens.gameOver.verdict);

        if (boot?.autopilot == true)
        {
            var pilot = new SceneObject("Autopilot");
            pilot.Add(new Autopilot());
            World.Spawn(pilot);
            boot.finished = Autopilot.RunEnded;
        }

        World.Spawn(carrier);
        World.Spawn(tube);
        World.Spawn(lights);
        World.Spawn(sound);
        World.Spawn(controllerObj);
        // After the controller: it follows the carrier where the controller has just moved it.
        World.Spawn(KelGhost.Make(controller));
        if (theme.tube != null)
        {
            // After the controller, which dresses the tube in the level record's surface at its creation.
            var dress = new SceneObject("StageSurface");
            dress.Add(new StageSurface { tube = tube.GetComponent<MeshRenderer>()!, surface = theme.tube(level) });
            World.Spawn(dress);
        }
        StageTrack.Ensure();
        Fader.Spawn();
        RunBook.digestOf ??= run => RunStages.TubeDigest(run.tubeStage, Game_Manager.instance.dificult, run.tubeSeed);
        // The share sheet shows the code of the run being shared, once it is over.
        ShareSheetRunner.challengeCode ??= () => Alive.Is(RunBook.instance) ? RunBook.instance!.code?.ToString() : null;
    }

    /// <summary>Marks the level when a run with ASSIST wins it, and clears the mark when one without does.</summary>
    sealed class AssistBooking : Behaviour
    {
        public RunState run = null!;
        bool passedBefore, booked;

        protected override void OnStart()
        {
            var gm = Game_Manager.instance;
            passedBefore = gm.dificult >= 0 && gm.dificult < gm.levels.Count && gm.levels[gm.dificult].isPassed != 0;
        }

        protected override void OnFrame()
        {
            // The win is booked once the controller has booked its own.
            if (booked || !run.win || run.winOnces) return;
            booked = true;
            Assist.BookWin(Game_Manager.instance.dificult, run.assisted, passedBefore);
        }
    }

    /// <summary>The run's fields, and its ghost's, in the closing report of a simulation; every scene a run is played in registers them.</summary>
    public static void AddReport()
    {
        KelGhost.AddReport();
        ReportFields.Add("run", list =>
        {
            // Only while a run is on: the menus report the purse their own way.
            var run = KelGameController.instance;
            if (!Alive.Is(run)) return;
            var r = run!.state;
            list.Add(new("targetSpeed", r.targetSpeed));
            list.Add(new("moveSpeed", r.moveSpeed));
            list.Add(new("currentGap", r.currentGap));
            list.Add(new("distToEnd", r.distToEnd));
            list.Add(new("sectionPosition", r.sectionPosition));
            list.Add(new("amountOfSections", r.amountOfSections));
            list.Add(new("distance", r.distance));
            list.Add(new("totalDistance", r.totalDistance));
            list.Add(new("score", r.score));
            list.Add(new("gold", r.gold));
            list.Add(new("finalScore", r.finalScore));
            list.Add(new("currentLevel", r.currentLevel));
            list.Add(new("steeredBy", r.steeredBy.ToString()));
            var arrows = run.display.gameCanvas?.GetComponent<RunHud.TouchArrows>();
            if (arrows != null) list.Add(new("touchArrowsShown", arrows.shown));
            list.Add(new("controllerLost", r.controllerLost));
            list.Add(new("win", r.win));
            list.Add(new("isGameOver", r.isGameOver));
            list.Add(new("starAmount", r.starAmount));
            list.Add(new("state", StateOf(run)));
            var gm = Game_Manager.instance;
            if (Alive.Is(gm))
            {
                list.Add(new("money", gm.money));
                list.Add(new("dificult", gm.dificult));
            }
        });
    }

    /// <summary>The run's state from its flags, tested in the controller's own order.</summary>
    public static string StateOf(KelGameController run) =>
        run.startCountDown ? "countdown"
        : run.win ? "won"
        : run.isGameOver ? "lost"
        : run.isPaused ? "paused"
        : "playing";
}
