/*
 * Tests the mixer by what comes out of it. Scene sources hold clips of one constant value,
 * host.Step advances time, and a Recorder tapped into the mixer keeps the frames so that a test
 * can read the level at a chosen moment. The host, the scenes and AudioBus.sink are shared static
 * state, so the constructor resets the engine before wiring them up and Dispose resets it again.
 * The file tests need no engine: they feed samples straight to WavWriter and AudioMeter.
 */
namespace Quillora.Platform.Tests.Audio;

/// <summary>Keeps every frame the mixer made, left channel only (the two are the same).</summary>
sealed class Recorder : IAudioTap
{
    public readonly List<short> left = new();
    public int rate;

    public void Write(ReadOnlySpan<short> frames, int rate)
    {
        this.rate = rate;
        // Samples come interleaved, left then right, so a frame is two of them.
        for (int i = 0; i < frames.Length; i += 2)
        {
            Assert.Equal(frames[i], frames[i + 1]);
            left.Add(frames[i]);
        }
    }

    /// <summary>
    /// The index is the time in seconds times the mixer's rate: at 8000 a second, 0.05 s is frame
    /// 400.
    /// </summary>
    public float At(int frame) => left[frame] / 32767f;
}

public sealed class MixerTests : IDisposable
{
    /// <summary>
    /// The rate of the test clips, not of the mixer, which runs at 8000; each clip sample therefore
    /// spans eight output frames.
    /// </summary>
    const int Rate = 1000;
    readonly Host host;
    readonly Mixer mixer = new(8000);
    readonly Recorder heard = new();

    public MixerTests()
    {
        // The reset comes before the new host, so nothing left by an earlier test is carried into
        // it.
        Host.ResetEngine();
        host = new Host();
        mixer.AddTap(heard);
        AudioBus.sink = mixer;
        host.audio = mixer;
        Scenes.Register("Empty", () => { });
        host.Boot("Empty");
    }

    public void Dispose() => Host.ResetEngine();

    /// <summary>A clip holding one value throughout, so the mix can be read off sample by sample.</summary>
    static AudioClip Level(float value, int samples, int rate = Rate) =>
        new("level", Enumerable.Repeat(value, samples).ToArray(), rate);

    static AudioSource Source(AudioClip? clip = null, float volume = 1f, bool loop = false)
    {
        var o = new SceneObject("Speaker");
        var s = o.Add(new AudioSource { clip = clip, volume = volume, loop = loop });
        World.Spawn(o);
        return s;
    }

    /// <summary>One frame of 1/10 s: 800 output frames at this mixer's rate.</summary>
    void Frame() => host.Step(0.1f);

    /// <summary>
    /// The mixer scales its sum by Headroom, so an expected level has to be scaled as well.
    /// </summary>
    static float Out(float level) => level * Mixer.Headroom;

    [Theory]
    // volume, mute, pitch, loop, clip samples (at 1000/s), heard at 0.05 s, heard at 0.15 s
    [InlineData(1f, false, 1f, false, 100, 0.5f, 0f)]    // a 0.1 s clip, once
    [InlineData(0.5f, false, 1f, false, 100, 0.25f, 0f)] // half as loud
    [InlineData(1f, true, 1f, false, 100, 0f, 0f)]       // muted
    [InlineData(1f, false, 1f, true, 100, 0.5f, 0.5f)]   // looped, still sounding
    [InlineData(1f, false, 0.5f, false, 100, 0.5f, 0.5f)] // half speed lasts 0.2 s
    [InlineData(1f, false, 2f, false, 150, 0.5f, 0f)]    // double speed: 0.15 s of clip is over in 0.075 s
    public void A_source_is_heard_at_its_volume_pitch_and_loop(float volume, bool mute, float pitch, bool loop, int samples, float at05, float at15)
    {
        var s = Source(Level(0.5f, samples), volume, loop);
        s.mute = mute;
        s.pitch = pitch;
        s.Play();
        Frame();
        Frame();
        // Two steps give frames 0 to 799 and 800 to 1599. Reading at 400 and 1200, the middle of
        // each, keeps clear of what happens at the edges.
        Assert.Equal(Out(at05), heard.At(400), 3);
        Assert.Equal(Out(at15), heard.At(1200), 3);
    }

