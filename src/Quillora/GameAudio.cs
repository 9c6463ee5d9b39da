using System.Runtime.InteropServices;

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
    readonly List<PosixSignalRegistration> signals = new();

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
    /// listens. On a file that cannot or must not be written, null and the one-line reason.
    /// </summary>
    public static GameAudio? Open(LaunchOptions o, out string? error)
    {
        error = null;
        if (o.headless && o.audioOut == null && !o.report) return null;
        WavWriter? file = null;
        if (o.audioOut != null && (file = OpenFile(o.audioOut, out error)) == null) return null;
        var audio = new GameAudio(file);
        if (o.report) ReportFields.Add(audio.AddReport);
        if (file != null)
        {
            // However the process ends, the file's header gets its sizes: a signal still ends it as before.
            AppDomain.CurrentDomain.ProcessExit += audio.CloseFile;
            AppDomain.CurrentDomain.UnhandledException += audio.CloseFile;
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
                audio.signals.Add(PosixSignalRegistration.Create(signal, _ => file.Dispose()));
        }
        return current = audio;
    }

    /// <summary>
    /// The recording's file, checked before anything is written: a new or regular file only (never
    /// a FIFO or a device), and none of the files the game keeps in its data folder.
    /// </summary>
    static WavWriter? OpenFile(string given, out string? error)
    {
        error = null;
        string quoted = LaunchOptions.QuotePath(given);
        string full;
        try { full = Path.GetFullPath(given); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--audio-out cannot write {quoted}: {e.Message}";
            return null;
        }
        // By name first: a level's ghost not made yet, or the store through a link to the folder.
        if (KeptFiles.Clash(full) is string named)
        {
            error = $"--audio-out will not write {quoted}: {named}";
            return null;
        }
        if (!BoundedFile.OpenForWriting(full, out var handle, out var identity, out string problem))
        {
            error = $"--audio-out cannot write {quoted}: {problem}";
            return null;
        }
        // A second name of one of them: found by the file it is, before it is emptied.
        if (KeptFiles.Clash(full, identity) is string leadsTo)
        {
            handle.Dispose();
            error = $"--audio-out will not write {quoted}: {leadsTo}";
            return null;
        }
        try { return new WavWriter(full, handle); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--audio-out cannot write {quoted}: {e.Message}";
            return null;
        }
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

    void CloseFile(object? sender, EventArgs e) => file?.Dispose();

    /// <summary>Closes the file (its header gets its sizes); called once the device has stopped.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= CloseFile;
        AppDomain.CurrentDomain.UnhandledException -= CloseFile;
        foreach (var signal in signals) signal.Dispose();
        if (ReferenceEquals(AudioBus.sink, mixer)) AudioBus.sink = null;
        if (ReferenceEquals(current, this)) current = null;
        file?.Dispose();
    }
}
