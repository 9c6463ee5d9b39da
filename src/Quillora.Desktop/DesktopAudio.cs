using Quillora.Platform;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>
/// Plays what audio sources ask for through the library's mixer. Each clip is uploaded once;
/// every voice plays an alias of it, so one clip can sound several times over itself.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioSink, IDisposable
{
    /// <summary>One-shots of one clip sounding at once; a further one takes the oldest one's place.</summary>
    public const int MaxOneShotsPerClip = 6;

    sealed class ClipSounds
    {
        public Sound baseSound;
        public bool valid;
        public readonly Stack<Sound> freeAliases = new();
        public int oneShots;
    }

    sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public ClipSounds sounds = null!;
        public Sound sound;
        public bool oneShot;
        public float volumeScale;
        public long started;
    }

    readonly Dictionary<AudioClip, ClipSounds> clips = new();
    readonly Dictionary<AudioSource, Voice> mainVoices = new();
    readonly List<Voice> voices = new();
    readonly Stack<Voice> freeVoices = new();
    long serial;

    /// <summary>Voices sounding now (tests and the report).</summary>
    public int VoiceCount => voices.Count;
    /// <summary>Clips uploaded so far.</summary>
    public int ClipsLoaded { get; private set; }
    /// <summary>The most voices that sounded at once.</summary>
    public int VoicesMax { get; private set; }

    ClipSounds? SoundsOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs)) return cs.valid ? cs : null;
        cs = new ClipSounds();
        clips[clip] = cs;
        if (clip.samples.Length == 0) return null;
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            cs.baseSound = Raylib.LoadSoundFromWave(wave);
        }
        cs.valid = Raylib.IsSoundValid(cs.baseSound);
        if (cs.valid) ClipsLoaded++;
        return cs.valid ? cs : null;
    }

    Voice? Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var cs = SoundsOf(clip);
        if (cs == null) return null;
        if (oneShot && cs.oneShots >= MaxOneShotsPerClip)
        {
            // Steal the oldest one-shot of this clip rather than grow without end.
            Voice? oldest = null;
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                if (v.oneShot && v.sounds == cs && (oldest == null || v.started < oldest.started)) oldest = v;
            }
            if (oldest != null) Release(oldest);
        }
        var voice = freeVoices.Count > 0 ? freeVoices.Pop() : new Voice();
        voice.source = source;
        voice.clip = clip;
        voice.sounds = cs;
        voice.sound = cs.freeAliases.Count > 0 ? cs.freeAliases.Pop() : Raylib.LoadSoundAlias(cs.baseSound);
        voice.oneShot = oneShot;
        voice.volumeScale = volumeScale;
        voice.started = serial++;
        if (oneShot) cs.oneShots++;
        voices.Add(voice);
        if (voices.Count > VoicesMax) VoicesMax = voices.Count;
        Apply(voice);
        Raylib.PlaySound(voice.sound);
        return voice;
    }

    void Release(Voice v)
    {
        Raylib.StopSound(v.sound);
        v.sounds.freeAliases.Push(v.sound);
        if (v.oneShot) v.sounds.oneShots--;
        else if (mainVoices.TryGetValue(v.source, out var m) && m == v) mainVoices.Remove(v.source);
        voices.Remove(v);
        v.source = null!;
        v.clip = null!;
        v.sounds = null!;
        freeVoices.Push(v);
    }

    static void Apply(Voice v)
    {
        var s = v.source;
        Raylib.SetSoundVolume(v.sound, Math.Clamp(s.EffectiveVolume * v.volumeScale, 0f, 1f));
        Raylib.SetSoundPitch(v.sound, Math.Clamp(MathF.Abs(s.pitch), 0.05f, 4f));
    }

    public void Play(AudioSource source)
    {
        if (mainVoices.TryGetValue(source, out var old)) Release(old);
        if (source.clip == null) return;
        var v = Start(source, source.clip, false, 1f);
        if (v != null) mainVoices[source] = v;
    }

    public void Stop(AudioSource source)
    {
        if (mainVoices.TryGetValue(source, out var v)) Release(v);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        Start(source, clip, true, Math.Max(0f, volumeScale));
    }

    /// <summary>Follows the sources once a frame: volume, mute, pitch, looping, and voices whose source is gone.</summary>
    public void Update()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            var v = voices[i];
            var s = v.source;
            if (!s.IsAlive || !s.isActiveAndEnabled) { Release(v); continue; }
            bool sounding = Raylib.IsSoundPlaying(v.sound);
            if (v.oneShot)
            {
                if (!sounding) { Release(v); continue; }
            }
            else
            {
                if (!s.isPlaying || s.clip != v.clip) { Release(v); continue; }
                // A looping voice that ran out starts over.
                if (!sounding)
                {
                    if (s.loop) Raylib.PlaySound(v.sound);
                    else continue;
                }
            }
            Apply(v);
        }
    }

    public void Dispose()
    {
        for (int i = voices.Count - 1; i >= 0; i--) Release(voices[i]);
        foreach (var cs in clips.Values)
        {
            while (cs.freeAliases.Count > 0) Raylib.UnloadSoundAlias(cs.freeAliases.Pop());
            if (cs.valid) Raylib.UnloadSound(cs.baseSound);
        }
        clips.Clear();
        mainVoices.Clear();
        freeVoices.Clear();
    }
}
