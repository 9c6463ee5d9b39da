namespace Quillora;

/// <summary>
/// The game's sound output for one process: the mixer, the file it is recorded to
/// (--audio-out) and its loudness for the report.
/// </summary>
public sealed class GameAudio : IDisposable
{
    public readonly Mixer mixer = new();
    public readonly AudioMeter meter = new();
    public readonly WavWriter? file;

    /// <summary>This process's output, if any listens.</summary>
    public static GameAudio? current;

    GameAudio(WavWriter? file)
    {
        this.file = file;
        mixer.AddTap(meter);
        if (file != null) mixer.AddTap(file);
    }

    /// <summary>
    /// The output the options ask for: a window always mixes; headless, only a file or a report
    /// listens. On a file that cannot be written, null and the one-line reason.
    /// </summary>
    public static GameAudio? Open(LaunchOptions o, out string? error)
    {
        error = null;
        if (o.headless && o.audioOut == null && !o.report) return null;
        WavWriter? file = null;
        if (o.audioOut != null)
        {
            try { file = new WavWriter(Path.GetFullPath(o.audioOut)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"--audio-out cannot write {o.audioOut}: {e.Message}";
                return null;
            }
        }
        var audio = new GameAudio(file);
        if (o.report) ReportFields.Add(audio.AddReport);
        return current = audio;
    }

    /// <summary>The sources of a headless host play through this mixer, mixed as its frames pass.</summary>
    public void Attach(Host host)
    {
        AudioBus.sink = mixer;
        host.audio = mixer;
    }

    void AddReport(List<KeyValuePair<string, object>> list)
    {
        list.Add(new("audioRate", mixer.Rate));
        list.Add(new("audioPeak", Math.Round(meter.Peak, 4)));
        list.Add(new("audioRms", Math.Round(meter.Rms, 4)));
        list.Add(new("audioClipped", meter.Clipped));
        int frames = Math.Max(1, Clock.frameCount);
        list.Add(new("audioMixMsPerFrame", Math.Round(mixer.MixTime.TotalMilliseconds / frames, 5)));
        if (file != null) list.Add(new("audioFileMsPerFrame", Math.Round(file.WriteTime.TotalMilliseconds / frames, 5)));
        // How much of the output the limiter had to turn down, in 0..1.
        list.Add(new("audioLimited", mixer.FramesMixed == 0 ? 0.0 : Math.Round(mixer.FramesLimited / (double)mixer.FramesMixed, 4)));
    }

    /// <summary>Closes the file (its header gets its sizes); called once the device has stopped.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(AudioBus.sink, mixer)) AudioBus.sink = null;
        if (ReferenceEquals(current, this)) current = null;
        file?.Dispose();
    }
}
