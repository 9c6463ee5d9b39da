/*
 * Checks camera shake, colour animation and texture scrolling frame by frame against worked-out
 * numbers. BootShake and BootColors build a scene and hand back the behaviour without stepping, so
 * each test controls the first frame itself. The shake tests compare the camera with its resting
 * place at (1, 2, 3), while the surface tests read the renderer's material. Many steps use 0.25 s
 * frames to keep the sums short, and setting Clock.timeScale to 0 shows what depends on game time.
 */
using System.Numerics;
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Effects;

public sealed class ShakeAndSurfaceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so each gets its
    /// own world, and Dispose resets the engine after it.
    /// </summary>
    readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Filled in by BootShake while the scene is built, and left null when it is asked for no
    /// camera.
    /// </summary>
    Transform cam = null!;

    /// <summary>
    /// The camera rests at three different coordinates, so a mix-up of axes shows. Settings are
    /// given before the object is spawned, because a shake that plays on awake uses them as it
    /// starts.
    /// </summary>
    KelShakeCamera BootShake(Vector3 strength, float shakeTime = 1f, bool playOnAwake = true, float delay = 0f, bool withCamera = true)
    {
        KelShakeCamera shake = null!;
        w.Boot("Shake", () =>
        {
            if (withCamera)
            {
                var c = new SceneObject("MainCamera") { tag = "MainCamera" };
                c.Add(new Camera());
                c.transform.position = new Vector3(1f, 2f, 3f);
                cam = c.transform;
                World.Spawn(c);
            }
            var o = new SceneObject("Shaker");
            shake = o.Add(new KelShakeCamera { strength = strength, shakeTime = shakeTime, playOnAwake = playOnAwake, delay = delay });
            World.Spawn(o);
        });
        return shake;
    }

    [Fact]
    public void A_shake_stays_in_range_shrinks_every_frame_and_settles_at_rest_while_z_follows_the_camera()
    {
        var shake = BootShake(new Vector3(0.5f, 0.3f, 0f));
        w.Step(1); // start, then the zero-second wait ends
        Assert.True(shake.isShaking);

        // The range starts at the x strength. The y strength of 0.3 is 0.6 of it and shrinks at
        // the same rate, which is why the y check below uses lastRange * 0.6, with a little slack
        // for float rounding.
        float lastRange = 0.5f;
        int frames = 0;
        while (shake.shakeTime > 0f)
        {
            // The camera drives on along z while it shakes.
            cam.position += new Vector3(0f, 0f, 0.25f);
            // Read after the drive and before the step, so the later check shows that the shake
            // leaves z where the camera's own movement put it.
            float z = cam.position.Z;
            w.Step(1);
            frames++;
            var p = cam.position;
            // Compared with the range from before this frame, since the strength has already
            // shrunk by the time the step returns.
            Assert.InRange(p.X - 1f, -lastRange, lastRange);
            Assert.InRange(p.Y - 2f, -lastRange * 0.6f - 1e-6f, lastRange * 0.6f + 1e-6f);
            Assert.Equal(z, p.Z);
            Assert.True(shake.strength.X < lastRange);
            lastRange = shake.strength.X;
        }
        // One second at 60 frames a second is 60 frames; one either way allows for rounding in the
        // summed frame times.
        Assert.InRange(frames, 59, 61);
        // Each frame keeps 0.8 of the range: 0.5, 0.4, 0.32 and so on. The shrinking goes by
        // frames and not by seconds, so another frame rate would give another curve.
        Assert.Equal(0.5f * MathF.Pow(0.8f, frames), shake.strength.X, 4);

        float zEnd = cam.position.Z;
        // The countdown reaching zero doesn't end the shake yet; it takes one more frame to put x
        // and y back and clear isShaking.
        w.Step(1);
        Assert.False(shake.isShaking);
        Assert.Equal(new Vector3(1f, 2f, zEnd), cam.position);
    }

    [Fact]
    public void While_time_stands_still_the_countdown_waits_but_offsets_are_drawn_and_the_range_shrinks()
    {
        var shake = BootShake(new Vector3(0.5f, 0.5f, 0f), delay: 0.5f);
        w.Step(1);
        Clock.timeScale = 0f;
        w.Step(30);
        // The delay before the automatic shake counts game time too.
        Assert.False(shake.isShaking);
        Clock.timeScale = 1f;
        // The 0.5 s delay is 30 frames of game time, and the 30 frames at scale 0 added nothing to
        // it, so 31 more are enough to pass it.
        w.Step(31);
        Assert.True(shake.isShaking);

        Clock.timeScale = 0f;
        float time = shake.shakeTime, range = shake.strength.X;
        var moved = new HashSet<float>();
        for (int i = 0; i < 5; i++) { w.Step(1); moved.Add(cam.position.X); }
        Assert.Equal(time, shake.shakeTime);
        // Five frames without game time still multiply the range by 0.8^5, about 0.328, while
        // shakeTime stays as it was.
        Assert.Equal(range * MathF.Pow(0.8f, 5), shake.strength.X, 5);
        Assert.True(moved.Count > 1);
    }

    [Fact]
    public void Without_play_on_awake_nothing_moves_until_StartShake_which_restarts_at_full_range()
    {
        var shake = BootShake(new Vector3(0.4f, 0.4f, 0f), shakeTime: 0.5f, playOnAwake: false);
        w.Step(20);
        Assert.False(shake.isShaking);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.position);

        shake.StartShake();
        w.Step(10);
        Assert.True(shake.strength.X < 0.4f);
        // The second call is checked before any step, so StartShake itself must restore both
        // values. It needs the configured strength and time kept apart from the two fields that
        // are used up during a shake.
        shake.StartShake();
        Assert.Equal(0.4f, shake.strength.X);
        Assert.Equal(0.5f, shake.shakeTime);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    public void Reduced_motion_keeps_the_camera_still_however_the_shake_is_started(bool reduced, bool onAwake, bool moves)
    {
        // Set before the scene is built, so that a shake that plays on awake already finds it.
        if (reduced) DisplaySettings.SetReducedMotion(true);
        var shake = BootShake(new Vector3(0.5f, 0.5f, 0f), shakeTime: 0.5f, playOnAwake: onAwake);
        w.Step();
        // The banner's nudge starts its shake by hand.
        if (!onAwake) shake.StartShake();
        float furthest = 0f;
        // 20 frames are a third of a second, less than the 0.5 s shake, so an allowed shake is
        // still running when isShaking is read at the end.
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(cam.position, new Vector3(1f, 2f, 3f)));
        }
        Assert.Equal(moves, furthest > 0f);
        Assert.Equal(moves, shake.isShaking);
    }

    /// <summary>
    /// With zero strength the camera never leaves its place, so the final move back to rest has
    /// nothing to do and isShaking stays true, even 20 frames into a 0.1 s shake. The flag
    /// therefore doesn't prove that the camera is moving.
    /// </summary>
    [Fact]
    public void A_shake_that_ends_on_its_resting_place_stays_shaking_and_does_nothing_more()
    {
        var shake = BootShake(Vector3.Zero, shakeTime: 0.1f);
        w.Step(20);
        Assert.True(shake.isShaking);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.position);
    }

    [Fact]
    public void A_scene_without_a_main_camera_shakes_nothing_and_does_not_fail()
    {
        var shake = BootShake(new Vector3(0.5f, 0.5f, 0f), withCamera: false);
        // 90 frames are 1.5 s, longer than the shake, yet shakeTime is still 1: without a camera
        // the countdown doesn't run either.
        w.Step(90);
        Assert.True(shake.isShaking);
        Assert.Equal(1f, shake.shakeTime);
    }

    // ---- colours ----

    (KelAnimateColors colors, MeshRenderer renderer) BootColors(int count, bool looping = true, float changeTime = 1f, float changeSpeed = 1f, bool withRenderer = true)
    {
        KelAnimateColors colors = null!;
        MeshRenderer renderer = null!;
        w.Boot("Colors", () =>
        {
            var o = new SceneObject("Glow");
            if (withRenderer) renderer = o.Add(new MeshRenderer { material = new Material("glow") { color = Color.Black } });
            var list = new List<Color> { Color.Red, Color.Green, Color.Blue }.GetRange(0, count);
            colors = o.Add(new KelAnimateColors { colorList = list, randomStartColor = false, isLooping = looping, changeTime = changeTime, changeSpeed = changeSpeed });
            World.Spawn(o);
        });
        return (colors, renderer);
    }

    /// <summary>
    /// The first change comes in the first frame and the others at least 1 s apart. Five changes
    /// fit into the 5 s: a sixth could come at 5.017 s at the earliest.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 2, 0, 1, 2 })]
    [InlineData(false, new[] { 1, 2 })]
    public void The_index_steps_once_a_second_from_the_first_frame_and_loops_or_stays_on_the_last(bool looping, int[] expected)
    {
        var (colors, renderer) = BootColors(3, looping);
        var steps = new List<(int index, float at)>();
        int last = colors.colorIndex;
        for (int frame = 1; frame <= 60 * 5; frame++)
        {
            w.Step(1);
            // The assignment inside the tuple moves last on as the step is recorded, so each index
            // is noted once.
            if (colors.colorIndex != last) steps.Add((last = colors.colorIndex, Clock.time));
        }
        Assert.Equal(expected, steps.Select(s => s.index).ToArray());
        Assert.Equal(TestWorld.Dt, steps[0].at, 5);
        for (int i = 1; i < steps.Count; i++) Assert.InRange(steps[i].at - steps[i - 1].at, 1f, 1.05f);
        // Left on the last colour, the material settles on it.
        if (!looping)
        {
            w.Step(600);
            Assert.Equal(0f, renderer.material.color.r, 3);
            Assert.Equal(1f, renderer.material.color.b, 3);
        }
    }

    /// <summary>
    /// The share is speed times frame time. At speed 1 a 0.25 s frame goes a quarter of the way
    /// from black to red; at speed 10 it would be 2.5, which is held at 1 and lands exactly on red.
    /// </summary>
    [Fact]
    public void The_blend_moves_a_share_of_the_way_each_frame_and_is_clamped_above_one()
    {
        var (_, slow) = BootColors(1, changeTime: 0f, changeSpeed: 1f);
        w.Step(1, 0.25f);
        Assert.Equal(new Color(0.25f, 0f, 0f, 1f), slow.material.color);

        var (_, fast) = BootColors(1, changeTime: 0f, changeSpeed: 10f);
        w.Step(1, 0.25f);
        Assert.Equal(Color.Red, fast.material.color);
    }

    [Fact]
    public void Paused_colours_keep_the_material_and_the_countdown()
    {
        var (colors, renderer) = BootColors(3);
        w.Step(2, 0.25f);
        colors.isPaused = true;
        var color = renderer.material.color;
        float count = colors.changeTimeCount;
        w.Step(20, 0.25f);
        Assert.Equal(color, renderer.material.color);
        Assert.Equal(count, colors.changeTimeCount);
    }

    [Fact]
    public void An_empty_colour_list_or_a_missing_renderer_does_nothing()
    {
        var (empty, renderer) = BootColors(0);
        w.Step(10, 0.25f);
        Assert.Equal(0, empty.colorIndex);
        Assert.Equal(Color.Black, renderer.material.color);

        var (bare, _) = BootColors(3, withRenderer: false);
        w.Step(6, 0.25f);
        // The index doesn't need a renderer: it goes to 1 in the first frame and to 2 about a
        // second later, within the 1.5 s stepped here.
        Assert.Equal(2, bare.colorIndex);
    }

    [Fact]
    public void A_random_start_picks_any_colour_of_the_list()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            KelAnimateColors c = null!;
            w.Boot("Pick" + i, () =>
            {
                var o = new SceneObject("Glow");
                c = o.Add(new KelAnimateColors { colorList = new List<Color> { Color.Red, Color.Green, Color.Blue }, changeTime = 0f });
                World.Spawn(o);
            });
            // Each scene gets the same settings and a single step, so only the random start can
            // make the index differ between them.
            w.Step(1);
            seen.Add(c.colorIndex);
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
    }

    /// <summary>
    /// Holds factories, so that each row makes its behaviour inside its own scene. The first value
    /// only names the row in the test results.
    /// </summary>
    public static TheoryData<string, Func<Behaviour>> Animations => new()
    {
        { "colours", () => new KelAnimateColors { colorList = new List<Color> { Color.Red }, changeTime = 0f } },
        { "scrolling", () => new KelAnimateUVW { animationSpeed = new Vector3(0.5f, 0.5f, 0f) } },
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void An_animated_surface_changes_its_own_material_and_not_one_it_shared(string _, Func<Behaviour> animation)
    {
        var shared = new Material("shared") { color = Color.Black };
        MeshRenderer animated = null!, other = null!;
        w.Boot("Shared", () =>
        {
            var a = new SceneObject("Animated");
            animated = a.Add(new MeshRenderer { material = shared });
            a.Add(animation());
            var b = new SceneObject("Other");
            other = b.Add(new MeshRenderer { material = shared });
            World.Spawn(a);
            World.Spawn(b);
        });
        w.Step(1, 0.25f);
        // Taken after the first step, when the behaviour has swapped in its own copy; a copy made
        // anew each frame would fail the Same check below.
        var own = animated.material;
        w.Step(4, 0.25f);

        Assert.Same(shared, other.material);
        Assert.Equal((Color.Black, Vector2.Zero), (shared.color, shared.textureOffset));
        // Copied once, when the behaviour started, and changed from then on.
        Assert.Same(own, animated.material);
        // Colour and offset are compared as a pair because one animation changes only the colour
        // and the other only the offset.
        Assert.NotEqual((Color.Black, Vector2.Zero), (own.color, own.textureOffset));
    }

    [Fact]
    public void A_texture_scrolls_half_a_texture_a_second_along_y_only_and_stands_still_with_time()
    {
        MeshRenderer renderer = null!;
        w.Boot("Scroll", () =>
        {
            var o = new SceneObject("Wall");
            renderer = o.Add(new MeshRenderer { material = new Material("energy") });
            o.Add(new KelAnimateUVW { animationSpeed = new Vector3(0f, 0.5f, 0f) });
            World.Spawn(o);
        });
        w.Step(8, 0.25f);
        Assert.Equal(0f, renderer.material.textureOffset.X);
        // Eight frames of 0.25 s are 2 s, and at 0.5 a second that makes 1. The offset is left at
        // 1 and not wrapped back to 0.
        Assert.Equal(1f, renderer.material.textureOffset.Y, 5);
        Clock.timeScale = 0f;
        w.Step(8, 0.25f);
        Assert.Equal(1f, renderer.material.textureOffset.Y, 5);
    }
}
