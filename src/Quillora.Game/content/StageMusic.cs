using static Quillora.Game.Content.Synth;

namespace Quillora.Game.Content;

/// <summary>
/// The loops of the two later stages, each in a world of its own: "Frost" a cool, airy loop in
/// E minor at 112 beats a minute with bell arpeggios; "Void" a dark, driving loop in D minor at
/// 138 with a pulsing bass. Both are eight bars played twice (the second time fuller) and wrap
/// at the loop point like the main track.
/// </summary>
public static class StageMusic
{
    /// <summary>One stage's arrangement: a progression of bars and the voices that play it.</summary>
    public sealed class Arrangement
    {
        public string name = "";
        public float bpm;
        /// <summary>Bass root of each of the eight bars (MIDI).</summary>
        public int[] roots = Array.Empty<int>();
        /// <summary>Three chord tones of each bar (MIDI).</summary>
        public int[][] chords = Array.Empty<int[]>();
        /// <summary>Lead notes as (sixteenth within the eight bars, length in sixteenths, MIDI note).</summary>
        public (int at, int len, int note)[] lead = Array.Empty<(int, int, int)>();
        public Wave padWave, arpWave, leadWave;
        /// <summary>Sixteenths between arpeggio notes (2: eighths, 1: sixteenths).</summary>
        public int arpStep = 2;
        /// <summary>Bass notes a bar (8: eighths, 16: a sixteenth pulse).</summary>
        public int bassPulse = 8;
        /// <summary>Kick on every beat, or on one and three only.</summary>
        public bool fourOnTheFloor = true;
        public float brightness = 3000f;
    }

    public static readonly Arrangement Frost = new()
    {
        name = "frost",
        bpm = 112f,
        roots = new[] { 40, 36, 43, 38, 40, 36, 38, 35 },
        chords = new[]
        {
            new[] { 64, 67, 71 }, new[] { 60, 64, 67 }, new[] { 62, 67, 71 }, new[] { 62, 66, 69 },
            new[] { 64, 67, 71 }, new[] { 60, 64, 67 }, new[] { 62, 66, 69 }, new[] { 63, 66, 71 },
        },
        lead = new (int, int, int)[]
        {
            (0, 6, 83), (6, 2, 81), (8, 8, 79), (16, 6, 76), (22, 2, 79), (24, 8, 78),
            (32, 4, 79), (36, 4, 81), (40, 8, 83), (48, 6, 81), (54, 2, 79), (56, 8, 78),
            (64, 6, 83), (70, 2, 86), (72, 8, 88), (80, 6, 84), (86, 2, 83), (88, 8, 79),
            (96, 4, 81), (100, 4, 79), (104, 8, 78), (112, 8, 75), (120, 8, 78),
        },
        padWave = Wave.Triangle, arpWave = Wave.Sine, leadWave = Wave.Triangle,
        arpStep = 2, bassPulse = 8, fourOnTheFloor = false, brightness = 4200f,
    };

    public static readonly Arrangement Void = new()
    {
        name = "void",
        bpm = 138f,
        roots = new[] { 38, 34, 41, 36, 38, 34, 36, 37 },
        chords = new[]
        {
            new[] { 62, 65, 69 }, new[] { 58, 62, 65 }, new[] { 60, 65, 69 }, new[] { 60, 64, 67 },
            new[] { 62, 65, 69 }, new[] { 58, 62, 65 }, new[] { 60, 64, 67 }, new[] { 61, 64, 69 },
        },
        lead = new (int, int, int)[]
        {
            (0, 2, 74), (3, 2, 77), (6, 2, 81), (8, 6, 79), (16, 2, 74), (19, 2, 77), (22, 2, 82), (24, 6, 81),
            (32, 2, 77), (35, 2, 81), (38, 2, 84), (40, 6, 82), (48, 4, 79), (52, 4, 76), (56, 8, 73),
            (64, 2, 74), (67, 2, 77), (70, 2, 81), (72, 6, 86), (80, 2, 84), (83, 2, 82), (86, 2, 81), (88, 6, 77),
            (96, 4, 79), (100, 4, 81), (104, 4, 82), (108, 4, 84), (112, 8, 85), (120, 8, 81),
        },
        padWave = Wave.Saw, arpWave = Wave.Square, leadWave = Wave.Saw,
        arpStep = 1, bassPulse = 16, fourOnTheFloor = true, brightness = 2600f,
    };

    static readonly Dictionary<string, Task<AudioClip>> ahead = new();

