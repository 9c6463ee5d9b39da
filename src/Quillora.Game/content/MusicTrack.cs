using static Quillora.Game.Content.Synth;

namespace Quillora.Game.Content;

/// <summary>
/// The background music: an upbeat synth loop in A minor at 128 beats a minute, 16 bars (30 s).
/// Every note is written into one looping buffer, and tails that run past the end wrap to the start,
/// so the loop point is as smooth as any other moment of the track.
/// </summary>
public static class MusicTrack
{
    public const float Bpm = 128f;
    public const int Bars = 16;
    public const float Peak = 0.85f;

    const float Beat = 60f / Bpm;
    const float Bar = Beat * 4;
    const float Step = Beat / 4;

    static AudioClip? built;
    static readonly object gate = new();

    /// <summary>The track, rendered on the first call and shared after that.</summary>
    public static AudioClip Build()
    {
        lock (gate) return built ??= Render();
    }

    static Task<AudioClip>? ahead;
    static readonly object aheadGate = new();

    /// <summary>The track as <see cref="Build"/> makes it, rendered on a worker; the same task for every caller.</summary>
    public static Task<AudioClip> Ahead()
    {
        lock (aheadGate) return ahead ??= Task.Run(Build);
    }

    /// <summary>Seconds of the loop.</summary>
    public static float Length => Bars * Bar;

