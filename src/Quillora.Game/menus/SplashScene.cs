namespace Quillora.Game.Menus;

/// <summary>
/// The first scene of every process: it makes the objects that live for the whole run of the
/// game (game state, button mapping, advertising, music) and then moves on.
/// </summary>
public static partial class SplashScene
{
    public const string Name = SceneNames.Splash;
    /// <summary>Where the game goes after the splash when no scene was asked for.</summary>
    public const string Next = KelMenuScene.Name;

    public static void Register(BootOptions boot) => Scenes.Register(Name, () => Build(boot));

    /// <summary>The game's own road: the title, then the main menu.</summary>
    public static void Build() => Build(new BootOptions());

    public static void Build(BootOptions boot)
    {
        // Sounds and music are made on workers from now on, rather than in the middle of play.
        ContentWarmup.Start(static () => Vehicles.Models);

        var state = new SceneObject("GameState");
        var gm = new Game_Manager
        {
            listOfObject = Vehicles.Records(),
            levels = Levels.Records(),
            amountOfLevels = LevelTuning.Levels,
            gamepadS = Textures.GamepadIcon(),
            touchs = Textures.MouseIcon(),
            tiltS = Textures.TiltIcon(),
            soundON = Textures.SpeakerIcon(true),
            soundOff = Textures.SpeakerIcon(false),
            musicON = Textures.NoteIcon(true),
            musicOFF = Textures.NoteIcon(false),
        };
        // Steering works before a mode is chosen: the touch pattern.
        gm.GamePad = true;
        gm.touch = true;
        gm.tilt = false;
        gm.GamepadCanvas = false;
        gm.touchCanvas = true;
        gm.tiltCanvas = false;
        state.Add(gm);

        var mapping = new SceneObject("InputManager");
        mapping.Add(new Input_Manager().WithDefaultMapping());

        var ads = new SceneObject("ADManager");
        ads.Add(new ADManager());

        var music = new SceneObject("Music") { tag = Tags.Music };
        var track = music.Add(new AudioSource { loop = true, volume = 0.55f });
        music.Add(new PlayWhenMade { source = track, making = MusicTrack.Ahead() });
        music.Add(new KelGlobalMusic());

        var sound = new SceneObject("Sound") { tag = Tags.Sound };
        sound.Add(new AudioSource());

        var display = new SceneObject("Display");
        display.Add(new DisplayKeeper { sizeFromCommandLine = boot.sizeGiven, vsyncFromCommandLine = boot.vsyncGiven, renderScaleFromCommandLine = boot.renderScaleGiven });

        var loader = new SceneObject("SplashLoader");
        loader.Add(new SplashLoader { boot = boot });

        World.Spawn(state);
        World.Spawn(mapping);
        World.Spawn(ads);
        World.Spawn(music);
        World.Spawn(sound);
        World.Spawn(display);
        World.Spawn(loader);
        World.Spawn(SaveNotice.Create());
        World.Spawn(Versionchecker.Create(Versionchecker.AddressFrom(boot.versionUrl, Environment.GetEnvironmentVariable(Versionchecker.AddressVariable))));

        // Asked for a scene or a level: straight there, for testing and balancing.
        if (Target(boot) == null) BuildTitle();
    }

    /// <summary>
    /// The scene the command line asked for, a run when it named only a level, or null for the
    /// game's own road: the title, then the main menu.
    /// </summary>
    public static string? Target(BootOptions o)
    {
        if (o.scene != null && o.scene != Name && Scenes.Exists(o.scene)) return o.scene;
        if (o.level.HasValue) return Level1Scene.Name;
        return null;
    }

    /// <summary>Applies the command line's level; a scene asked for is loaded at the end of the first frame.</summary>
    sealed class SplashLoader : Behaviour
    {
        public BootOptions boot = new();

        protected override void OnStart()
        {
            var o = boot;
            var gm = Game_Manager.instance;
            if (o.level.HasValue) gm.dificult = Math.Clamp(o.level.Value - 1, 0, gm.levels.Count - 1);
            var target = Target(o);
            if (target != null) Scenes.Load(target);
        }
    }
}
