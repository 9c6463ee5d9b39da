namespace Quillora.Platform;

/// <summary>Receives what sources ask to play; the desktop backend mixes it. Headless, nobody listens.</summary>
public interface IAudioSink
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
}

public static class AudioBus
{
    public static IAudioSink? sink
    {
        get => Engine.current.services.audio;
        set => Engine.current.services.audio = value;
    }

    /// <summary>No sound device was found: what the mixer makes reaches no speaker.</summary>
    public static bool deviceMissing
    {
        get => Engine.current.services.soundDeviceMissing;
        set => Engine.current.services.soundDeviceMissing = value;
    }
}

/// <summary>Plays a clip with volume, mute, pitch and loop; one-shots play over it.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool mute;
    public float pitch = 1f;
    public bool loop;
    public bool playOnCreate;

    bool playing;
    double position;
    float oneShotUntil;

    /// <summary>Seconds into the clip.</summary>
    public float time => (float)position;
    public bool isPlaying => playing;
    /// <summary>A one-shot is still sounding.</summary>
    public bool oneShotPlaying => oneShotUntil > Clock.unscaledTime;
    public float EffectiveVolume => mute ? 0f : Math.Clamp(volume, 0f, 1f);

    protected internal override void OnCreate() { if (playOnCreate) Play(); }

    public void Play()
    {
        if (clip == null) return;
        playing = true;
        position = 0;
        AudioBus.sink?.Play(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        AudioBus.sink?.Stop(this);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        float len = oneShot.length / Math.Max(0.01f, MathF.Abs(pitch));
        oneShotUntil = MathF.Max(oneShotUntil, Clock.unscaledTime + len);
        AudioBus.sink?.PlayOneShot(this, oneShot, volumeScale);
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnFrame()
    {
        if (!playing || clip == null) return;
        // Sound runs in real time at its pitch, whatever the game's time scale.
        position += Clock.unscaledDt * pitch;
        if (position >= clip.length)
        {
            if (loop && clip.length > 0) position %= clip.length;
            else { playing = false; position = clip.length; }
        }
    }
}