    /// <summary>The loop rendered on a worker, once; the same task for every caller.</summary>
    public static Task<AudioClip> Ahead(Arrangement a)
    {
        lock (ahead)
        {
            if (!ahead.TryGetValue(a.name, out var task)) ahead[a.name] = task = Task.Run(() => Render(a));
            return task;
        }
    }

    /// <summary>Seconds of an arrangement's loop (sixteen bars).</summary>
    public static float Length(Arrangement a) => 16 * 4 * 60f / a.bpm;

    public static AudioClip Render(Arrangement a)
    {
        float beat = 60f / a.bpm, bar = beat * 4, step = beat / 4;
        var buf = new float[Samples(Length(a))];
        int seed = 300;
        for (int pass = 0; pass < 2; pass++)
        {
            bool full = pass == 1;
            for (int b = 0; b < 8; b++)
            {
                float t0 = (pass * 8 + b) * bar;
                Bar(buf, a, b, t0, bar, step, full, ref seed);
            }
            foreach (var (at, len, note) in a.lead)
            {
                var lead = new Tone(a.leadWave, Midi(note), full ? 0.12f : 0.09f, new Adsr(0.01f, 0.15f, 0.6f, 0.12f))
                { lowPass = a.brightness, vibratoRate = 5f, vibratoDepth = 0.005f };
                float start = pass * 8 * bar + at * step;
                Play(buf, start, len * step - 0.03f, lead, wrap: true);
                // A quiet echo a dotted eighth later gives both loops their space.
                Play(buf, start + 3 * step, len * step - 0.03f, lead with { amplitude = 0.04f, lowPass = a.brightness * 0.6f }, wrap: true);
            }
        }
        Normalize(buf, MusicTrack.Peak);
        return new AudioClip("music " + a.name, buf, SampleRate);
    }

    static void Bar(float[] buf, Arrangement a, int b, float t0, float bar, float step, bool full, ref int seed)
    {
        var chord = a.chords[b];
        foreach (int note in chord)
        {
            var pad = new Tone(a.padWave, Midi(note), full ? 0.05f : 0.04f, new Adsr(0.4f, 0.8f, 0.65f, 0.6f)) { lowPass = a.brightness * 0.45f };
            Play(buf, t0, bar - 0.25f, pad, wrap: true);
        }

        float pulse = bar / a.bassPulse;
        for (int i = 0; i < a.bassPulse; i++)
        {
            int note = a.roots[b] + (a.bassPulse == 8 && i % 4 == 2 ? 7 : 0);
            var bass = new Tone(Wave.Saw, Midi(note), a.bassPulse == 16 ? 0.24f : 0.3f, new Adsr(0.003f, 0.09f, 0.5f, 0.03f))
            { lowPass = 800, lowPassEnd = 300 };
            Play(buf, t0 + i * pulse, pulse * 0.8f, bass, wrap: true);
        }

        for (int s = 0; s < 16; s += a.arpStep)
        {
            int k = (s / a.arpStep) % 6;
            int note = chord[k % 3] + 12 * (1 + k / 3);
            var arp = new Tone(a.arpWave, Midi(note), full ? 0.07f : 0.055f, Adsr.Pluck(a.arpWave == Wave.Sine ? 0.35f : 0.08f, 0.05f))
            { duty = 0.3f, lowPass = a.brightness };
            Play(buf, t0 + s * step, step * a.arpStep * 0.7f, arp, wrap: true);
        }

        for (int beatIndex = 0; beatIndex < 4; beatIndex++)
        {
            float at = t0 + beatIndex * 4 * step;
            if (a.fourOnTheFloor || beatIndex % 2 == 0)
                Play(buf, at, 0.15f, new Tone(Wave.Sine, 140f, 0.7f, Adsr.Pluck(0.22f, 0.05f)) { sweepTo = 40f }, wrap: true);
            if (beatIndex % 2 == 1)
                Play(buf, at, 0.1f, new Tone(Wave.Noise, 0, full ? 0.3f : 0.22f, Adsr.Pluck(0.12f, 0.04f)) { highPass = 1200, lowPass = 6500, seed = seed++ }, wrap: true);
            // Hats on the offbeats; the full pass doubles them.
            int hats = full ? 2 : 1;
            for (int h = 0; h < hats; h++)
            {
                float hatAt = at + (2 + h * 1) * step - (hats == 2 ? step : 0);
                Play(buf, hatAt, 0.03f, new Tone(Wave.Noise, 0, 0.08f, Adsr.Pluck(0.03f, 0.02f)) { highPass = 7500, seed = seed++ }, wrap: true);
            }
        }
    }
}
