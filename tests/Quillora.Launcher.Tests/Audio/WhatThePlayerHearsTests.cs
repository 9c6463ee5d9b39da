/*
 * Runs the game headless in a child process, has it write its mix to a WAV file, and checks that
 * file against the JSON report printed on standard output. The samples are measured independently
 * here, so an error in the game's own loudness figures shows as a disagreement. Each test works in
 * its own temporary folder, which holds both the game's data and the audio file and is deleted
 * afterwards.
 */
using System.Text.Json;
using Quillora.Game.Tests.Launch;

namespace Quillora.Game.Tests.Audio;

/// <summary>What reaches the player's ears, read from the mixed output file of short headless runs.</summary>
public sealed class WhatThePlayerHearsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case a
    /// folder of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-audio-" + Guid.NewGuid().ToString("N"));

    public WhatThePlayerHearsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not fail a test whose
        // checks have passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The report is the last line of standard output; trimming first keeps the closing line break
    /// from counting as an empty last line.
    /// </summary>
    static JsonElement Report(string stdout) => JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]).RootElement;

    [Fact]
    public void The_menu_music_is_heard_in_the_file_and_the_report_gives_its_loudness()
    {
        string wav = Path.Combine(dir, "menu.wav");
        var (code, stdout, err) = GameProcess.Game("--headless", "--scene", "KelMenu", "--frames", "180", "--data-dir", dir, "--audio-out", wav, "--report");
        Assert.True(code == 0, err);
        var heard = Wav.Read(wav);
        Assert.Equal((1, 2, Mixer.DefaultRate, 16), (heard.format, heard.channels, heard.rate, heard.bits));
        // Exactly the three seconds simulated.
        Assert.Equal(3 * Mixer.DefaultRate, heard.Frames);
        // Samples are interleaved, left at even and right at odd positions, so each pair must
        // match.
        for (int i = 0; i < heard.samples.Length; i += 2) Assert.Equal(heard.samples[i], heard.samples[i + 1]);
        // Every second of it carries the music.
        for (int s = 0; s < 3; s++) Assert.InRange(heard.Rms(s * heard.rate, (s + 1) * heard.rate), 0.02, 0.5);

        var r = Report(stdout);
        // Widened to int first, because Math.Abs on a short throws for -32768.
        int peak = heard.samples.Max(v => Math.Abs((int)v));
        Assert.Equal(peak / 32767.0, r.GetProperty("audioPeak").GetDouble(), 3);
        Assert.Equal(heard.Rms(0, heard.Frames), r.GetProperty("audioRms").GetDouble(), 3);
        // Full scale counts as clipped on both sides: 32767 above, and -32767 as well as -32768
        // below.
        Assert.Equal(heard.samples.Count(v => v == short.MaxValue || v <= -short.MaxValue), r.GetProperty("audioClipped").GetInt64());
    }

    [Theory]
    [InlineData("missing/folder/out.wav")]
    [InlineData("")] // the folder itself
    public void An_output_file_that_cannot_be_written_is_refused_in_one_line_with_code_2(string name)
    {
        var (code, _, err) = GameProcess.Game("--headless", "--scene", "KelMenu", "--frames", "5", "--data-dir", dir, "--audio-out", Path.Combine(dir, name));
        Assert.Equal(2, code);
        Assert.Contains("--audio-out", err);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void The_mix_never_clips_over_a_minute_of_autopilot_at_level_50()
    {
        string wav = Path.Combine(dir, "run.wav");
        var (code, stdout, err) = GameProcess.Game("--headless", "--scene", "Level1", "--level", "50", "--autopilot", "--seed", "3",
            "--frames", "3600", "--data-dir", dir, "--audio-out", wav, "--report");
        Assert.True(code == 0, err);
        var r = Report(stdout);
        var heard = Wav.Read(wav);
        // Worked out from the frames the report gives, not the 3600 asked for, because a run may
        // end early. At 60 frames a second, 1800 frames make 30 seconds of sound; the check allows
        // one sample frame either way.
        int simulated = r.GetProperty("frames").GetInt32() * Mixer.DefaultRate / 60;
        Assert.InRange(heard.Frames, simulated - 1, simulated + 1);
        Assert.True(heard.Frames >= 30 * heard.rate, "the run ended within half a minute");
        Assert.Equal(0, r.GetProperty("audioClipped").GetInt64());
        Assert.DoesNotContain(heard.samples, v => v == short.MaxValue || v <= -short.MaxValue);
        // A run is loud enough to be heard all the way through.
        for (int s = 0; s + 1 <= heard.Frames / heard.rate; s++) Assert.True(heard.Rms(s * heard.rate, (s + 1) * heard.rate) > 0.02, $"second {s} is too quiet");
    }
}