    [Fact]
    public void One_shots_sound_over_the_source_s_own_clip_and_the_oldest_of_one_clip_gives_way()
    {
        var s = Source(Level(0.1f, 1000), loop: true);
        s.Play();
        var ding = Level(0.05f, 1000);
        s.PlayOneShot(ding, 0.5f);
        Frame();
        Assert.Equal(Out(0.1f + 0.025f), heard.At(400), 3);

        // Three more than the cap are started while the half-volume one still sounds. As the
        // oldest it must go first, so the level heard afterwards is made of full-volume ones only.
        for (int i = 0; i < Mixer.MaxOneShotsPerClip + 3; i++) s.PlayOneShot(ding);
        // The source's own looped clip is the extra voice and does not count towards the cap.
        Assert.Equal(1 + Mixer.MaxOneShotsPerClip, mixer.VoiceCount);
        Frame();
        Assert.Equal(Out(0.1f + Mixer.MaxOneShotsPerClip * 0.05f), heard.At(1200), 3);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("another clip")]
    public void A_voice_ends_with_its_source(string how)
    {
        var s = Source(Level(0.5f, 10_000), loop: true);
        s.Play();
        s.PlayOneShot(Level(0.2f, 10_000));
        Frame();
        Assert.Equal(Out(0.7f), heard.At(400), 3);
        switch (how)
        {
            case "stop": s.Stop(); break;
            case "disable": s.sceneObject.SetActive(false); break;
            case "destroy": World.Destroy(s.sceneObject); break;
            case "another clip": s.clip = Level(0.3f, 10_000); break;
        }
        Frame();
        // Stopping or changing the clip ends only the source's own voice, so the one-shot's 0.2
        // remains and the new clip's 0.3 is not heard without a Play. Disabling or destroying the
        // object silences both.
        float expected = how is "stop" or "another clip" ? Out(0.2f) : 0f;
        Assert.Equal(expected, heard.At(1200), 3);
    }

    [Fact]
    public void A_mute_fades_over_a_few_samples_rather_than_clicking()
    {
        var s = Source(Level(0.5f, 10_000), loop: true);
        s.Play();
        Frame();
        s.mute = true;
        Frame();
        // The step from full to nothing is spread out: no two neighbours differ by more than a small part of it.
        int biggest = 0;
        // The mute takes effect from frame 800, so the window opens just before it. The lower
        // bound of 1 proves that the level did move there, and the upper one allows a twentieth of
        // the whole drop per frame.
        for (int i = 790; i < 900; i++) biggest = Math.Max(biggest, Math.Abs(heard.left[i + 1] - heard.left[i]));
        Assert.InRange(biggest, 1, (int)(Out(0.5f) * 32767 / 20));
        Assert.Equal(0, heard.left[^1]);
    }

    [Fact]
    public void A_clip_at_another_rate_keeps_its_length_and_pitch()
    {
        // 0.1 s of a clip made at 22050/s, heard at the mixer's 8000/s.
        var s = Source(Level(0.5f, 2205, 22050));
        s.Play();
        Frame();
        Frame();
        int sounding = heard.left.Count(v => v != 0);
        // 2205 samples at 22050 a second last 0.1 s, which is 800 frames at 8000; one frame either
        // way is left for rounding at the ends.
        Assert.InRange(sounding, 799, 801);
    }

    [Fact]
    public void Frames_follow_the_seconds_given_with_the_fraction_carried_on()
    {
        // A step is 8000 / 60 = 133.33 frames. If the fraction were dropped each time, 60 steps
        // would give 7980 frames instead of 8000.
        for (int i = 0; i < 60; i++) host.Step(1f / 60f);
        Assert.Equal(8000, mixer.FramesMixed);
        Assert.Equal(8000, heard.left.Count);
        Assert.Equal(8000, heard.rate);

        // A sound device pulling the blocks: the frame only follows the sources.
        mixer.devicePulls = true;
        host.Step(0.5f);
        // The half second would have added 4000 frames had the step still done the mixing.
        Assert.Equal(8000, mixer.FramesMixed);
    }

