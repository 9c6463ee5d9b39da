namespace Quillora.Game.State;

/// <summary>
/// The one persistent game state: gold, vehicles, level progress, the current level, the control
/// mode and the switches. Everything reaches it through <see cref="instance"/>.
/// </summary>
public partial class Game_Manager : Behaviour
{
    public static Game_Manager instance { get => slot.Value!; set => slot.Value = value; }
    static readonly PerEngine<Game_Manager?> slot = new();

    public List<VehiclesToBuy> listOfObject = new();
    public bool firstTimeEnterGame = false;
    public int money = 0;
    public bool shopScene = false;
    public bool GamePad = false;
    public bool touch = false;
    public bool tilt = false;
    public bool continueFromPos = false;
    public float saveDistance = 0f;
    public float saveSpeed = 0f;
    public int saveCoins = 0;
    public int savedPosiblesCoins = 0;
    public bool GamepadCanvas = false;
    public bool touchCanvas = true;
    public bool tiltCanvas = false;
    public int amountOfLevels = 50;
    public bool fisrtTimeinGame = false;
    public float sensibility = 1f;
    public int dificult = 0;
    public Sprite? gamepadS, touchs, tiltS;
    public Sprite? soundON, soundOff;
    public bool muteSound = false;
    private int soundIndex = 0;
    private SceneObject? soundObject;
    public Sprite? musicON, musicOFF;
    public bool muteMusic = false;
    private int musicIndex = 0;
    private SceneObject? musicObject;
    public bool disclaimer = false;
    private int disclaimerIndex = 0;
    public SceneObject? disclaimerObject;
    public AudioClip? normal;
    public List<LevelsInGame> levels = NewLevels(50);

    // A copy brought by a later scene is on its way out; it must not act on its stale values.
    bool isCopy;

    static List<LevelsInGame> NewLevels(int count)
    {
        var list = new List<LevelsInGame>(count);
        for (int i = 0; i < count; i++) list.Add(new LevelsInGame());
        return list;
    }

    protected override void OnCreate()
    {
        Singleton();
        Load();
    }

    void Singleton()
    {
        if (!Alive.Is(instance))
        {
            instance = this;
        }
        else
        {
            isCopy = true;
            World.Destroy(sceneObject);
        }
        World.SurviveLoads(sceneObject);
    }

    protected override void OnStart()
    {
        if (isCopy) return;
        firstTimeEnterGame = true;
        muteSound = soundIndex > 0;
        muteMusic = musicIndex > 0;
        disclaimer = disclaimerIndex > 0;
    }

    protected override void OnFrame()
    {
        if (isCopy) return;
        if (fisrtTimeinGame) fisrtTimeinGame = false;

        musicIndex = muteMusic ? 1 : 0;
        soundIndex = muteSound ? 1 : 0;
        disclaimerIndex = disclaimer ? 1 : 0;

        soundObject = SceneObject.FindWithTag(Tags.Sound);
        var soundSource = soundObject?.GetComponent<AudioSource>();
        if (soundSource != null) soundSource.mute = muteSound;

        musicObject = SceneObject.FindWithTag(Tags.Music);
        var musicSource = musicObject?.GetComponent<AudioSource>();
        if (musicSource != null)
        {
            var run = Kelvane.KelGameController.instance;
            if (run != null && Alive.Is(run) && (run.win || run.isGameOver)) musicSource.mute = true;
            else musicSource.mute = muteMusic;
        }

        if (!disclaimer && disclaimerObject != null) disclaimerObject.SetActive(true);
    }

    protected override void OnAppPause(bool paused)
    {
        if (!isCopy) Save();
    }

    protected override void OnAppQuit()
    {
        if (!isCopy) Save();
    }

    public void SelectGamePad()
    {
        GamePad = true; touch = true; tilt = false;
        GamepadCanvas = true; touchCanvas = false; tiltCanvas = false;
    }

    public void SelectTouch()
    {
        GamePad = true; touch = true; tilt = false;
        GamepadCanvas = false; touchCanvas = true; tiltCanvas = false;
    }

    public void SelectTilt()
    {
        GamePad = false; touch = false; tilt = true;
        GamepadCanvas = false; touchCanvas = false; tiltCanvas = true;
    }

