/*
 * Turns a sound name into a playable clip, building its samples in code the first time it is asked
 * for. A request goes through TryGet to a cache shared by all callers, then to Make, which picks
 * the recipe for that name. Most recipes layer tones into a buffer with Play and pass it to Finish
 * for clean edges and level. The looping sounds skip Finish, and the two hums are computed sample
 * by sample in Drone. Nothing has to be called first, but PreloadAll moves the synthesis cost to a
 * moment of the caller's choosing.
 */
using System.Diagnostics.CodeAnalysis;
using static Quillora.Game.Content.Synth;

namespace Quillora.Game.Content;

/// <summary>
/// The game's sound effects, synthesised on first use and cached by name. One-shots start and end at
/// zero; "shield", "clock" and "engine" are seamless loops exactly one second long.
/// </summary>
public static class Sounds
{
    /// <summary>
    /// Must stay in step with the switch in Make: PreloadAll walks this list, so a name here
    /// without a recipe makes it throw. Matching is case-sensitive, as in "shieldHit".
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "pickup", "levelup", "gameover", "win", "lose", "open", "close", "cursor",
        "purchase", "shield", "clock", "crash", "shieldHit", "engine", "powerup",
    };

    /// <summary>Clips meant to play looped.</summary>
    public static readonly IReadOnlyList<string> Loops = new[] { "shield", "clock", "engine" };

    // One maker per name: a second caller waits for the first rather than synthesising again.
    static readonly Dictionary<string, Lazy<AudioClip?>> cache = new();

    /// <summary>
    /// These properties hold nothing themselves. Each read is a cache lookup under the lock, and
    /// the first read of a sound also synthesises it on the calling thread.
    /// </summary>
    public static AudioClip Pickup => Get("pickup");
    public static AudioClip LevelUp => Get("levelup");
    public static AudioClip GameOver => Get("gameover");
    public static AudioClip Win => Get("win");
    public static AudioClip Lose => Get("lose");
    public static AudioClip Open => Get("open");
    public static AudioClip Close => Get("close");
    public static AudioClip Cursor => Get("cursor");
    public static AudioClip Purchase => Get("purchase");
    public static AudioClip Shield => Get("shield");
    public static AudioClip Clock => Get("clock");
    public static AudioClip Crash => Get("crash");
    public static AudioClip ShieldHit => Get("shieldHit");
    public static AudioClip Engine => Get("engine");
    public static AudioClip PowerUp => Get("powerup");

    /// <summary>The clip of that name; an unknown name is a programming error and throws.</summary>
    public static AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new ArgumentException("no sound named " + name, nameof(name));

    /// <summary>
    /// Returns the same clip instance on each call for a name. An unknown name gives false, and its
    /// null result stays in the cache like any other entry; a null name throws from the dictionary
    /// lookup.
    /// </summary>
    public static bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip)
    {
        Lazy<AudioClip?>? made;
        lock (cache)
        {
            // Only the Lazy wrapper is created here, which is quick; the lambda does not run until
            // Value is read.
            if (!cache.TryGetValue(name, out made))
                cache[name] = made = new Lazy<AudioClip?>(() => Make(name) is { } samples ? new AudioClip(name, samples, SampleRate) : null);
        }
        // Read outside the lock, so a slow synthesis holds up only callers wanting the same name.
        // Lazy runs the maker once and keeps its outcome, including an exception, which later
        // calls would see again.
        clip = made.Value;
        return clip != null;
    }

    /// <summary>Builds every clip now, so none is made in the middle of play.</summary>
    public static void PreloadAll()
    {
        // Goes through Get rather than TryGet, so a listed name with no recipe fails here at once.
        // Calling it again only repeats lookups.
        foreach (var name in Names) Get(name);
    }

    /// <summary>
    /// Null means there is no such sound; TryGet turns that into false and Get into an exception.
    /// </summary>
    static float[]? Make(string name) => name switch
    {
        "pickup" => MakePickup(),
        "levelup" => MakeLevelUp(),
        "gameover" => MakeGameOver(),
        "win" => MakeWin(),
        "lose" => MakeLose(),
        "open" => MakeSwish(up: true),
        "close" => MakeSwish(up: false),
        "cursor" => MakeCursor(),
        "purchase" => MakePurchase(),
        "shield" => MakeShieldHum(),
        "clock" => MakeClockTicks(),
        "crash" => MakeCrash(),
        "shieldHit" => MakeShieldHit(),
        "engine" => MakeEngineHum(),
        "powerup" => MakePowerUp(),
        _ => null,
    };

    static Tone T(Wave wave, float frequency, float amplitude, Adsr envelope) => new(wave, frequency, amplitude, envelope);

    /// <summary>No offset, soft edges, then scaled to the peak.</summary>
    static float[] Finish(float[] buffer, float peak)
    {
        // The order matters. Removing the offset shifts the whole buffer, ends included, so the
        // fade must follow to bring them to zero. Scaling comes last because the earlier steps can
        // change the peak, and it leaves zeros at zero.
        RemoveDc(buffer);
        FadeEdges(buffer, 0.002f, 0.008f);
        Normalize(buffer, peak);
        return buffer;
    }

    static float[] MakePickup()
    {
        var buf = Buffer(0.24f);
        var first = T(Wave.Square, 988f, 0.5f, new Adsr(0.001f, 0.04f, 0.6f, 0.015f)); first.lowPass = 7000;
        // The second note starts at 0.055 s, just after this 0.05 s gate, so the 0.015 s release
        // overlaps it and the two notes run together without a gap.
        Play(buf, 0, 0.05f, first);
        var second = T(Wave.Square, 1319f, 0.5f, new Adsr(0.001f, 0.09f, 0.35f, 0.08f)); second.lowPass = 7000;
        Play(buf, 0.055f, 0.09f, second);
        Play(buf, 0.055f, 0.09f, T(Wave.Sine, 2638f, 0.15f, new Adsr(0.001f, 0.05f, 0.2f, 0.08f)));
        return Finish(buf, 0.8f);
    }

    static float[] MakeLevelUp()
    {
        var buf = Buffer(0.8f);
        // MIDI notes C5, E5, G5 and C6, a rising C major arpeggio stepped 0.1 s apart. The last
        // one is held longer and gets vibrato.
        float[] notes = { 72, 76, 79, 84 };
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            float gate = last ? 0.22f : 0.085f;
            var env = last ? new Adsr(0.003f, 0.1f, 0.6f, 0.17f) : new Adsr(0.002f, 0.05f, 0.5f, 0.03f);
            var lead = T(Wave.Square, Midi(notes[k]), 0.35f, env); lead.duty = 0.25f; lead.lowPass = 6000;
            if (last) { lead.vibratoRate = 7; lead.vibratoDepth = 0.006f; }
            float at = 0.1f * k;
            Play(buf, at, gate, lead);
            Play(buf, at, gate, T(Wave.Triangle, Midi(notes[k] - 12), 0.3f, env));
        }
        // Starts at 0.3 s, together with the last note (0.1 × 3). Gate plus release end it at 0.77
        // s, inside the 0.8 s buffer; lengthening either means enlarging the buffer.
        Play(buf, 0.3f, 0.22f, T(Wave.Sine, Midi(91), 0.08f, new Adsr(0.01f, 0.2f, 0.3f, 0.25f)));
        return Finish(buf, 0.85f);
    }

    static float[] MakeGameOver()
    {
        var buf = Buffer(1.2f);
        var fall = T(Wave.Saw, 440f, 0.4f, new Adsr(0.005f, 0.3f, 0.7f, 0.3f));
        fall.sweepTo = 70f; fall.lowPass = 2600; fall.lowPassEnd = 300; fall.vibratoRate = 6; fall.vibratoDepth = 0.02f;
        Play(buf, 0, 0.88f, fall);
        var under = T(Wave.Square, 330f, 0.22f, new Adsr(0.005f, 0.3f, 0.6f, 0.3f));
        under.sweepTo = 52f; under.lowPass = 1500; under.lowPassEnd = 200;
        // Starts 0.02 s late with a gate 0.02 s shorter, so both voices release at 0.88 s. 330 to
        // 52 Hz against 440 to 70 Hz keeps this voice about a fourth below throughout the fall.
        Play(buf, 0.02f, 0.86f, under);
        return Finish(buf, 0.85f);
    }

    static float[] MakeWin()
    {
        var buf = Buffer(1.5f);
        float[] run = { 67, 72, 76 };
        for (int k = 0; k < run.Length; k++)
        {
            var brass = T(Wave.Saw, Midi(run[k]), 0.3f, new Adsr(0.004f, 0.05f, 0.7f, 0.03f)); brass.lowPass = 3500;
            Play(buf, 0.1f * k, 0.08f, brass);
        }
        // Shared by the held voices so they enter right after the three-note run and stop
        // together: 0.3 + 0.78 + 0.38 s of release is 1.46 s, within the 1.5 s buffer.
        float hold = 0.78f, start = 0.3f;
        var top = T(Wave.Saw, Midi(79), 0.3f, new Adsr(0.01f, 0.2f, 0.75f, 0.38f));
        top.lowPass = 4000; top.lowPassEnd = 1800; top.vibratoRate = 6; top.vibratoDepth = 0.005f;
        Play(buf, start, hold, top);
        foreach (float n in new float[] { 72, 76 })
        {
            var chord = T(Wave.Square, Midi(n), 0.12f, new Adsr(0.02f, 0.2f, 0.7f, 0.38f)); chord.duty = 0.3f; chord.lowPass = 2500;
            Play(buf, start, hold, chord);
        }
        Play(buf, start, hold, T(Wave.Triangle, Midi(48), 0.35f, new Adsr(0.01f, 0.3f, 0.6f, 0.38f)));
        Play(buf, start, 0.05f, T(Wave.Sine, 90f, 0.4f, Adsr.Pluck(0.12f, 0.05f)) with { sweepTo = 45f });
        return Finish(buf, 0.85f);
    }

    static float[] MakeLose()
    {
        var buf = Buffer(1.0f);
        float[] notes = { 67, 66, 65 };
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            float gate = last ? 0.3f : 0.17f;
            var horn = T(Wave.Saw, Midi(notes[k]), 0.4f, new Adsr(0.03f, 0.08f, 0.75f, last ? 0.24f : 0.04f));
            horn.lowPass = 1300;
            // Only the last horn note sags, by 0.7 of a semitone from note 65 to 64.3; the sine an
            // octave below holds its pitch.
            if (last) { horn.vibratoRate = 5; horn.vibratoDepth = 0.015f; horn.sweepTo = Midi(notes[k] - 0.7f); }
            Play(buf, 0.22f * k, gate, horn);
            Play(buf, 0.22f * k, gate, T(Wave.Sine, Midi(notes[k] - 12), 0.25f, new Adsr(0.03f, 0.08f, 0.7f, last ? 0.24f : 0.04f)));
        }
        return Finish(buf, 0.8f);
    }

    /// <summary>
    /// One recipe for both directions: opening sweeps the filter from 500 to 6000 and the tone from
    /// 420 to 1250 Hz, and closing swaps the ends. Opening also swells in more slowly, while
    /// closing starts faster and trails off longer.
    /// </summary>
    static float[] MakeSwish(bool up)
    {
        var buf = Buffer(0.2f);
        var env = new Adsr(up ? 0.05f : 0.015f, 0.06f, 0.5f, up ? 0.06f : 0.1f);
        var air = T(Wave.Noise, 0, 0.7f, env);
        air.lowPass = up ? 500 : 6000; air.lowPassEnd = up ? 6000 : 500; air.highPass = 150; air.seed = up ? 11 : 12;
        Play(buf, 0, 0.1f, air);
        var tone = T(Wave.Sine, up ? 420f : 1250f, 0.3f, env); tone.sweepTo = up ? 1250f : 420f;
        Play(buf, 0, 0.1f, tone);
        return Finish(buf, 0.6f);
    }

    static float[] MakeCursor()
    {
        var buf = Buffer(0.05f);
        Play(buf, 0, 0.025f, T(Wave.Sine, 2100f, 0.6f, Adsr.Pluck(0.02f, 0.015f)));
        Play(buf, 0, 0.01f, T(Wave.Triangle, 1050f, 0.3f, Adsr.Pluck(0.01f, 0.01f)));
        return Finish(buf, 0.5f);
    }

    /// <summary>
    /// Adds to whatever is already in the buffer, so strikes can overlap. For 1319 Hz and a decay
    /// of 0.3 s, the upper partials are about 3640 Hz for 0.18 s and 7123 Hz for 0.105 s.
    /// </summary>
    static void Bell(float[] buf, float at, float frequency, float amplitude, float decay)
    {
        // Inharmonic partials, the higher ones dying faster: a struck metal sound.
        Play(buf, at, decay, T(Wave.Sine, frequency, amplitude, Adsr.Pluck(decay, 0.02f)));
        Play(buf, at, decay * 0.6f, T(Wave.Sine, frequency * 2.76f, amplitude * 0.35f, Adsr.Pluck(decay * 0.6f, 0.02f)));
        Play(buf, at, decay * 0.35f, T(Wave.Sine, frequency * 5.4f, amplitude * 0.15f, Adsr.Pluck(decay * 0.35f, 0.02f)));
    }

    static float[] MakePurchase()
    {
        var buf = Buffer(0.6f);
        var clack = T(Wave.Noise, 0, 0.5f, Adsr.Pluck(0.025f, 0.01f)); clack.highPass = 2500; clack.seed = 21;
        Play(buf, 0, 0.03f, clack);
        Bell(buf, 0.03f, 1319f, 0.45f, 0.3f);
        // Struck while the first bell is still ringing, which lasts past 0.33 s.
        Bell(buf, 0.13f, 1976f, 0.45f, 0.42f);
        var jingle = T(Wave.Noise, 0, 0.12f, Adsr.Pluck(0.12f, 0.03f)); jingle.highPass = 6000; jingle.seed = 22;
        Play(buf, 0.13f, 0.15f, jingle);
        return Finish(buf, 0.8f);
    }

    static float[] MakePowerUp()
    {
        // A quick rising sweep with a shimmer on top: a power-up, not a coin.
        var buf = Buffer(0.5f);
        var sweep = T(Wave.Triangle, 440f, 0.5f, new Adsr(0.005f, 0.1f, 0.7f, 0.2f)); sweep.sweepTo = 1760f;
        Play(buf, 0, 0.25f, sweep);
        var shimmer = T(Wave.Sine, 2637f, 0.2f, new Adsr(0.002f, 0.05f, 0.4f, 0.15f)); shimmer.vibratoRate = 18; shimmer.vibratoDepth = 0.02f;
        // Enters partway through the sweep, and both finish at 0.45 s: 0.25 + 0.2 and 0.12 + 0.18
        // + 0.15.
        Play(buf, 0.12f, 0.18f, shimmer);
        return Finish(buf, 0.75f);
    }

    /// <summary>
    /// 110 and 111 Hz drift in and out of phase once per second, giving a slow beat that still fits
    /// the loop exactly. Any replacement frequency must also be a whole number.
    /// </summary>
    static float[] MakeShieldHum() =>
        Drone(stackalloc int[] { 110, 111, 220, 331, 440, 662 }, stackalloc float[] { 0.5f, 0.35f, 0.25f, 0.12f, 0.08f, 0.04f }, 4, 0.2f, 0.6f);

    // A low, rough drone under the run.
    static float[] MakeEngineHum() =>
        Drone(stackalloc int[] { 55, 56, 110, 165, 220, 330 }, stackalloc float[] { 0.5f, 0.4f, 0.3f, 0.15f, 0.1f, 0.05f }, 8, 0.15f, 0.32f);

    /// <summary>
    /// One second of whole-hertz partials with a whole-hertz swell: every one completes its cycles,
    /// so the loop is seamless.
    /// </summary>
    static float[] Drone(ReadOnlySpan<int> freqs, ReadOnlySpan<float> amps, int swellHz, float swellDepth, float peak)
    {
        // Both the buffer length and the modulus for the phases, so the two cannot drift apart.
        // The products below are int, so a frequency times the sample rate must stay within int
        // range.
        int n = SampleRate;
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            float s = 0;
            // Phase in whole samples modulo the second: exact, so sample n would equal sample 0.
            for (int k = 0; k < freqs.Length; k++)
                s += amps[k] * MathF.Sin(MathF.Tau * (freqs[k] * i % n) / n);
            // Moves between 1 and 1 − 2 × swellDepth: a depth of 0.2 dips to 0.6. It starts at its
            // loudest and is back there when the loop restarts.
            float swell = 1f - swellDepth + swellDepth * MathF.Cos(MathF.Tau * (swellHz * i % n) / n);
            buf[i] = s * swell;
        }
        // Finish is not used, since its edge fades would cause a dip in level at every repeat.
        Normalize(buf, peak);
        return buf;
    }

    static float[] MakeClockTicks()
    {
        // Tick and tock each die out well before the next, and the second ends in silence: it loops cleanly.
        var buf = Buffer(1.0f);
        // Half a second apart, also across the seam: from 0.55 s to the next pass's 0.05 s is
        // again 0.5 s. Moving one alone makes the ticking uneven.
        foreach (var (at, pitch) in new[] { (0.05f, 2400f), (0.55f, 1700f) })
        {
            Play(buf, at, 0.03f, T(Wave.Sine, pitch, 0.5f, Adsr.Pluck(0.03f, 0.01f)));
            Play(buf, at, 0.02f, T(Wave.Sine, pitch / 2, 0.3f, Adsr.Pluck(0.02f, 0.01f)));
            var click = T(Wave.Noise, 0, 0.35f, Adsr.Pluck(0.008f, 0.004f)); click.highPass = 3500; click.seed = (int)pitch;
            Play(buf, at, 0.008f, click);
        }
        Normalize(buf, 0.7f);
        return buf;
    }

    static float[] MakeCrash()
    {
        var buf = Buffer(0.6f);
        // With a sustain of zero the noise has died away by about 0.45 s, before its 0.5 s gate
        // closes.
        var burst = T(Wave.Noise, 0, 0.8f, new Adsr(0.001f, 0.45f, 0, 0.09f));
        burst.lowPass = 9000; burst.lowPassEnd = 250; burst.seed = 31;
        Play(buf, 0, 0.5f, burst);
        var grit = T(Wave.Noise, 1800f, 0.35f, Adsr.Pluck(0.25f, 0.05f)); grit.lowPass = 3000; grit.seed = 32;
        Play(buf, 0, 0.3f, grit);
        var thump = T(Wave.Sine, 130f, 0.9f, Adsr.Pluck(0.3f, 0.05f)); thump.sweepTo = 32f;
        Play(buf, 0, 0.3f, thump);
        return Finish(buf, 0.9f);
    }

    static float[] MakeShieldHit()
    {
        var buf = Buffer(0.4f);
        float f = 620f;
        Span<float> ratios = stackalloc float[] { 1f, 2.76f, 5.4f, 8.9f };
        for (int k = 0; k < ratios.Length; k++)
        {
            // Higher partials are both shorter and quieter: 0.34, 0.17, 0.113 and 0.085 s, with
            // amplitudes 0.5, 0.25, 0.167 and 0.125.
            float decay = 0.34f / (1 + k);
            var partial = T(Wave.Sine, f * ratios[k], 0.5f / (1 + k), Adsr.Pluck(decay, 0.03f));
            // Each partial drops by the same 4%, so the ratios between them hold while the whole
            // strike bends downward.
            partial.sweepTo = f * ratios[k] * 0.96f;
            Play(buf, 0, decay, partial);
        }
        var zap = T(Wave.Noise, 0, 0.4f, Adsr.Pluck(0.04f, 0.01f)); zap.highPass = 2000; zap.seed = 41;
        Play(buf, 0, 0.05f, zap);
        var sub = T(Wave.Square, 155f, 0.2f, Adsr.Pluck(0.12f, 0.03f)); sub.lowPass = 900; sub.sweepTo = 110f;
        Play(buf, 0, 0.15f, sub);
        return Finish(buf, 0.85f);
    }
}
