/*
 * Checks how the screen fade and the loading of scenes depend on each other, by running them in a
 * stepped test world. A test creates ThreeScenes, which registers B and C and boots A, then asks
 * the static LevelChanger for a scene, steps the world for a chosen time and reads the overlay's
 * alpha through Shade and the active scene. The build counters tell a scene that was never built
 * from one that was built and then replaced.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Menus;

public class FadeTests
{
    /// <summary>Scenes "A", "B" and "C", each with a fade and a counter of how often it was built.</summary>
    sealed class ThreeScenes : IDisposable
    {
        /// <summary>
        /// The keys are filled in beforehand because built[name]++ reads the old count first and
        /// would throw on a missing key.
        /// </summary>
        public readonly Dictionary<string, int> built = new() { ["A"] = 0, ["B"] = 0, ["C"] = 0 };
        public readonly TestWorld w = new();

        public ThreeScenes(bool fades = true)
        {
            foreach (var name in new[] { "B", "C" }) Scenes.Register(name, Scene(name, fades));
            w.Boot("A", Scene("A", fades));
        }

        Action Scene(string name, bool fades) => () => { built[name]++; if (fades) Fader.Spawn(); };

        /// <summary>
        /// Rounds up to whole frames and adds one, so the simulated time ends past s and not a
        /// fraction of a frame before it.
        /// </summary>
        public void Seconds(float s) => w.Step((int)MathF.Ceiling(s / TestWorld.Dt) + 1);
        public void Dispose() => w.Dispose();
    }

    static float Shade() => SceneObject.Find("Fade")!.GetComponent<Image>()!.color.a;

    [Fact]
    public void A_scene_fades_in_then_the_fade_out_darkens_and_loads_the_scene_asked_for()
    {
        using var s = new ThreeScenes();
        s.w.Step();
        Assert.True(Shade() > 0.9f);
        s.Seconds(Fader.FadeInSeconds);
        Assert.Equal(0f, Shade());

        LevelChanger.istance!.FadeToLevel("B");
        s.Seconds(Fader.FadeOutSeconds / 2f);
        Assert.Equal("A", Scenes.activeName);
        Assert.InRange(Shade(), 0.3f, 0.8f);
        s.Seconds(Fader.FadeOutSeconds / 2f);
        Assert.Equal("B", Scenes.activeName);
        Assert.Equal(1, s.built["B"]);
    }

    [Fact]
    public void A_second_fade_asked_during_the_first_loads_only_the_second_scene_once()
    {
        using var s = new ThreeScenes();
        s.Seconds(Fader.FadeInSeconds);
        LevelChanger.istance!.FadeToLevel("B");
        s.Seconds(Fader.FadeOutSeconds / 2f);
        // The darkness reached so far is kept as the lower bound for the frame after the second
        // request.
        float half = Shade();
        LevelChanger.istance!.FadeToLevel("C");
        s.w.Step();
        Assert.True(Shade() >= half, "the screen does not brighten again");
        s.Seconds(Fader.FadeOutSeconds * 2f);
        Assert.Equal("C", Scenes.activeName);
        Assert.Equal(0, s.built["B"]);
        Assert.Equal(1, s.built["C"]);
    }

    [Fact]
    public void A_fade_asked_from_a_stopped_game_still_ends()
    {
        using var s = new ThreeScenes();
        // Scaled time stands still here, so the fade may not depend on it advancing. The wait
        // covers the fade-in too, since no frame has run yet.
        Clock.timeScale = 0f;
        LevelChanger.istance!.FadeToLevel("B");
        s.Seconds(Fader.FadeInSeconds + Fader.FadeOutSeconds);
        Assert.Equal("B", Scenes.activeName);
    }

    [Fact]
    public void The_end_of_a_fade_that_nobody_asked_for_loads_nothing()
    {
        using var s = new ThreeScenes();
        s.w.Step();
        LevelChanger.istance!.OnFadeComplete();
        s.w.Step();
        Assert.Equal("A", Scenes.activeName);
        Assert.Empty(Log.Recent);
    }

    [Fact]
    public void Fade_or_load_loads_directly_when_the_scene_has_no_live_transition()
    {
        using var s = new ThreeScenes(fades: false);
        // The transition of a scene that is gone is still the static one.
        Assert.False(Alive.Is(LevelChanger.istance));
        LevelChanger.FadeOrLoad("B");
        s.w.Step();
        Assert.Equal("B", Scenes.activeName);

        // The request for C goes to a live transition that is destroyed before its fade can end.
        // The static field still holds that dead object, so the request for A passes only if
        // FadeOrLoad tests for life and not for null.
        var stale = Fader.Spawn();
        s.w.Step();
        LevelChanger.FadeOrLoad("C");
        World.Destroy(stale.sceneObject);
        s.w.Step();
        Assert.Same(stale, LevelChanger.istance);
        LevelChanger.FadeOrLoad("A");
        s.w.Step();
        Assert.Equal("A", Scenes.activeName);
    }

    [Fact]
    public void Rotate_camera_writes_the_camera_roll_choice()
    {
        using var s = new ThreeScenes();
        LevelChanger.istance!.RotateCamera(1);
        // The fallback is the opposite of the expected value, so a key that was never written
        // fails the check.
        Assert.Equal(1, Prefs.GetInt(SaveKeys.RotateCamera, 0));
        LevelChanger.istance!.RotateCamera(0);
        Assert.Equal(0, Prefs.GetInt(SaveKeys.RotateCamera, 1));
    }
}
