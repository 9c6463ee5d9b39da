
/*
 * Checks that the steering hint appears in the first run only, goes away after its time, and words
 * itself for the chosen control mode; runs are reloaded inside one world so that the saved mark
 * carries over.
 */
namespace Quillora.Game.Tests.RunScenes;

public class SteerHintTests
{
    static SceneObject? Hint() => SceneObject.Find("SteerHint");

    [Fact]
    public void The_first_run_of_a_fresh_store_shows_the_steering_hint_for_its_start_and_later_runs_do_not()
    {
        using var f = new RunFixture(level: 1, autopilot: false);
        f.world.Step();
        Assert.NotNull(Hint());
        Assert.Equal("STEER: LEFT / RIGHT OR A / D", Hint()!.GetComponentInChildren<Text>()!.text);
        f.world.Step((int)(SteerHint.ShowSeconds * 60f) + 2);
        Assert.Null(Hint());

        Scenes.Load(Level1Scene.Name);
        f.world.Step(2);
        Assert.NotNull(KelGameController.instance);
        Assert.Null(Hint());
    }

    [Fact]
    public void In_tilt_mode_the_hint_names_the_mouse()
    {
        using var f = new RunFixture(level: 1, autopilot: false);
        f.world.Step();
        Game_Manager.instance.SelectTilt();
        Scenes.Load(Level1Scene.Name);
        // The fixture's own run has already marked the hint as shown; without this the reloaded
        // run would show none.
        Prefs.DeleteKey(SaveKeys.SteerHintShown);
        f.world.Step(3);
        Assert.Equal("STEER: MOVE THE MOUSE LEFT OR RIGHT", Hint()!.GetComponentInChildren<Text>()!.text);
    }
}
