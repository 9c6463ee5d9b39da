/*
 * Checks Game_Manager's defaults, control modes, vehicle choice, sound switches, disclaimer and
 * saving. Boot builds a scene through GameStateScene, which fills s with the objects the tests
 * then change and read. Switches take effect in the frame step, so those tests set a field, step
 * the world and only then look at the audio sources, the panel or Prefs. The defaults and the
 * control modes need no scene and use a bare object.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.State;

public sealed class GameStateTests : IDisposable
{
    readonly TestWorld w = new();
    readonly GameStateScene s = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The fields of s are null until the scene builder has run, so s.gm may be used only after
    /// this call.
    /// </summary>
    void Boot(int vehicles = 3, int levels = 5) => w.Boot("Menu", GameStateScene.Build(s, vehicles, levels));

    [Fact]
    public void A_fresh_object_starts_in_the_touch_canvas_with_no_input_flag()
    {
        var gm = new Game_Manager();
        Assert.False(gm.GamePad);
        Assert.False(gm.touch);
        Assert.False(gm.tilt);
        // The touch canvas is on although the touch flag itself is off; the two are separate
        // fields.
        Assert.Equal((false, true, false), (gm.GamepadCanvas, gm.touchCanvas, gm.tiltCanvas));
        Assert.Equal(50, gm.amountOfLevels);
        Assert.Equal(50, gm.levels.Count);
        Assert.Equal(1f, gm.sensibility);
        Assert.Equal(0, gm.dificult);
        Assert.Empty(gm.listOfObject);
    }

    /// <summary>
    /// Gamepad and touch set the same three input flags and differ only in the canvas. Tilt clears
    /// both of the others.
    /// </summary>
    [Theory]
    [InlineData("gamepad", true, true, false, true, false, false)]
    [InlineData("touch", true, true, false, false, true, false)]
    [InlineData("tilt", false, false, true, false, false, true)]
    public void Each_control_mode_sets_its_six_flags(string mode, bool gamePad, bool touch, bool tilt, bool gpCanvas, bool touchCanvas, bool tiltCanvas)
    {
        var gm = new Game_Manager();
        // Start from the opposite of the expected pattern so every flag must be written.
        gm.GamePad = !gamePad; gm.touch = !touch; gm.tilt = !tilt;
        gm.GamepadCanvas = !gpCanvas; gm.touchCanvas = !touchCanvas; gm.tiltCanvas = !tiltCanvas;
        switch (mode)
        {
            case "gamepad": gm.SelectGamePad(); break;
            case "touch": gm.SelectTouch(); break;
            default: gm.SelectTilt(); break;
        }
        Assert.Equal((gamePad, touch, tilt, gpCanvas, touchCanvas, tiltCanvas),
            (gm.GamePad, gm.touch, gm.tilt, gm.GamepadCanvas, gm.touchCanvas, gm.tiltCanvas));
    }

    [Fact]
    public void SetDefaultCar_selects_by_identity_and_reaches_the_store_at_once()
    {
        Boot(vehicles: 4);
        var gm = s.gm;
        // A record with the same field values is still another vehicle.
        gm.listOfObject[3].price = gm.listOfObject[2].price;
        gm.SetDefaultCar(gm.listOfObject[2]);
        for (int i = 0; i < 4; i++) Assert.Equal(i == 2, gm.listOfObject[i].setActive);
        // The key is the vehicle's index in the list followed by _setActive. It is read without a
        // Save or a frame step, so SetDefaultCar itself must have stored it.
        Assert.Equal(1, Prefs.GetInt("2_setActive"));
        Assert.Equal(0, Prefs.GetInt("0_setActive"));

        // A vehicle outside the list matches no entry, so the previous choice is cleared and none
        // is active.
        gm.SetDefaultCar(new VehiclesToBuy());
        Assert.All(gm.listOfObject, v => Assert.False(v.setActive));
    }

    [Fact]
    public void The_switches_are_copied_to_their_saved_forms_every_frame_and_applied_to_sound_and_music()
    {
        Boot();
        w.Step();
        s.gm.muteSound = true;
        w.Step();
        Assert.True(s.sound.mute);
        Assert.False(s.music.mute);
        s.gm.muteMusic = true;
        w.Step();
        Assert.True(s.music.mute);
        s.gm.Save();
        // Save stores a switch that is on as 1.
        Assert.Equal((1, 1), (Prefs.GetInt("sound"), Prefs.GetInt("music")));
        s.gm.muteSound = false;
        w.Step();
        Assert.False(s.sound.mute);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_won_or_lost_run_silences_the_music_until_the_next_scene(bool win, bool gameOver)
    {
        Boot();
        w.Step();
        // Installed after a first normal frame, so the silence comes from the run's end and not
        // from the scene's start.
        RunStub.Install(win, gameOver);
        w.Step();
        Assert.True(s.music.mute);
        // The source is muted but the player's own switch is not, which is why the music can
        // return later.
        Assert.False(s.gm.muteMusic);

        // The next menu scene has no run controller: the music plays again.
        World.Destroy(KelGameController.instance!.sceneObject);
        w.Step(2);
        Assert.False(s.music.mute);
    }

    [Fact]
    public void An_unaccepted_disclaimer_panel_is_shown_again_within_a_frame()
    {
        Boot();
        w.Step();
        // The builder leaves the panel inactive, so it was the frame step that showed it.
        Assert.True(s.disclaimerPanel.active);
        s.disclaimerPanel.SetActive(false);
        w.Step();
        Assert.True(s.disclaimerPanel.active);

        // Once the disclaimer is accepted, a hidden panel stays hidden, checked over three frames.
        s.gm.disclaimer = true;
        s.disclaimerPanel.SetActive(false);
        w.Step(3);
        Assert.False(s.disclaimerPanel.active);
    }

    [Fact]
    public void The_one_shot_first_time_flag_clears_at_the_first_frame_step()
    {
        Boot();
        s.gm.fisrtTimeinGame = true;
        w.Step();
        Assert.False(s.gm.fisrtTimeinGame);
        // The same step that clears the one-shot flag leaves firstTimeEnterGame set.
        Assert.True(s.gm.firstTimeEnterGame);
    }

    [Fact]
    public void Pause_resume_and_quit_each_save()
    {
        Boot();
        w.Step();
        s.gm.money = 10;
        w.host.SetPaused(true);
        Assert.Equal(10, Prefs.GetInt("money"));
        s.gm.money = 20;
        w.host.SetPaused(false);
        Assert.Equal(20, Prefs.GetInt("money"));
        s.gm.money = 30;
        // Still 20: changing the field alone writes nothing, so the 30 below comes from quitting.
        Assert.Equal(20, Prefs.GetInt("money"));
        w.host.Quit();
        Assert.Equal(30, Prefs.GetInt("money"));
    }

    [Fact]
    public void Missing_sound_and_music_objects_do_not_stop_the_frame_step()
    {
        // Builds its own scene because GameStateScene.Build adds the Sound and Music objects in
        // every case.
        w.Boot("Bare", () =>
        {
            var state = new SceneObject("GameState");
            s.gm = state.Add(new Game_Manager { listOfObject = GameStateScene.Vehicles(1) });
            World.Spawn(state);
        });
        w.Step(3);
        // This flag is set by the frame step, so finding it true shows that the step did its work
        // without the audio objects.
        Assert.True(s.gm.firstTimeEnterGame);
    }
}
