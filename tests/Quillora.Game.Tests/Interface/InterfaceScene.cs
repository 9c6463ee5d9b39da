using System.Numerics;
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Interface;

/// <summary>
/// A bare run scene whose whole interface comes from the run's screen builder: the process-wide
/// objects, a carrier, a tube, one vehicle model and the controller (no track sections, so
/// nothing gets in the way). Reloads build the same scene again.
/// </summary>
sealed class InterfaceScene : IDisposable
{
    public const string Name = "Run";
    public const string Menu = "Menu";

    public readonly TestWorld world = new();
    public readonly SimulatedAdNetwork ads = new() { loadSeconds = 0.05f, failLoads = false, rewardSeconds = 5f };
    readonly IAdNetwork adsBefore = AdNetwork.current;
    public readonly SceneObject vehicleModel;

    public int level;
    public int levelCount = 50;
    /// <summary>The screens of the scene built last.</summary>
    public RunScreens.Screens screens = null!;
    public int builds;

    public InterfaceScene()
    {
        AdNetwork.current = ads;
        vehicleModel = new SceneObject("Vehicle");
        vehicleModel.Add(new KelPlayer());
        Scenes.Register(Menu, static () => World.Spawn(new SceneObject("MenuRoot")));
    }

    /// <summary>The process-wide objects come first, as in the game; then the run scene and its first frame.</summary>
    public InterfaceScene Start()
    {
        Scenes.Register(Name, Build);
        world.Boot("Boot", BuildProcess);
        Step(2);
        return this;
    }

    public void Step(int frames = 1) => world.Step(frames);

    /// <summary>Runs frames for about that many seconds.</summary>
    public void Wait(float seconds) => world.Step((int)MathF.Ceiling(seconds / TestWorld.Dt));

    public ScriptedInput input => world.input;
    public KelGameController run => KelGameController.instance!;
    public Game_Manager state => Game_Manager.instance;
    public KelPlayer player => run.playerObject!.GetComponent<KelPlayer>()!;

    /// <summary>The screen size the next frame reports, laid out at once.</summary>
    public void Resize(int width, int height)
    {
        input.state.screenWidth = width;
        input.state.screenHeight = height;
        Step();
        UiLayout.Compute();
    }

    /// <summary>Wins the run on the next frame.</summary>
    public void Win()
    {
        run.playerController!.transform.position = new Vector3(0f, 0f, run.distToEnd + 1f);
        // One frame reads the distance, the next one finds it past the finish.
        Step(2);
    }

    /// <summary>The vehicle dies; the game-over screen shows after the death delay.</summary>
    public void Die()
    {
        player.Die();
        Wait(1.6f);
    }

    void BuildProcess()
    {
        var processWide = new SceneObject("Process");
        var levels = new List<Game_Manager.LevelsInGame>();
        for (int i = 0; i < levelCount; i++) levels.Add(new Game_Manager.LevelsInGame { level = i + 1 });
        var gm = processWide.Add(new Game_Manager
        {
            dificult = level,
            levels = levels,
            listOfObject = new List<VehiclesToBuy> { new() { model = vehicleModel, alreadyBuyed = true, setActive = true } },
        });
        gm.SelectTouch();
        processWide.Add(new Input_Manager().WithDefaultMapping());
        processWide.Add(new ADManager());
        World.Spawn(processWide);
        Scenes.Load(Name);
    }

    void Build()
    {
        builds++;
        var carrier = new SceneObject("Carrier");
        new SceneObject("StartPosition", carrier.transform);
        World.Spawn(carrier);

        var tube = new SceneObject("Tube");
        tube.Add(new MeshRenderer { material = new Material("tube") { textureScale = new Vector2(1f, 8f) } });
        World.Spawn(tube);

        var controllerObject = new SceneObject("GameController") { tag = "GameController" };
        var own = controllerObject.Add(new AudioSource());
        var controller = new KelGameController
        {
            playerController = carrier,
            tubeObject = tube,
            mainMenuLevelName = Menu,
            source = own,
            shieldSorurce = new SceneObject("ShieldSound", controllerObject.transform).Add(new AudioSource()),
            clockSource = new SceneObject("ClockSound", controllerObject.transform).Add(new AudioSource()),
        };
        controller.share = controllerObject.Add(new ScreenshotShare());
        controllerObject.Add(controller);
        screens = RunScreens.Create(controller);
        World.Spawn(controllerObject);
    }

    public void Dispose()
    {
        AdNetwork.current = adsBefore;
        world.Dispose();
    }
}