    public void SetSensibility(float s) => sensibility = s;

    public void SetDefaultCar(VehiclesToBuy v)
    {
        var list = listOfObject;
        if (list != null)
            for (int i = 0; i < list.Count; i++)
                if (list[i] != null) list[i].setActive = ReferenceEquals(list[i], v);
        Save();
    }

    /// <summary>Reads every game-state key; on the very first start, selects and grants vehicle 0.</summary>
    public void Load()
    {
        money = Prefs.GetInt(SaveKeys.Money, 0);
        firstTimeEnterGame = Prefs.GetInt(SaveKeys.FirstTimeEnterGame, 0) != 0;
        soundIndex = Prefs.GetInt(SaveKeys.Sound, 0);
        musicIndex = Prefs.GetInt(SaveKeys.Music, 0);
        disclaimerIndex = Prefs.GetInt(SaveKeys.Disclaimer, 0);

        // Only the records the scene has are read: keys of vehicles or levels beyond them are ignored.
        var vehicles = listOfObject;
        int vehicleCount = vehicles?.Count ?? 0;
        for (int i = 0; i < vehicleCount; i++)
        {
            var v = vehicles![i];
            if (v == null) continue;
            v.setActive = Prefs.GetInt(SaveKeys.VehicleSelected(i), 0) != 0;
            v.alreadyBuyed = Prefs.GetInt(SaveKeys.VehicleOwned(i), 0) != 0;
        }

        if (!firstTimeEnterGame)
        {
            // A scene without vehicles has nothing to grant; the first start still counts as done.
            GrantFirstVehicle();
            firstTimeEnterGame = true;
        }

        var lv = levels;
        int levelCount = lv?.Count ?? 0;
        for (int i = 0; i < levelCount; i++)
        {
            var l = lv![i];
            if (l == null) continue;
            l.isPassed = Prefs.GetInt(SaveKeys.LevelPassed(i), 0);
            l.score = Prefs.GetInt(SaveKeys.LevelScore(i), 0);
            l.stars = Prefs.GetInt(SaveKeys.LevelStars(i), 0);
        }

        // A store whose selected vehicle is not among ours (saved by a version with more of them)
        // would leave every run without a vehicle. After the levels, so the save inside keeps them.
        if (!AnySelected(vehicles)) GrantFirstVehicle();
    }

    /// <summary>Selects and owns vehicle 0, the one every player has.</summary>
    void GrantFirstVehicle()
    {
        var vehicles = listOfObject;
        if (vehicles == null || vehicles.Count == 0 || vehicles[0] == null) return;
        SetDefaultCar(vehicles[0]);
        vehicles[0].alreadyBuyed = true;
    }

    static bool AnySelected(List<VehiclesToBuy>? vehicles) => vehicles != null && vehicles.Exists(v => v != null && v.setActive);

    /// <summary>Writes every game-state key; the store decides when it reaches the disk.</summary>
    public void Save()
    {
        Prefs.SetInt(SaveKeys.FirstTimeEnterGame, firstTimeEnterGame ? 1 : 0);
        Prefs.SetInt(SaveKeys.Sound, soundIndex);
        Prefs.SetInt(SaveKeys.Music, musicIndex);
        Prefs.SetInt(SaveKeys.Disclaimer, disclaimerIndex);

        var vehicles = listOfObject;
        int vehicleCount = vehicles?.Count ?? 0;
        for (int i = 0; i < vehicleCount; i++)
        {
            var v = vehicles![i];
            if (v == null) continue;
            Prefs.SetInt(SaveKeys.VehicleSelected(i), v.setActive ? 1 : 0);
            Prefs.SetInt(SaveKeys.VehicleOwned(i), v.alreadyBuyed ? 1 : 0);
        }

        var lv = levels;
        int levelCount = lv?.Count ?? 0;
        for (int i = 0; i < levelCount; i++)
        {
            var l = lv![i];
            if (l == null) continue;
            Prefs.SetInt(SaveKeys.LevelPassed(i), l.isPassed);
            Prefs.SetInt(SaveKeys.LevelScore(i), l.score);
            Prefs.SetInt(SaveKeys.LevelStars(i), l.stars);
        }

        Prefs.SetInt(SaveKeys.Money, money);
    }
}