    [Fact]
    public void The_loudest_pile_up_is_held_under_full_scale_and_a_quiet_mix_passes_untouched()
    {
        var quiet = Source(Level(0.4f, 10_000), loop: true);
        quiet.Play();
        Frame();
        Assert.Equal(Out(0.4f), heard.At(400), 3);
        Assert.Equal(0, mixer.FramesLimited);

        // Together with the quiet one the sources now add up to 0.4 + 6 * 0.9 = 5.8 before
        // headroom, far over full scale.
        for (int i = 0; i < 6; i++) Source(Level(0.9f, 10_000), loop: true).Play();
        Frame();
        var meter = new AudioMeter();
        meter.Write(heard.left.ToArray(), Rate);
        Assert.Equal(0, meter.Clipped);
        // The lower bound matters too: the limiter has to hold the peak just under the ceiling,
        // not turn the mix down further than needed.
        Assert.InRange(meter.Peak, Mixer.Ceiling - 0.01, Mixer.Ceiling);
        Assert.True(mixer.FramesLimited > 0);
    }
}

public sealed class AudioFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-wav-" + Guid.NewGuid().ToString("N"));

    public AudioFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A directory that cannot be deleted must not fail a test that has already passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_file_is_a_16_bit_stereo_wav_at_the_mixer_s_rate_with_every_sample_in_order()
    {
        string path = Path.Combine(dir, "out.wav");
        var blocks = new short[][] { new short[] { 1, 1, -2, -2 }, new short[] { 32767, 32767, -32768, -32768, 5, 5 } };
        // The writer is disposed before the file is read back, so the lengths in the header are
        // checked on a finished file.
        using (var w = new WavWriter(path))
            foreach (var b in blocks) w.Write(b, 48000);

        var bytes = File.ReadAllBytes(path);
        string Tag(int at) => System.Text.Encoding.ASCII.GetString(bytes, at, 4);
        int U32(int at) => BitConverter.ToInt32(bytes, at);
        int U16(int at) => BitConverter.ToUInt16(bytes, at);
        Assert.Equal(("RIFF", "WAVE", "fmt ", "data"), (Tag(0), Tag(8), Tag(12), Tag(36)));
        // The RIFF length leaves out the tag and the length field themselves, eight bytes.
        Assert.Equal(bytes.Length - 8, U32(4));
        // Format 1 is plain PCM, followed by two channels, the rate, bytes per second (48000 * 4),
        // four bytes per frame and 16 bits per sample.
        Assert.Equal((1, 2, 48000, 48000 * 4, 4, 16), (U16(20), U16(22), U32(24), U32(28), U16(32), U16(34)));
        // Ten samples over the two blocks, two bytes each.
        Assert.Equal(20, U32(40));
        var samples = new short[10];
        Buffer.BlockCopy(bytes, 44, samples, 0, 20);
        Assert.Equal(blocks.SelectMany(b => b), samples);
    }

    [Fact]
    public void The_meter_gives_peak_rms_and_the_samples_at_full_scale()
    {
        var m = new AudioMeter();
        m.Write(new short[] { 0, 0, 16384, 16384 }, 44100);
        m.Write(new short[] { -32768, -32768, 32767, 32767 }, 44100);
        Assert.Equal(1.0, m.Peak, 4);
        // Single samples are counted, not frames, and both extremes count: two at -32768 and two
        // at 32767.
        Assert.Equal(4, m.Clipped);
        // The mean runs over all eight samples of both writes, so the meter must carry its sum
        // from one to the next; the result is about 0.75.
        double rms = Math.Sqrt((2 * 16384.0 * 16384 + 2 * 32768.0 * 32768 + 2 * 32767.0 * 32767) / 8) / 32767;
        Assert.Equal(Math.Min(1, rms), m.Rms, 4);
    }
}