    // Chords as (bass root, three chord tones) in MIDI numbers.
    // A: Am F C G twice. B: F G Am Am, F G E E; the E major turns back into the Am of bar 1.
    static readonly int[] roots = { 45, 41, 48, 43, 45, 41, 48, 43, 41, 43, 45, 45, 41, 43, 40, 40 };
    static readonly int[][] chords =
    {
        new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 },
        new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 },
        new[] { 57, 60, 65 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 }, new[] { 57, 60, 64 },
        new[] { 57, 60, 65 }, new[] { 55, 59, 62 }, new[] { 56, 59, 64 }, new[] { 56, 59, 64 },
    };

    static readonly float[] detunes = { -0.07f, 0.07f };
    static readonly int[] arpOrder = { 0, 1, 2, 3, 4, 5, 4, 3 };

    // Lead melody as (sixteenth from the start of the loop, length in sixteenths, MIDI note).
    static readonly (int at, int len, int note)[] melody =
    {
        // Bars 5-8: the hook.
        (64, 3, 76), (67, 3, 72), (70, 2, 69), (72, 4, 72), (76, 4, 76),
        (80, 3, 77), (83, 3, 76), (86, 2, 72), (88, 8, 69),
        (96, 3, 76), (99, 3, 79), (102, 2, 84), (104, 4, 79), (108, 4, 76),
        (112, 4, 74), (116, 4, 71), (120, 4, 74), (124, 4, 79),
        // Bars 9-16: the lift.
        (128, 4, 72), (132, 2, 69), (134, 2, 72), (136, 4, 77), (140, 4, 76),
        (144, 4, 74), (148, 2, 71), (150, 2, 74), (152, 6, 79), (158, 2, 77),
        (160, 4, 76), (164, 4, 72), (168, 4, 69), (172, 4, 72),
        (176, 8, 76), (184, 4, 74), (188, 4, 72),
        (192, 4, 72), (196, 2, 69), (198, 2, 72), (200, 4, 77), (204, 4, 81),
        (208, 4, 79), (212, 4, 77), (216, 4, 74), (220, 4, 71),
        (224, 6, 71), (230, 2, 72), (232, 4, 71), (236, 4, 68),
        (240, 8, 64), (248, 2, 68), (250, 2, 71), (252, 4, 76),
    };

    /// <summary>Renders a fresh copy of the track (about 30 s of samples).</summary>
    public static AudioClip Render()
    {
        var buf = new float[Samples(Length)];
        int seed = 100;

        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * Bar;
            bool lift = bar >= 8;
            var chord = chords[bar];

            // Pad: two slightly detuned saws per chord tone, soft attack, held across the bar.
            foreach (int note in chord)
                foreach (float detune in detunes)
                {
                    var pad = new Tone(Wave.Saw, Midi(note + detune), lift ? 0.05f : 0.04f, new Adsr(0.25f, 0.6f, 0.7f, 0.45f))
                    { lowPass = 1400 };
                    Play(buf, t0, Bar - 0.2f, pad, wrap: true);
                }

            // Bass: driving eighths, root with octave jumps.
            for (int e = 0; e < 8; e++)
            {
                int note = roots[bar] + (e == 3 || e == 7 ? 12 : 0) + (e == 6 && lift ? 7 : 0);
                var bass = new Tone(Wave.Saw, Midi(note), 0.32f, new Adsr(0.004f, 0.12f, 0.55f, 0.04f))
                { lowPass = 900, lowPassEnd = 350 };
                Play(buf, t0 + e * 2 * Step, 2 * Step - 0.06f, bass, wrap: true);
                var sub = new Tone(Wave.Sine, Midi(note - 12), 0.22f, new Adsr(0.004f, 0.1f, 0.6f, 0.04f));
                Play(buf, t0 + e * 2 * Step, 2 * Step - 0.06f, sub, wrap: true);
            }

            // Arpeggio: sixteenths up and down the chord over two octaves.
            for (int s = 0; s < 16; s++)
            {
                int k = arpOrder[s % 8];
                int note = chord[k % 3] + 12 * (k / 3) + 12;
                var arp = new Tone(Wave.Square, Midi(note), lift ? 0.075f : 0.06f, new Adsr(0.002f, 0.07f, 0.25f, 0.05f))
                { duty = 0.25f, lowPass = lift ? 5200 : 3200 };
                Play(buf, t0 + s * Step, Step * 0.6f, arp, wrap: true);
            }

            // Drums: four-on-the-floor kick, snare on two and four, offbeat hats (sixteenths in the lift).
            for (int b = 0; b < 4; b++)
            {
                float at = t0 + b * Beat;
                Play(buf, at, 0.16f, new Tone(Wave.Sine, 150f, 0.75f, Adsr.Pluck(0.2f, 0.05f)) { sweepTo = 42f }, wrap: true);
                Play(buf, at, 0.006f, new Tone(Wave.Noise, 0, 0.18f, Adsr.Pluck(0.005f, 0.003f)) { lowPass = 4000, seed = seed++ }, wrap: true);
                if (b % 2 == 1)
                {
                    Play(buf, at, 0.12f, new Tone(Wave.Noise, 0, 0.32f, Adsr.Pluck(0.13f, 0.04f)) { highPass = 900, lowPass = 7000, seed = seed++ }, wrap: true);
                    Play(buf, at, 0.06f, new Tone(Wave.Triangle, 200f, 0.25f, Adsr.Pluck(0.06f, 0.02f)) { sweepTo = 150f }, wrap: true);
                }
            }
            int hats = lift ? 16 : 8;
            for (int h = 0; h < hats; h++)
            {
                bool offbeat = lift ? h % 4 == 2 : h % 2 == 1;
                float at = t0 + h * (16 / hats) * Step;
                float amp = offbeat ? 0.13f : 0.05f;
                bool open = offbeat && h == hats - (lift ? 2 : 1);
                var hat = new Tone(Wave.Noise, 0, amp, Adsr.Pluck(open ? 0.16f : 0.035f, 0.02f)) { highPass = 7000, seed = seed++ };
                Play(buf, at, open ? 0.16f : 0.035f, hat, wrap: true);
            }
            // A snare roll into the next phrase.
            if (bar % 8 == 7)
                for (int s = 12; s < 16; s++)
                    Play(buf, t0 + s * Step, 0.05f, new Tone(Wave.Noise, 0, 0.12f + 0.04f * (s - 12), Adsr.Pluck(0.07f, 0.02f))
                    { highPass = 1100, lowPass = 7000, seed = seed++ }, wrap: true);
            // Cymbal swell opening each phrase.
            if (bar % 8 == 0)
                Play(buf, t0, 1.2f, new Tone(Wave.Noise, 0, 0.09f, Adsr.Pluck(1.1f, 0.2f)) { highPass = 5000, seed = seed++ }, wrap: true);
        }

        // Lead with a dotted-eighth echo, both wrapping round the loop.
        foreach (var (at, len, note) in melody)
        {
            var lead = new Tone(Wave.Square, Midi(note), 0.13f, new Adsr(0.008f, 0.12f, 0.7f, 0.07f))
            { duty = 0.5f, lowPass = 3400, vibratoRate = 5.5f, vibratoDepth = 0.004f };
            float start = at * Step, gate = len * Step - 0.03f;
            Play(buf, start, gate, lead, wrap: true);
            Play(buf, start, gate, new Tone(Wave.Triangle, Midi(note + 12), 0.05f, lead.envelope), wrap: true);
            var echo = lead with { amplitude = 0.045f, lowPass = 2200 };
            Play(buf, start + 3 * Step, gate, echo, wrap: true);
        }

        Normalize(buf, Peak);
        return new AudioClip("music", buf, SampleRate);
    }
}
