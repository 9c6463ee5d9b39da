namespace Quillora.Platform;

/// <summary>Receives every block the mixer makes, in order: 16-bit stereo frames, left then right, at the mixer's rate.</summary>
public interface IAudioTap
{
    void Write(ReadOnlySpan<short> frames, int rate);
}

/// <summary>
/// The game's one mixer: it plays what audio sources ask for (volume, mute, pitch, loop,
/// one-shots over the source's own clip) into 16-bit stereo at <see cref="Rate"/>. A sound device
/// pulls blocks from its own thread, at its own rate; with none, each frame's time is mixed at
/// the end of the frame, so a headless run hears exactly what a window would.
/// </summary>
public sealed class Mixer : IAudioSink
{
    public const int DefaultRate = 44100;
    public const int Channels = 2;
    /// <summary>One-shots of one clip sounding at once; a further one takes the oldest one's place.</summary>
    public const int MaxOneShotsPerClip = 6;
    /// <summary>Output samples over which a volume change is spread, so a mute does not click.</summary>
    const int RampFrames = 64;
    /// <summary>
    /// The whole mix is scaled by this before the limiter: music, engine and a row of gold
    /// pickups together reach twice full scale.
    /// </summary>
    public const float Headroom = 0.7f;
    /// <summary>The limiter keeps every sample under this, so the output never reaches full scale.</summary>
    public const float Ceiling = 0.9f;

    sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public bool oneShot, loop, done, fresh;
        public float volumeScale, gain, target;
        public double position, step;
        public long started;
    }

    readonly object gate = new();
    readonly Dictionary<AudioSource, Voice> mainVoices = new();
    readonly List<Voice> voices = new();
    readonly Stack<Voice> freeVoices = new();
    readonly HashSet<AudioClip> clipsSeen = new();
    readonly List<IAudioTap> taps = new();
    float[] mix = new float[1024];
    readonly short[] scratch = new short[1024 * Channels];
    double owed;
    float limit = 1f, limitRelease;
    int rate;
    long serial;

    public Mixer(int rate = DefaultRate) => UseRate(rate);

    /// <summary>Output frames a second.</summary>
    public int Rate => rate;

    /// <summary>Mixes at another rate (a sound device's own); only before anything was mixed.</summary>
    public void UseRate(int samplesPerSecond)
    {
        if (samplesPerSecond < 8000 || samplesPerSecond > 384000) throw new ArgumentOutOfRangeException(nameof(samplesPerSecond));
        lock (gate)
        {
            if (FramesMixed > 0 && samplesPerSecond != rate) throw new InvalidOperationException("the mixer has already mixed at " + rate);
            rate = samplesPerSecond;
            // The limiter lets go over about a tenth of a second.
            limitRelease = 1f - MathF.Exp(-1f / (0.1f * rate));
        }
    }

    /// <summary>Set while a sound device pulls the blocks; the frame then only follows the sources.</summary>
    public volatile bool devicePulls;

    public int VoiceCount { get { lock (gate) return voices.Count; } }
    /// <summary>The most voices that sounded at once.</summary>
    public int VoicesMax { get; private set; }
    /// <summary>Distinct clips played so far.</summary>
    public int ClipsLoaded { get { lock (gate) return clipsSeen.Count; } }
    /// <summary>Stereo frames the limiter turned down.</summary>
    public long FramesLimited { get; private set; }
    /// <summary>Time spent mixing, not counting what the taps do with the blocks.</summary>
    public TimeSpan MixTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, mixTicks);
    long mixTicks;
    /// <summary>Stereo frames mixed so far.</summary>
    public long FramesMixed { get; private set; }

    public void AddTap(IAudioTap tap) { lock (gate) taps.Add(tap); }

    public void RemoveTap(IAudioTap tap) { lock (gate) taps.Remove(tap); }

    // ---------------------------------------------------------------- what the sources ask

    public void Play(AudioSource source)
    {
        lock (gate)
        {
            if (mainVoices.TryGetValue(source, out var old)) Release(old);
            if (source.clip == null) return;
            mainVoices[source] = Start(source, source.clip, false, 1f);
        }
    }

    public void Stop(AudioSource source)
    {
        lock (gate)
        {
            if (mainVoices.TryGetValue(source, out var v)) Release(v);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        lock (gate) Start(source, clip, true, Math.Max(0f, volumeScale));
    }

    Voice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (oneShot)
        {
            int count = 0;
            Voice? oldest = null;
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                if (!v.oneShot || v.clip != clip) continue;
                count++;
                if (oldest == null || v.started < oldest.started) oldest = v;
            }
            // Steal the oldest one-shot of this clip rather than grow without end.
            if (count >= MaxOneShotsPerClip && oldest != null) Release(oldest);
        }
        var voice = freeVoices.Count > 0 ? freeVoices.Pop() : new Voice();
        voice.source = source;
        voice.clip = clip;
        voice.oneShot = oneShot;
        voice.volumeScale = volumeScale;
        voice.position = 0;
        voice.done = clip.samples.Length == 0;
        voice.started = serial++;
        // Heard from the end of this frame on, at the level the frame left its source at (a source
        // started before the game mutes it in the same frame is never heard).
        voice.fresh = true;
        Follow(voice);
        voices.Add(voice);
        clipsSeen.Add(clip);
        if (voices.Count > VoicesMax) VoicesMax = voices.Count;
        return voice;
    }

    void Release(Voice v)
    {
        if (!v.oneShot && mainVoices.TryGetValue(v.source, out var m) && m == v) mainVoices.Remove(v.source);
        voices.Remove(v);
        v.source = null!;
        v.clip = null!;
        freeVoices.Push(v);
    }

    void Follow(Voice v)
    {
        var s = v.source;
        v.target = Math.Clamp(s.EffectiveVolume * v.volumeScale, 0f, 1f);
        v.step = v.clip.sampleRate / (double)rate * Math.Clamp(MathF.Abs(s.pitch), 0.05f, 4f);
        v.loop = !v.oneShot && s.loop;
    }

    /// <summary>
    /// Follows the sources once a frame: volume, mute, pitch, looping, and voices whose source is
    /// gone or stopped; with no device pulling, then mixes the frame's seconds.
    /// </summary>
    public void EndFrame(float seconds)
    {
        Update();
        if (!devicePulls) Advance(seconds);
    }

    public void Update()
    {
        lock (gate)
        {
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                if (i >= voices.Count) continue;
                var v = voices[i];
                var s = v.source;
                // A clip that ends on its own plays to its last sample, even where the source's own
                // count (at the end of the frame) has run out before this frame's block is mixed.
                if (v.done || !s.IsAlive || !s.isActiveAndEnabled || (!v.oneShot && s.clip != v.clip))
                {
                    Release(v);
                    continue;
                }
                Follow(v);
                if (v.fresh) { v.gain = v.target; v.fresh = false; }
            }
        }
    }

    // ---------------------------------------------------------------- mixing

    /// <summary>Mixes the frames that this many seconds hold (the part of a frame left over is carried on).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        owed += seconds * rate;
        long frames = (long)owed;
        owed -= frames;
        lock (gate)
        {
            while (frames > 0)
            {
                int n = (int)Math.Min(frames, scratch.Length / Channels);
                Render(scratch.AsSpan(0, n * Channels));
                frames -= n;
            }
        }
    }

    /// <summary>Fills the buffer with the next frames of the mix (stereo, interleaved) and hands them to the taps.</summary>
    public void Render(Span<short> output)
    {
        int frames = output.Length / Channels;
        lock (gate)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            if (mix.Length < frames) mix = new float[frames];
            var buf = mix.AsSpan(0, frames);
            buf.Clear();
            for (int i = 0; i < voices.Count; i++) MixVoice(voices[i], buf);
            for (int i = 0; i < frames; i++)
            {
                float x = buf[i] * Headroom;
                float a = MathF.Abs(x);
                limit += (1f - limit) * limitRelease;
                if (a * limit > Ceiling) limit = Ceiling / a;
                if (limit < 0.999f) FramesLimited++;
                short q = ToPcm(x * limit);
                output[i * Channels] = q;
                output[i * Channels + 1] = q;
            }
            for (int i = frames * Channels; i < output.Length; i++) output[i] = 0;
            FramesMixed += frames;
            mixTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            var block = (ReadOnlySpan<short>)output;
            for (int i = 0; i < taps.Count; i++) taps[i].Write(block, rate);
        }
    }

    static short ToPcm(float x)
    {
        float s = MathF.Round(x * 32767f);
        if (s > 32767f) return 32767;
        if (s < -32768f) return -32768;
        return (short)s;
    }

    static void MixVoice(Voice v, Span<float> buf)
    {
        if (v.done || v.fresh) return;
        var data = v.clip.samples;
        int n = data.Length;
        double pos = v.position, step = v.step;
        float gain = v.gain, target = v.target;
        float ramp = (target - gain) / RampFrames;
        for (int i = 0; i < buf.Length; i++)
        {
            if (gain != target)
            {
                gain += ramp;
                if ((ramp > 0 && gain > target) || (ramp < 0 && gain < target)) gain = target;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float a = data[i0];
            float b = i0 + 1 < n ? data[i0 + 1] : v.loop ? data[0] : 0f;
            buf[i] += (a + (b - a) * frac) * gain;
            pos += step;
            if (pos >= n)
            {
                if (v.loop) pos %= n;
                else { v.done = true; break; }
            }
        }
        v.position = pos;
        v.gain = gain;
    }
}
