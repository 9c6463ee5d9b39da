namespace Quillora.Game.Content;

/// <summary>
/// A small mono synthesiser writing float samples at 44100 Hz. Voices add into a buffer without any
/// limiting; <see cref="Normalize"/> scales the finished mix so that nothing clips.
/// Deterministic: noise comes from a Random seeded per voice.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public enum Wave { Sine, Square, Saw, Triangle, Noise }

    /// <summary>Attack, decay and release in seconds; sustain level 0..1. The note is held for its gate time,
    /// then releases to exactly zero.</summary>
    public readonly struct Adsr
    {
        public readonly float attack, decay, sustain, release;

        public Adsr(float attack, float decay, float sustain, float release)
        {
            // A few samples of attack and release at least, so no note starts or stops with a click.
            this.attack = MathF.Max(attack, 0.0005f);
            this.decay = MathF.Max(decay, 0.0001f);
            this.sustain = Math.Clamp(sustain, 0f, 1f);
            this.release = MathF.Max(release, 0.001f);
        }

        /// <summary>Envelope level at t seconds after the note starts, for a note held for gate seconds.</summary>
        public float Level(float t, float gate)
        {
            if (t <= 0) return 0;
            if (t < gate) return Held(t);
            float r = (t - gate) / release;
            if (r >= 1) return 0;
            float k = 1 - r;
            return Held(gate) * k * k;
        }

        float Held(float t)
        {
            if (t < attack) return t / attack;
            float d = (t - attack) / decay;
            if (d >= 1) return sustain;
            float k = 1 - d;
            return sustain + (1 - sustain) * k * k;
        }

        /// <summary>Short percussive note: fast attack, decays to silence while held.</summary>
        public static Adsr Pluck(float decay, float release = 0.02f) => new(0.001f, decay, 0, release);
    }

    /// <summary>What one voice plays. Zero for an optional value means off.</summary>
    public struct Tone
    {
        public Wave wave;
        /// <summary>Hz. For noise: a rate above 0 holds each random value for one cycle (a grittier, lower noise).</summary>
        public float frequency;
        /// <summary>Frequency at the end of the note; the sweep is exponential. 0 keeps the pitch.</summary>
        public float sweepTo;
        public float amplitude;
        /// <summary>Square wave duty cycle, 0..1 (0.5 when left at 0).</summary>
        public float duty;
        public Adsr envelope;
        public float vibratoRate, vibratoDepth;
        /// <summary>One-pole low-pass cutoff in Hz, swept exponentially to lowPassEnd if that is set.</summary>
        public float lowPass, lowPassEnd;
        /// <summary>One-pole high-pass cutoff in Hz.</summary>
        public float highPass;
        public int seed;

        public Tone(Wave wave, float frequency, float amplitude, Adsr envelope)
        {
            this.wave = wave; this.frequency = frequency; this.amplitude = amplitude; this.envelope = envelope;
            sweepTo = 0; duty = 0.5f; vibratoRate = 0; vibratoDepth = 0; lowPass = 0; lowPassEnd = 0; highPass = 0; seed = 1;
        }
    }

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    public static float Seconds(int samples) => samples / (float)SampleRate;

    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Samples a note takes: its gate plus its release.</summary>
    public static int NoteLength(float gate, in Adsr envelope) => (int)MathF.Ceiling((gate + envelope.release) * SampleRate);

    /// <summary>
    /// Adds one note into the buffer, starting at startSeconds and held for gate seconds, then released.
    /// In a looping buffer (wrap) whatever runs past the end continues at the start. Returns the index after
    /// its last sample (unwrapped).
    /// </summary>
    public static int Play(float[] buffer, float startSeconds, float gate, in Tone tone, bool wrap = false)
        => PlayAt(buffer, Samples(startSeconds), gate, tone, wrap);

    public static int PlayAt(float[] buffer, int start, float gate, in Tone tone, bool wrap = false)
    {
        int length = NoteLength(gate, tone.envelope);
        int n = buffer.Length;
        if (n == 0) return start + length;
        var env = tone.envelope;
        float dt = 1f / SampleRate;

        float freq = tone.frequency;
        float freqStep = tone.sweepTo > 0 && freq > 0 ? MathF.Pow(tone.sweepTo / freq, 1f / length) : 1f;
        float duty = tone.duty > 0 && tone.duty < 1 ? tone.duty : 0.5f;
        float squareDc = 2 * duty - 1;

        float cutoff = tone.lowPass;
        float cutoffStep = tone.lowPassEnd > 0 && cutoff > 0 ? MathF.Pow(tone.lowPassEnd / cutoff, 1f / length) : 1f;
        float hpA = tone.highPass > 0 ? OnePole(tone.highPass) : 0;
        float lpA = cutoff > 0 ? OnePole(cutoff) : 0;
        float lp = 0, hpLow = 0;

        Random? rng = tone.wave == Wave.Noise ? new Random(tone.seed) : null;
        float held = 0;
        float phase = 0, vibPhase = 0;
        float vibStep = tone.vibratoRate * dt;

        for (int i = 0; i < length; i++)
        {
            int index = start + i;
            if (wrap) { index %= n; if (index < 0) index += n; }
            else if (index >= n) break;
            else if (index < 0) { Advance(ref phase, freq, dt); freq *= freqStep; cutoff *= cutoffStep; continue; }

            float f = freq;
            if (tone.vibratoDepth > 0)
            {
                f *= 1 + tone.vibratoDepth * MathF.Sin(vibPhase * MathF.Tau);
                vibPhase += vibStep; if (vibPhase >= 1) vibPhase -= 1;
            }
            float pd = f * dt;
            float s;
            switch (tone.wave)
            {
                case Wave.Sine: s = MathF.Sin(phase * MathF.Tau); break;
                case Wave.Square:
                    s = (phase < duty ? 1f : -1f) + PolyBlep(phase, pd) - PolyBlep(Frac(phase + 1 - duty), pd) - squareDc;
                    break;
                case Wave.Saw: s = 2 * phase - 1 - PolyBlep(phase, pd); break;
                case Wave.Triangle: s = 4 * MathF.Abs(phase - 0.5f) - 1; break;
                default:
                    if (f <= 0 || phase + pd >= 1 || i == 0) held = rng!.NextSingle() * 2 - 1;
                    s = held;
                    break;
            }
            phase += pd;
            if (phase >= 1) phase -= MathF.Floor(phase);

            if (cutoff > 0)
            {
                // The swept coefficient is refreshed every 32 samples: cheap and still smooth.
                if (cutoffStep != 1f && (i & 31) == 0) lpA = OnePole(cutoff);
                lp += lpA * (s - lp);
                s = lp;
                cutoff *= cutoffStep;
            }
            if (hpA > 0)
            {
                hpLow += hpA * (s - hpLow);
                s -= hpLow;
            }
            buffer[index] += s * tone.amplitude * env.Level(i * dt, gate);
            freq *= freqStep;
        }
        return start + length;
    }

    static void Advance(ref float phase, float freq, float dt)
    {
        phase += freq * dt;
        if (phase >= 1) phase -= MathF.Floor(phase);
    }

    static float Frac(float x) => x - MathF.Floor(x);

    static float OnePole(float cutoff) => 1f - MathF.Exp(-MathF.Tau * MathF.Min(cutoff, SampleRate * 0.45f) / SampleRate);

    /// <summary>Softens the step of a square or saw so high notes do not alias into hiss.</summary>
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Adds src × gain into dest from offset on; in a looping dest (wrap) the overflow continues at its start.</summary>
    public static void Mix(float[] dest, float[] src, int offset, float gain = 1f, bool wrap = false)
    {
        int n = dest.Length;
        if (n == 0) return;
        for (int i = 0; i < src.Length; i++)
        {
            int index = offset + i;
            if (wrap) { index %= n; if (index < 0) index += n; }
            else if (index < 0) continue;
            else if (index >= n) break;
            dest[index] += src[i] * gain;
        }
    }

    /// <summary>
    /// One-pole low-pass over the whole buffer, in place. A looping buffer (circular) is run once to settle
    /// the filter on its own tail first, so the seam stays continuous.
    /// </summary>
    public static void LowPass(float[] buffer, float cutoffHz, bool circular = false)
    {
        float a = OnePole(cutoffHz), y = 0;
        if (circular) foreach (var x in buffer) y += a * (x - y);
        for (int i = 0; i < buffer.Length; i++) { y += a * (buffer[i] - y); buffer[i] = y; }
    }

    /// <summary>One-pole high-pass (the signal less its low-pass), in place.</summary>
    public static void HighPass(float[] buffer, float cutoffHz, bool circular = false)
    {
        float a = OnePole(cutoffHz), y = 0;
        if (circular) foreach (var x in buffer) y += a * (x - y);
        for (int i = 0; i < buffer.Length; i++) { y += a * (buffer[i] - y); buffer[i] -= y; }
    }

    /// <summary>Subtracts the mean so the clip carries no offset.</summary>
    public static void RemoveDc(float[] buffer)
    {
        if (buffer.Length == 0) return;
        double sum = 0;
        foreach (var x in buffer) sum += x;
        float mean = (float)(sum / buffer.Length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    /// <summary>Ramps the first and last stretch to zero (the end samples become exactly 0).</summary>
    public static void FadeEdges(float[] buffer, float fadeInSeconds, float fadeOutSeconds)
    {
        int n = buffer.Length;
        if (n == 0) return;
        int fi = Math.Min(n, Math.Max(1, Samples(fadeInSeconds)));
        int fo = Math.Min(n, Math.Max(1, Samples(fadeOutSeconds)));
        for (int i = 0; i < fi; i++) buffer[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) buffer[n - 1 - i] *= i / (float)fo;
    }

    public static float Peak(float[] buffer)
    {
        float peak = 0;
        foreach (var x in buffer) { float a = MathF.Abs(x); if (a > peak) peak = a; }
        return peak;
    }

    /// <summary>
    /// Scales the buffer so that its loudest sample is exactly peak (at most 1): never clips, only scales.
    /// A silent buffer stays silent. Returns the factor used.
    /// </summary>
    public static float Normalize(float[] buffer, float peak)
    {
        peak = Math.Clamp(peak, 0f, 1f);
        float current = Peak(buffer);
        if (current <= 0 || float.IsNaN(current)) return 1;
        float k = peak / current;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        // Rounding may leave a sample a hair over 1; scaling again keeps the promise without clipping.
        if (Peak(buffer) > 1f)
        {
            float again = 1f / Peak(buffer);
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= again;
            k *= again;
        }
        return k;
    }
}
