/*
 * Checks the ways between the shop, the menu and a run, and what the menu's showcase carries over
 * from one scene to the next. Scene boots a "Shop" with the game state and key mapping, an
 * optional fade and whatever objects a test adds. Its builder runs again when "Shop" is loaded
 * again, which the showcase test relies on. The last test uses the run's own fixture instead.
 */
using System.Numerics;
using Quillora.Game.Tests.Harness;
using Quillora.Game.Tests.State;

namespace Quillora.Game.Tests.Menus;

public class SceneFlowTests
{
    /// <summary>A scene with the game state, the button mapping and, when asked, the fade.</summary>
    static TestWorld Scene(bool fades, Action? more = null, List<VehiclesToBuy>? vehicles = null)
    {
        var w = new TestWorld();
        Scenes.Register(GoToMainMenu.MenuScene, () => { });
        w.Boot("Shop", () =>
        {
            var process = new SceneObject("Process");
            process.Add(new Game_Manager { listOfObject = vehicles ?? GameStateScene.Vehicles(3), levels = GameStateScene.Levels(3) });
            process.Add(new Input_Manager().WithDefaultMapping());
            World.Spawn(process);
            if (fades) Fader.Spawn();
            // Runs last, so the objects a test adds come after the game state, the mapping and the
            // fade have been spawned.
            more?.Invoke();
        });
        w.Step();
        return w;
    }

    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / TestWorld.Dt) + 1;

    /// <summary>
    /// Both keys are tried in both modes: with the pad on only JoystickButton1 leaves, with it off
    /// only Escape does.
    /// </summary>
    [Theory]
    [InlineData(true, KeyCode.JoystickButton1, true)]
    [InlineData(true, KeyCode.Escape, false)]
    [InlineData(false, KeyCode.Escape, true)]
    [InlineData(false, KeyCode.JoystickButton1, false)]
    public void The_back_watcher_follows_one_key_at_a_time_by_control_mode(bool gamePad, KeyCode key, bool leaves)
    {
        using var w = Scene(fades: true, () => World.Spawn(new SceneObject("Back")).Add(new GoToMainMenu()));
        // Set after the scene has been built and stepped, so the watcher must read the mode as it
        // runs and not once at its start.
        Game_Manager.instance.GamePad = gamePad;
        // Lets the fade-in finish, so that the animator rests in "Clear", the state expected when
        // the key is ignored.
        w.Step(Frames(Fader.FadeInSeconds));
        w.Press(key);
        Assert.Equal(leaves ? "FadeOut" : "Clear", LevelChanger.istance!.animator.currentState);
        w.Step(Frames(Fader.FadeOutSeconds));
        Assert.Equal(leaves ? GoToMainMenu.MenuScene : "Shop", Scenes.activeName);
    }

    [Fact]
    public void The_back_watcher_of_a_scene_without_a_fade_still_gets_the_player_to_the_menu()
    {
        using var w = Scene(fades: false, () => World.Spawn(new SceneObject("Back")).Add(new GoToMainMenu()));
        Game_Manager.instance.GamePad = false;
        w.Press(KeyCode.Escape);
        // No fade time is stepped between the press and this check: without a transition the load
        // is direct.
        Assert.Equal(GoToMainMenu.MenuScene, Scenes.activeName);
    }

    static SceneObject Model(string name, float scale)
    {
        var m = new SceneObject(name);
        m.transform.localScale = new Vector3(scale, scale, scale);
        // The animator sits on a child, so it is found only by a search that includes children.
        var body = new SceneObject("Body", m.transform);
        var anim = body.Add(new Animator());
        anim.AddState(new AnimClip("Idle", 1f) { loop = true });
        anim.AddState(new AnimClip("Outro", 1f));
        anim.AddTransition("Outro", "Outro");
        return m;
    }

    [Fact]
    public void The_showcase_clones_the_vehicle_chosen_last_at_scale_1_where_it_stands_and_sends_it_off_on_play()
    {
        // None of the models has scale 1, so the clone's scale of 1 must have been set and cannot
        // come from its template.
        var vehicles = new List<VehiclesToBuy>
        {
            new() { model = Model("Car0", 2f) },
            new() { model = Model("Car1", 0.5f) },
            new() { model = Model("Car2", 0.25f) },
        };
        using var w = Scene(fades: true, () =>
        {
            var stand = new SceneObject("Showcase");
            stand.transform.position = new Vector3(1f, -2f, 6f);
            stand.transform.eulerAngles = new Vector3(0f, 150f, 0f);
            stand.Add(new MenuManager());
            World.Spawn(stand);
        }, vehicles);
        static MenuManager Showcase() => SceneObject.Find("Showcase")!.GetComponent<MenuManager>()!;
        // A fresh store selects the first vehicle.
        Assert.StartsWith("Car0", Showcase().showcase!.name);

        // Chosen in another scene, it shows the next time the menu is built.
        Game_Manager.instance.SetDefaultCar(vehicles[2]);
        // A new choice does not touch the showcase that already stands; only the reload below
        // builds one that reads it.
        Assert.StartsWith("Car0", Showcase().showcase!.name);
        Scenes.Load("Shop");
        w.Step(2);
        var showcase = Showcase();
        var car = showcase.showcase!;
        Assert.StartsWith("Car2", car.name);
        Assert.NotSame(vehicles[2].model, car);
        Assert.Equal(Vector3.One, car.transform.localScale);
        Assert.Null(car.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(1f, -2f, 6f), car.transform.position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(showcase.transform.rotation, car.transform.rotation)) > 0.9999f);
        // The stored model keeps its own scale, which shows that only the clone was resized.
        Assert.Equal(0.25f, vehicles[2].model!.transform.localScale.X);

        var anim = car.GetComponentInChildren<Animator>()!;
        Assert.Equal("Idle", anim.currentState);
        showcase.OnPlay();
        w.Step();
        Assert.Equal("Outro", anim.currentState);
        Assert.Equal("Shop", Scenes.activeName);
    }

    [Fact]
    public void The_runs_main_menu_action_lands_on_the_main_menu_at_once_with_the_clock_running()
    {
        using var f = new Quillora.Game.Tests.RunScenes.RunFixture(level: 1, autopilot: false);
        Scenes.Register(KelMenuScene.Name, () => KelMenuScene.Build());
        f.world.Step(30);
        f.Run.Pause(true);
        f.Run.MainMenu();
        Assert.Equal(1f, Clock.timeScale);
        // A single frame is enough for the change, so this way to the menu has no fade-out before
        // it.
        f.world.Step();
        Assert.Equal(KelMenuScene.Name, Scenes.activeName);
        // The menu fades in.
        Assert.Equal("FadeIn", LevelChanger.istance!.animator.currentState);
    }
}
