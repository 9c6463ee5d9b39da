
/*
 * Checks the generated sound clips and the music loop by measuring their samples. The Lengths
 * table feeds the per-clip test and also gives the expected count of names, while further tests
 * look at the looping clips, the clock and the shield more closely. AssertSeamless is shared by
 * the short loops and the music. Clips are cached by the code under test, so the tests compare
 * instances as well as sound, and a test must not write into a samples array it was handed.
 */
namespace Quillora.Game.Tests.Content;

public class SoundsTests
{
    /// <summary>
    /// Clip name, then shortest and longest allowed length in seconds. A clip added to Sounds needs
    /// a row here too, because the number of rows is compared with Sounds.Names.
    /// </summary>
    public static TheoryData<string, float, float> Lengths => new()
    {
        { "pickup", 0.05f, 0.3f },
        { "levelup", 0.6f, 1.0f },
        { "gameover", 1.0f, 1.4f },
        { "win", 1.3f, 1.7f },
        { "lose", 0.8f, 1.2f },
        { "open", 0.08f, 0.25f },
        { "close", 0.08f, 0.25f },
        { "cursor", 0.01f, 0.08f },
        { "purchase", 0.45f, 0.75f },
        { "shield", 0.9f, 1.1f },
        { "clock", 0.9f, 1.1f },
        { "crash", 0.45f, 0.75f },
        { "shieldHit", 0.3f, 0.5f },
        { "engine", 0.9f, 1.1f },
        { "powerup", 0.35f, 0.65f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_clip_is_as_long_as_asked_and_clean(string name, float min, float max)
    {
        var clip = Sounds.Get(name);
        Assert.Equal(name, clip.name);
        Assert.Equal(44100, clip.sampleRate);
        Assert.InRange(clip.length, min, max);
        var s = clip.samples;
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        float peak = Synth.Peak(s);
        Assert.InRange(peak, 0.3f, 0.95f);
        // A mean far from zero is a constant offset, which uses up headroom and makes a thump when
        // the clip starts or stops.
        Assert.InRange(s.Average(), -0.01f, 0.01f);
        // Starts and ends at (near) zero, so playing or stopping it never clicks.
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
        // A loop may end a little further from zero, since its last sample leads into the first
        // one instead of fading out.
        Assert.InRange(MathF.Abs(s[^1]), 0f, Sounds.Loops.Contains(name) ? 0.05f : 0.01f);
    }

    [Fact]
    public void Every_named_clip_exists_and_is_made_once()
    {
        Assert.Equal(Lengths.Count(), Sounds.Names.Count);
        foreach (var name in Sounds.Names)
            Assert.Same(Sounds.Get(name), Sounds.Get(name));
        Assert.Same(Sounds.Get("shieldHit"), Sounds.ShieldHit);
        Assert.False(Sounds.TryGet("nothing", out _));
        Assert.Throws<ArgumentException>(() => Sounds.Get("nothing"));
    }

    /// <summary>
    /// The step from the last sample back to the first is no bigger than the steps around it:
    /// the loop point cannot be heard.
    /// </summary>
    static void AssertSeamless(float[] s, int around = 200)
    {
        // The jump a listener would hear on each repeat: from the final sample straight to the
        // first.
        float seam = MathF.Abs(s[0] - s[^1]);
        float local = 0;
        for (int i = 1; i < around; i++)
        {
            // Takes the largest step near either end. With i = 1 the two lines compare samples 0
            // and 1, then the last and the one before it. The array must hold at least `around`
            // samples.
            local = MathF.Max(local, MathF.Abs(s[i] - s[i - 1]));
            local = MathF.Max(local, MathF.Abs(s[^i] - s[^(i + 1)]));
        }
        // Allows 5% over the largest local step, plus a tiny constant so that a nearly flat join
        // does not fail on rounding.
        Assert.True(seam <= local * 1.05f + 1e-4f, $"seam step {seam} against local steps up to {local}");
    }

    [Theory]
    [InlineData("shield")]
    [InlineData("clock")]
    [InlineData("engine")]
    public void Loops_join_up_seamlessly(string name)
    {
        var clip = Sounds.Get(name);
        Assert.Contains(name, Sounds.Loops);
        AssertSeamless(clip.samples);
    }

    [Fact]
    public void The_clock_is_silent_between_its_ticks()
    {
        var s = Sounds.Clock.samples;
        Assert.True(Synth.Peak(s[Synth.Samples(0.05f)..Synth.Samples(0.12f)]) > 0.3f, "tick");
        Assert.True(Synth.Peak(s[Synth.Samples(0.55f)..Synth.Samples(0.62f)]) > 0.3f, "tock");
        // Exactly zero, not just quiet: any tail from the tick reaching past 0.2 s fails here.
        Assert.Equal(0f, Synth.Peak(s[Synth.Samples(0.2f)..Synth.Samples(0.5f)]));
        Assert.Equal(0f, Synth.Peak(s[Synth.Samples(0.7f)..]));
    }

    [Fact]
    public void The_shield_hum_never_drops_out()
    {
        var s = Sounds.Shield.samples;
        int window = Synth.Samples(0.05f);
        // Steps through whole 50 ms windows; a shorter remainder at the end is not measured.
        for (int start = 0; start + window <= s.Length; start += window)
            Assert.True(Synth.Peak(s[start..(start + window)]) > 0.2f, $"quiet at {start}");
    }

    [Fact]
    public void The_music_is_a_clean_seamless_loop_of_the_right_length()
    {
        var clip = MusicTrack.Build();
        Assert.Same(clip, MusicTrack.Build());
        Assert.InRange(clip.length, 24f, 48f);
        Assert.Equal(MusicTrack.Length, clip.length, 3);
        var s = clip.samples;
        float peak = Synth.Peak(s);
        Assert.InRange(peak, 0.5f, 0.9f);
        Assert.InRange(s.Average(), -0.01f, 0.01f);
        AssertSeamless(s);
        // Something plays in every bar.
        int bar = s.Length / MusicTrack.Bars;
        // The bar length is a whole number of samples, so a remainder smaller than the number of
        // bars is left out of the last bar. Loudness is the root mean square, which a single click
        // cannot lift much.
        for (int b = 0; b < MusicTrack.Bars; b++)
        {
            double sum = 0;
            for (int i = b * bar; i < (b + 1) * bar; i++) sum += s[i] * s[i];
            Assert.True(Math.Sqrt(sum / bar) > 0.05, $"bar {b} is nearly silent");
        }
    }

    [Fact]
    public async Task The_music_renders_the_same_every_time()
    {
        // Render is compared by sample values, whereas Build and Ahead must hand out one shared
        // instance.
        var again = MusicTrack.Render();
        Assert.Equal(MusicTrack.Build().samples, again.samples);
        // The copy a worker renders ahead is the one every caller gets.
        Assert.Same(MusicTrack.Build(), await MusicTrack.Ahead());
    }
}
