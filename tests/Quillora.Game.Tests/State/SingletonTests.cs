/*
 * Checks that one Game_Manager and one Input_Manager serve the whole process: the first instance
 * outlives scene loads, and a second one built by a later scene is destroyed without touching the
 * first. The tests boot a scene, change the first instance so that a reset would show, load
 * another scene, and step frames before comparing. The last test covers a mapping that is in no
 * scene and the rule that an empty key name is never held.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.State;

/// <summary>The process-wide game state and button mapping across scene loads.</summary>
public sealed class SingletonTests : IDisposable
{
    readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The object is returned before it is spawned, so a builder can keep the reference or set
    /// further fields, such as the disclaimer panel, before the scene starts.
    /// </summary>
    static (SceneObject root, Game_Manager gm) NewGameState(int money = 0)
    {
        var o = new SceneObject("GameState");
        var gm = o.Add(new Game_Manager { listOfObject = GameStateScene.Vehicles(2), levels = GameStateScene.Levels(3), money = money });
        return (o, gm);
    }

    [Fact]
    public void Returning_to_the_first_scene_keeps_gold_vehicles_and_progress()
    {
        Game_Manager first = null!, copy = null!;
        // The Menu builder runs at the boot and again when Menu is loaded later. The count sends
        // the first game state to first and a later one to copy, so the two can be told apart.
        int builds = 0;
        Scenes.Register("Other", () => World.Spawn(new SceneObject("Nothing")));
        w.Boot("Menu", () =>
        {
            var (root, gm) = NewGameState();
            if (builds++ == 0) first = gm; else copy = gm;
            World.Spawn(root);
        });
        w.Step();
        Assert.Same(first, Game_Manager.instance);
        first.money = 300;
        first.listOfObject[1].alreadyBuyed = true;
        first.levels[2].stars = 3;

        Scenes.Load("Other");
        w.Step(2);
        // The scene Other builds no game state, so the first one is alive here only because it
        // outlives its own scene.
        Assert.True(first.IsAlive);
        Scenes.Load("Menu");
        w.Step(2);

        Assert.Same(first, Game_Manager.instance);
        Assert.True(first.IsAlive);
        Assert.False(copy.IsAlive);
        Assert.Equal(300, first.money);
        Assert.True(first.listOfObject[1].alreadyBuyed);
        Assert.Equal(3, first.levels[2].stars);
    }

    [Fact]
    public void A_copy_acts_on_nothing_before_it_goes()
    {
        // The copy reads the store, which still says the disclaimer was never accepted.
        Game_Manager first = null!;
        SceneObject secondPanel = null!;
        w.Boot("A", () =>
        {
            var (root, gm) = NewGameState();
            first = gm;
            World.Spawn(root);
        });
        w.Step();
        first.disclaimer = true;
        first.muteMusic = true;
        Scenes.Register("B", () =>
        {
            var (root, gm) = NewGameState();
            secondPanel = new SceneObject("Panel");
            // Starts hidden, so if it ever becomes active, the copy has acted on the disclaimer it
            // read as not accepted.
            secondPanel.SetActive(false);
            gm.disclaimerObject = secondPanel;
            World.Spawn(secondPanel);
            World.Spawn(root);
            var music = new SceneObject("Music") { tag = "Music" };
            music.Add(new AudioSource());
            World.Spawn(music);
        });
        Scenes.Load("B");
        w.Step();
        var musicSource = SceneObject.FindWithTag("Music")!.GetComponent<AudioSource>()!;
        // Checks after each frame, not just at the end, because a panel shown or music heard for a
        // single frame would otherwise go unnoticed.
        for (int i = 0; i < 3; i++)
        {
            w.Step();
            Assert.False(secondPanel.active);
            // The scene B builder does not set mute on its new source; the setting has to come
            // from the first game state, whose muteMusic exists only in memory.
            Assert.True(musicSource.mute);
        }
        Assert.Same(first, Game_Manager.instance);
    }

    [Fact]
    public void A_second_button_mapping_destroys_itself_and_the_first_keeps_its_mapping()
    {
        Input_Manager first = null!, second = null!;
        w.Boot("A", () =>
        {
            var o = new SceneObject("Input");
            first = o.Add(new Input_Manager().WithDefaultMapping());
            World.Spawn(o);
        });
        w.Step();
        // Differs from the default mapping on purpose: if the second scene reset the first
        // mapping, button 7 would be lost. Likewise, accept must stay on button 0 and not take the
        // second mapping's 3.
        first.altLeftButton = "joystick 1 button 7";
        Scenes.Register("B", () =>
        {
            var o = new SceneObject("Input");
            second = o.Add(new Input_Manager { AcceptButton = "joystick 1 button 3" });
            World.Spawn(o);
        });
        Scenes.Load("B");
        w.Step(2);
        Assert.Same(first, Input_Manager.instance);
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Equal("joystick 1 button 0", first.AcceptButton);
        Assert.Equal("joystick 1 button 1", first.CancelButton);
        Assert.Equal("joystick 1 button 5", first.altRightButton);
        Assert.Equal("joystick 1 button 7", first.altLeftButton);
    }

    [Fact]
    public void A_new_mapping_has_empty_names_and_an_empty_name_is_never_held()
    {
        var m = new Input_Manager();
        Assert.Equal(("", "", "", ""), (m.AcceptButton, m.CancelButton, m.altLeftButton, m.altRightButton));
        Assert.False(m.isChanging);
        Assert.Equal(0, m.index);

        w.Boot("A", () => World.Spawn(new SceneObject("Nothing")));
        // Holds joystick buttons 0 to 19, so an empty name that matched any of them would read as
        // held. The check on button 4 proves that the holds are registered at all.
        for (int n = 0; n < 20; n++) w.input.Hold(KeyNames.JoystickButton(n));
        w.Step();
        Assert.True(Input.GetKey("joystick 1 button 4"));
        Assert.False(Input.GetKey(m.altLeftButton));
        Assert.False(Input.GetKeyDown(m.altLeftButton));
    }
}
