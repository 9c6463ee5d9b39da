/*
 * Tests the synthesizer's building blocks: envelopes, oscillators, mixing, filtering, levelling
 * and pitch conversion. Most tests create a buffer, let Play add one or more notes to it, and then
 * measure peak, average or zero crossings instead of comparing with stored audio. Play, Mix,
 * LowPass, Normalize, RemoveDc and FadeEdges work in place, so a test that needs the earlier
 * samples copies them or renders again. Times are in seconds and are turned into sample positions
 * by Samples.
 */
using static Quillora.Game.Content.Synth;

namespace Quillora.Game.Tests.Content;

public class SynthTests
{
    /// <summary>
    /// The envelope is 0.01 s attack, 0.05 s decay, sustain at 0.6 and 0.1 s release, so a note
    /// lasts 0.1 s longer than its gate.
    /// </summary>
    static Tone Note(Wave wave, float frequency = 440f, float amplitude = 0.5f) =>
        new(wave, frequency, amplitude, new Adsr(0.01f, 0.05f, 0.6f, 0.1f));

    /// <summary>
    /// The gate is 0.3 s and the release 0.1 s. At 0.35 s half the release remains, and the squared
    /// fall gives 0.6 * 0.5 * 0.5 = 0.15.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]        // nothing before the note
    [InlineData(0.005f, 0.5f)]  // half way up the attack
    [InlineData(0.01f, 1f)]     // top of the attack
    [InlineData(0.2f, 0.6f)]    // held at sustain
    [InlineData(0.3f, 0.6f)]    // gate ends: release starts from sustain
    [InlineData(0.35f, 0.15f)]  // half way through the release (a quadratic fall)
    [InlineData(0.4f, 0f)]      // released
    [InlineData(5f, 0f)]
    public void Envelope_follows_attack_decay_sustain_release(float t, float expected)
    {
        var env = new Adsr(0.01f, 0.05f, 0.6f, 0.1f);
        Assert.Equal(expected, env.Level(t, gate: 0.3f), 3);
    }

