using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.MainMenu;

/// <summary>
/// The process-wide objects (game state with the game's vehicles, button mapping, advertising
/// over a network that never finishes a load), then the main menu, built as the game builds it.
/// </summary>
sealed class MainMenuScene : IDisposable
{
    public readonly TestWorld world = new();
    public KelMenuScene.Menu menu = null!;
    public readonly List<string> loaded = new();
    readonly IAdNetwork networkBefore = AdNetwork.current;

    public MainMenuScene(bool disclaimerAccepted = true, Action? beforeMenu = null, BootOptions? boot = null)
    {
        AdNetwork.current = new SimulatedAdNetwork { loadSeconds = 1000f, failLoads = false };
        foreach (var name in new[] { KelMenuScene.ShopScene, KelMenuScene.StagesScene, TestInputMappingScene.Name, SceneNames.Level1, SceneNames.Level2, SceneNames.Level3, RecordsScene.Name })
        {
            var n = name;
            Scenes.Register(n, () => { loaded.Add(n); if (n == TestInputMappingScene.Name) TestInputMappingScene.Build(); });
        }
        Scenes.Register(KelMenuScene.Name, () => menu = KelMenuScene.Build(boot));
        // Accepted by an earlier start, as the store remembers it.
        if (disclaimerAccepted) Prefs.SetInt(SaveKeys.Disclaimer, 1);
        world.Boot("Boot", () =>
        {
            var o = new SceneObject("Process");
            o.Add(new Game_Manager { listOfObject = Vehicles.Records(), levels = Levels.Records() });
            o.Add(new Input_Manager().WithDefaultMapping());
            o.Add(new ADManager());
            World.Spawn(o);
            beforeMenu?.Invoke();
            Scenes.Load(KelMenuScene.Name);
        });
        world.Step(2);
        // Past the moment a newly shown screen ignores input.
        world.Settle();
    }

    public MenuTools tools => menu.tools;
    public Input_Manager mapping => Input_Manager.instance;
    public Game_Manager gm => Game_Manager.instance;

    public void Seconds(float s) => world.Step((int)MathF.Ceiling(s / TestWorld.Dt));

    public void Press(KeyCode key) => world.Press(key);

    /// <summary>Presses a gamepad button by number.</summary>
    public void Pad(int n) => world.Press(KeyNames.JoystickButton(n));

    /// <summary>Several buttons going down in the same frame.</summary>
    public void PadTogether(params int[] buttons)
    {
        foreach (var n in buttons) world.input.Hold(KeyNames.JoystickButton(n));
        world.Step();
        foreach (var n in buttons) world.input.Release(KeyNames.JoystickButton(n));
        world.Step();
    }

    public static string Name(int n) => KeyNames.JoystickPrefix + n;

    public SceneObject? Selected => EventSystem.selected;

    /// <summary>Moves the pointer onto the widget, then clicks it.</summary>
    public void ClickWithMouse(SceneObject widget)
    {
        UiLayout.Compute();
        world.input.state.pointer = widget.GetComponent<UiRect>()!.screenRect.center;
        world.input.state.pointerInside = true;
        world.Step();
        world.Press(KeyCode.Mouse0);
    }

    /// <summary>Opens the settings, chooses gamepad mode and opens the gamepad buttons window, as a player would.</summary>
    public void OpenRemap()
    {
        menu.settings.Click();
        world.Step();
        menu.window.gamePad.Click();
        world.Step();
        menu.window.gamepadButtons.Click();
        world.Step(2);
        world.Settle();
    }

    public void Dispose()
    {
        AdNetwork.current = networkBefore;
        world.Dispose();
    }
}
