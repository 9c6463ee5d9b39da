/*
 * Runs the program as a separate process and checks the sound it leaves in files. One test
 * compares the raw samples from the mixer with those that reached the device; the other reads a
 * WAV file and holds it against the figures in the JSON report on standard output.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Quillora.Desktop.Tests.Window;

[Trait("Category", "Window")]
public sealed class AudioOutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own folder, which Dispose
    /// removes.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("quillora-audio-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The report is the last line of output, so anything logged before it is ignored.
    /// </summary>
    static JsonElement Report(string stdout) => JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]).RootElement;

    /// <summary>
    /// Reads the bytes as 16-bit samples in the machine's own byte order.
    /// </summary>
    static short[] Raw(string path) => MemoryMarshal.Cast<byte, short>(File.ReadAllBytes(path)).ToArray();

    [WindowFact]
    public void The_sound_device_gets_the_very_samples_the_mixer_hands_the_file()
    {
        // A sound device that takes whatever it is given: ALSA's null device, named in a home of the test's own.
        string home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n type null\n}\n");
        string probe = Path.Combine(dir, "probe");
        var r = WindowProcess.Run(new[] { "--frames", "30", "--audio-probe", probe, "--data-dir", dir, "--report" },
            new Dictionary<string, string?> { ["HOME"] = home });
        Assert.True(r.exitCode == 0, r.stderr);
        Assert.True(Report(r.stdout).GetProperty("audio").GetBoolean(), "no sound device could be opened: " + r.stderr);

        var mixed = Raw(Path.Combine(probe, "mixer.raw"));
        var device = Raw(Path.Combine(probe, "device.raw"));
        // Each frame holds two samples, one per channel.
        Assert.Equal(AudioProbe.Frames * 2, mixed.Length);
        // Two silent files would also be equal, so something audible must be there.
        Assert.Contains(mixed, s => Math.Abs((int)s) > 1000);
        // Sample for sample, from the first sound on.
        Assert.Equal(mixed, device);
    }

    [WindowFact]
    public void The_window_writes_what_its_frames_played_at_the_mixer_s_rate()
    {
        string wav = Path.Combine(dir, "menu.wav");
        var r = WindowProcess.Run(new[] { "--scene", "KelMenu", "--frames", "90", "--data-dir", dir, "--audio-out", wav, "--report" },
            program: WindowProcess.GamePath);
        Assert.True(r.exitCode == 0, r.stderr);
        var report = Report(r.stdout);
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // In a plain 44-byte WAV header the sample rate is at byte 24 and the data length in bytes
        // at 40, hence two bytes per sample below.
        int rate = BitConverter.ToInt32(bytes, 24);
        Assert.Equal(report.GetProperty("audioRate").GetInt32(), rate);
        var samples = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(44)).ToArray();
        Assert.Equal(BitConverter.ToInt32(bytes, 40), samples.Length * 2);
        Assert.True(report.GetProperty("audioPeak").GetDouble() > 0.1, "the menu's music is not in the file");
        // Samples are widened to int because Math.Abs throws on the lowest short. The peaks must
        // agree to three decimals.
        Assert.Equal(samples.Max(s => Math.Abs((int)s)) / 32767.0, report.GetProperty("audioPeak").GetDouble(), 3);
        // At least the 90 frames' worth at the fastest the window could go (a thousand frames a second).
        Assert.True(samples.Length / 2 >= 90 * rate / 1000, $"only {samples.Length / 2} frames of sound");
    }
}