    [Fact]
    public void Envelope_released_during_the_attack_falls_from_where_it_was()
    {
        var env = new Adsr(0.1f, 0.1f, 0.5f, 0.1f);
        // After 0.02 s of a 0.1 s attack the level is 0.2. At 0.07 s half the release has passed,
        // leaving 0.2 * 0.25 = 0.05. A release that started from sustain or full level would jump
        // at the gate's end.
        Assert.Equal(0.2f, env.Level(0.02f, gate: 0.02f), 3);
        Assert.Equal(0.05f, env.Level(0.07f, gate: 0.02f), 3);
    }

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Triangle)]
    [InlineData(Wave.Noise)]
    public void A_note_sounds_only_between_its_start_and_the_end_of_its_release(Wave wave)
    {
        var buf = Buffer(1f);
        // Play returns the index just past the note, which makes it usable as an exclusive range
        // bound. Here that is 0.1 start + 0.2 gate + 0.1 release = 0.4 s.
        int end = Play(buf, 0.1f, 0.2f, Note(wave));
        int start = Samples(0.1f);
        Assert.Equal(start + NoteLength(0.2f, Note(wave).envelope), end);
        Assert.InRange(Seconds(end), 0.399f, 0.401f);
        Assert.All(buf[..start], s => Assert.Equal(0f, s));
        Assert.All(buf[end..], s => Assert.Equal(0f, s));
        Assert.True(Peak(buf[start..end]) > 0.2f);
        // It fades in from and out to nothing.
        Assert.True(MathF.Abs(buf[start]) < 0.01f && MathF.Abs(buf[end - 1]) < 0.01f);
    }

    [Theory]
    [InlineData(Wave.Sine, 441f)]
    [InlineData(Wave.Square, 441f)]
    [InlineData(Wave.Saw, 220.5f)]
    [InlineData(Wave.Triangle, 882f)]
    public void Oscillators_play_their_pitch_without_an_offset(Wave wave, float frequency)
    {
        var buf = Buffer(1f);
        var tone = new Tone(wave, frequency, 1f, new Adsr(0.001f, 0.001f, 1f, 0.001f));
        Play(buf, 0, 1f, tone);
        int crossings = 0;
        // Each cycle rises through zero once, so over one second the number of upward crossings is
        // the frequency in hertz. The margin of 2 covers partial cycles at the ends.
        for (int i = 1; i < buf.Length; i++) if (buf[i - 1] < 0 && buf[i] >= 0) crossings++;
        Assert.InRange(crossings, frequency - 2, frequency + 2);
        Assert.InRange(buf.Average(), -0.01f, 0.01f);
        Assert.InRange(Peak(buf), 0.9f, 1.1f);
    }

    [Fact]
    public void Narrow_square_carries_no_offset_either()
    {
        var buf = Buffer(0.5f);
        // A plain +1/-1 square that is high for 20% of the time averages 0.2 - 0.8 = -0.6, so the
        // oscillator has to take that offset out.
        Play(buf, 0, 0.5f, new Tone(Wave.Square, 300f, 1f, new Adsr(0.001f, 0.001f, 1f, 0.001f)) { duty = 0.2f });
        Assert.InRange(buf.Average(), -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(200f, 800f)]
    [InlineData(1000f, 250f)]
    public void Pitch_sweeps_from_start_to_end(float from, float to)
    {
        var buf = Buffer(1f);
        // A gate of 0.999 s plus 0.001 s of release fills the one-second buffer, so the sweep's
        // end falls at the buffer's end.
        Play(buf, 0, 0.999f, new Tone(Wave.Sine, from, 1f, new Adsr(0.001f, 0.001f, 1f, 0.001f)) { sweepTo = to });
        // Counts upward zero crossings from a up to, but not including, b.
        int Crossings(int a, int b)
        {
            int c = 0;
            for (int i = a + 1; i < b; i++) if (buf[i - 1] < 0 && buf[i] >= 0) c++;
            return c;
        }
        int tenth = buf.Length / 10;
        // Crossings in the first and last tenth of a second track the pitch at either end.
        Assert.InRange(Crossings(0, tenth) * 10, from * 0.85f, from * 1.2f);
        // A tenth of a second holds a tenth of the cycles, hence the factor 10. The margins are
        // wide because the pitch is still moving inside the window and only whole crossings count.
        Assert.InRange(Crossings(buf.Length - tenth, buf.Length) * 10, to * 0.8f, to * 1.2f);
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_differs_between_seeds()
    {
        // Uses a fresh buffer on each call, because Play adds to what is already there and a
        // reused one would hide whether the noise repeats.
        float[] Render(int seed)
        {
            var b = Buffer(0.1f);
            Play(b, 0, 0.05f, new Tone(Wave.Noise, 0, 0.5f, new Adsr(0.001f, 0.01f, 0.8f, 0.02f)) { seed = seed });
            return b;
        }
        Assert.Equal(Render(5), Render(5));
        Assert.NotEqual(Render(5), Render(6));
    }

    [Fact]
    public void Mixing_at_an_offset_leaves_the_head_silent_and_cuts_at_the_end()
    {
        var src = new float[1000];
        Array.Fill(src, 0.25f);
        var dest = new float[1500];
        // The source would run to 1800 in a buffer of 1500, so its last 300 samples are dropped.
        // Those that land are 0.25 * 2 = 0.5.
        Mix(dest, src, 800, gain: 2f);
        Assert.All(dest[..800], s => Assert.Equal(0f, s));
        Assert.All(dest[800..], s => Assert.Equal(0.5f, s));
    }

    [Fact]
    public void Mixing_into_a_loop_wraps_the_overflow_to_the_start()
    {
        var src = new float[1000];
        Array.Fill(src, 0.25f);
        var dest = new float[1500];
        // The same overrun of 300 samples now lands at indices 0 to 299, leaving 300 to 799
        // untouched.
        Mix(dest, src, 800, wrap: true);
        Assert.All(dest[..300], s => Assert.Equal(0.25f, s));
        Assert.All(dest[300..800], s => Assert.Equal(0f, s));
        Assert.All(dest[800..], s => Assert.Equal(0.25f, s));
    }

    [Theory]
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Noise)]
    public void A_note_past_the_end_of_a_loop_continues_at_its_start(Wave wave)
    {
        var tone = Note(wave);
        // The filter remembers earlier samples, so restarting it at the wrap would make the looped
        // note differ from the open one.
        tone.lowPass = 2000;
        var loop = Buffer(0.5f);
        var open = Buffer(1f);
        // The note runs from 0.4 s to 0.7 s, so in the half-second loop its last 0.2 s falls at
        // the start. The open buffer is twice as long and holds it whole.
        Play(loop, 0.4f, 0.2f, tone, wrap: true);
        Play(open, 0.4f, 0.2f, tone);
        // The looped copy is the open one folded back onto itself, filter state and all.
        for (int i = 0; i < loop.Length; i++)
            Assert.Equal(open[i] + open[i + loop.Length], loop[i], 6);
    }

    [Fact]
    public void Many_loud_voices_are_scaled_down_never_clipped()
    {
        var buf = Buffer(0.5f);
        // Cycles through the five waves and seven pitches from 110 to 770 Hz, with starts 1 ms
        // apart, so that many voices overlap.
        for (int v = 0; v < 40; v++)
            Play(buf, 0.001f * v, 0.3f, new Tone((Wave)(v % 5), 110f * (1 + v % 7), 1f, new Adsr(0.001f, 0.05f, 1f, 0.05f)) { seed = v });
        Assert.True(Peak(buf) > 5, "the mix is far over full scale before it is normalised");
        // Normalize overwrites the buffer, so the shape check below needs this copy.
        var before = (float[])buf.Clone();
        float k = Normalize(buf, 0.9f);
        Assert.Equal(0.9f, Peak(buf), 5);
        Assert.All(buf, s => Assert.InRange(s, -1f, 1f));
        // Every sample scaled by the same factor: the shape is kept, nothing is flattened.
        for (int i = 0; i < buf.Length; i++) Assert.Equal(before[i] * k, buf[i], 5);
    }

    /// <summary>
    /// The buffer's peak is 0.4, set by a negative sample. A request of 2 is held at 1, and a
    /// negative request counts as 0 and gives silence.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    public void Normalize_reaches_its_peak_but_never_passes_full_scale(float asked, float expected)
    {
        var buf = new[] { 0f, 0.1f, -0.4f, 0.2f };
        Normalize(buf, asked);
        Assert.Equal(expected, Peak(buf), 5);
    }

    [Fact]
    public void Normalize_leaves_silence_silent()
    {
        var buf = new float[100];
        // With a peak of zero there is nothing to divide by; the factor comes back as 1 and the
        // samples stay finite.
        Assert.Equal(1f, Normalize(buf, 0.8f));
        Assert.All(buf, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Low_pass_keeps_lows_and_cuts_highs()
    {
        float Through(float frequency)
        {
            var b = Buffer(0.5f);
            Play(b, 0, 0.5f, new Tone(Wave.Sine, frequency, 1f, new Adsr(0.001f, 0.001f, 1f, 0.001f)));
            LowPass(b, 500f);
            // Measures only the middle of the note, away from its fades and from the filter
            // settling at the start.
            return Peak(b[Samples(0.1f)..Samples(0.4f)]);
        }
        Assert.True(Through(100f) > 0.95f);
        Assert.True(Through(8000f) < 0.1f);
    }

    [Fact]
    public void Circular_filtering_keeps_a_loop_seamless()
    {
        // A whole number of cycles: the loop is seamless before filtering and must stay so after.
        var buf = new float[SampleRate];
        // Taking the remainder before the division keeps the sine's angle within one turn, so
        // precision does not drift late in the buffer. The added square wave has sharp edges for
        // the filter to smooth.
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Sin(MathF.Tau * (3 * i % buf.Length) / buf.Length) + (i % 100 < 50 ? 0.2f : -0.2f);
        // A circular filter must treat the end of the buffer as what comes before its start;
        // starting from rest would leave the two ends at different levels.
        LowPass(buf, 200f, circular: true);
        float seam = MathF.Abs(buf[^1] - buf[0]);
        float step = 0;
        for (int i = 1; i < buf.Length; i++) step = MathF.Max(step, MathF.Abs(buf[i] - buf[i - 1]));
        Assert.True(seam <= step * 1.01f, $"seam {seam} against largest step {step}");
    }

    /// <summary>
    /// Twelve notes up doubles the frequency, so 81 is 880 Hz. Note 60 lies nine below 69: 440 *
    /// 2^(-9/12) = 261.626.
    /// </summary>
    [Theory]
    [InlineData(69f, 440f)]
    [InlineData(81f, 880f)]
    [InlineData(57f, 220f)]
    [InlineData(60f, 261.626f)]
    public void Midi_notes_map_to_equal_temperament(float note, float hz)
    {
        Assert.Equal(hz, Midi(note), 2);
    }

    [Fact]
    public void Edges_fade_to_exact_zero_and_the_offset_goes()
    {
        var buf = new float[1000];
        Array.Fill(buf, 0.7f);
        // The one raised sample makes the mean 0.701, so removing it leaves the ends at about
        // -0.001, not already at zero, and the fade has something to do.
        buf[500] = 1.7f;
        RemoveDc(buf);
        Assert.InRange(buf.Average(), -1e-6f, 1e-6f);
        // Fading comes after the offset is removed; the other way round, subtracting the mean
        // would move the faded ends off zero again.
        FadeEdges(buf, 0.001f, 0.001f);
        Assert.Equal(0f, buf[0]);
        Assert.Equal(0f, buf[^1]);
    }
}
