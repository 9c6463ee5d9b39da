/*
 * Plays short headless runs and judges the sound they write out, sample by sample. Two of the
 * tests on the menu and on level 50 start the game as a separate process, read its WAV file with
 * Wav.Read and compare it with the JSON report on stdout. The switch, crash and win tests drive a
 * HeardGame step by step, note the frame of an event, and turn frames into audio positions with
 * g.Start to check the stretches before and after it. Files go to a temporary folder that lives as
 * long as the test instance.
 */
using System.Text.Json;
using Quillora.Content;
using Quillora.Game.Tests.Launch;
using Quillora.SceneData;

namespace Quillora.Game.Tests.Audio;

/// <summary>What reaches the player's ears, read from the mixed output file of short headless runs.</summary>
public sealed class WhatThePlayerHearsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid gives every case a folder
    /// of its own and parallel runs cannot overwrite each other's output.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillora-audio-" + Guid.NewGuid().ToString("N"));

    public WhatThePlayerHearsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open raises IOException; the folder is then left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Parses just the last line of stdout, so lines printed before the report do no harm, but the
    /// report must stay on one line and come last.
    /// </summary>
    static JsonElement Report(string stdout) => JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]).RootElement;

    [Fact]
    public void The_menu_music_is_heard_in_the_file_and_the_report_gives_its_loudness()
    {
        string wav = Path.Combine(dir, "menu.wav");
        var (code, stdout, err) = GameProcess.Game("--headless", "--scene", "KelMenu", "--frames", "180", "--data-dir", dir, "--audio-out", wav, "--report");
        Assert.True(code == 0, err);
        var heard = Wav.Read(wav);
        // In a WAV header format 1 is plain PCM, so this asks for uncompressed 16-bit stereo, the
        // layout that Wav.Read assumes when it copies the data into shorts.
        Assert.Equal((1, 2, Mixer.DefaultRate, 16), (heard.format, heard.channels, heard.rate, heard.bits));
        // Exactly the three seconds simulated.
        Assert.Equal(3 * Mixer.DefaultRate, heard.Frames);
        // Samples alternate left and right. Equal pairs mean both sides carry the same signal, so
        // Rms, which reads the left channel alone, speaks for both.
        for (int i = 0; i < heard.samples.Length; i += 2) Assert.Equal(heard.samples[i], heard.samples[i + 1]);
        // Every second of it carries the music.
        for (int s = 0; s < 3; s++) Assert.InRange(heard.Rms(s * heard.rate, (s + 1) * heard.rate), 0.02, 0.5);

        var r = Report(stdout);
        // The cast to int matters: Math.Abs on the short -32768 would throw an OverflowException.
        int peak = heard.samples.Max(v => Math.Abs((int)v));
        Assert.Equal(peak / 32767.0, r.GetProperty("audioPeak").GetDouble(), 3);
        Assert.Equal(heard.Rms(0, heard.Frames), r.GetProperty("audioRms").GetDouble(), 3);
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
        // Trim drops the closing newline; a stack trace or a second message would leave more than
        // one line and fail here.
        Assert.Single(err.Trim().Split('\n'));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_music_switch_decides_whether_the_menu_is_heard(bool musicOn, bool heardAfterFirstFrame)
    {
        using var g = new HeardGame("KelMenu", musicOn: musicOn);
        g.Step(120);
        var heard = g.Heard();
        // The first frame may hold the music's first moment: the switch is applied by the game state's first frame.
        Assert.Equal(!heardAfterFirstFrame, heard.Silent(g.Start(2), heard.Frames));
        if (heardAfterFirstFrame) Assert.True(heard.Rms(g.Start(2), heard.Frames) > 0.02);
    }

    [Theory]
    // music, sound
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_crash_is_heard_at_once_with_the_sound_on_and_the_music_stops_when_the_run_is_lost(bool musicOn, bool soundOn)
    {
        using var g = new HeardGame(Level1Scene.Name, musicOn, soundOn, seed: 7);
        // Nobody steers: the vehicle runs into a wall.
        Assert.True(g.StepUntil(() => g.Run is { isGameOver: true }, 60 * 60), "the vehicle never crashed");
        // The 60 frames after the crash are one second of sound, longer than the 0.75 s
        // SoundsTests allows the crash clip, so Find has the whole clip to match against.
        int crash = g.Frame;
        g.Step(60);
        var heard = g.Heard();

        // Before the crash something plays, unless both switches are off.
        Assert.Equal(musicOn || soundOn, !heard.Silent(g.Start(2), g.Start(crash)));
        // The search reaches from two frames before the crash to four after, wider than the range
        // accepted below, so a sound that comes too early is found and reported rather than
        // missed.
        var (at, match) = heard.Find(Sounds.Crash, g.Start(crash - 2), g.Start(crash + 4));
        if (soundOn)
        {
            // Music playing under the clip adds to the energy Find divides by and pulls the match
            // below 1, hence a limit of only 0.5.
            Assert.True(match > 0.5, $"the crash sound matched at most {match:0.00}");
            Assert.InRange(at, g.Start(crash), g.Start(crash + 3));
        }
        else
        {
            Assert.True(match < 0.2, $"the crash sound is heard with the sound off ({match:0.00})");
            // The music falls silent with the lost run, and nothing else may sound.
            Assert.True(heard.Silent(g.Start(crash + 2), heard.Frames));
        }
    }

    [Fact]
    public void The_music_falls_silent_once_the_run_is_won()
    {
        using var g = new HeardGame(Level1Scene.Name, musicOn: true, soundOn: false, autopilot: true, seed: 11);
        // Run is nullable, and the next line relies on this first step having set it.
        g.Step();
        g.Run!.distToEnd = 120f;
        Assert.True(g.StepUntil(() => g.Run is { win: true }, 60 * 60), "the run was not won");
        int won = g.Frame;
        g.Step(60);
        var heard = g.Heard();
        // Hearing the music in the second before the win shows that the silence after it is a real
        // change.
        Assert.True(heard.Rms(g.Start(won - 60), g.Start(won)) > 0.02);
        Assert.True(heard.Silent(g.Start(won + 2), heard.Frames));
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
        // Counts the frames the report gives, not the 3600 asked for, because a run may end early.
        // At 60 frames a second, 1800 frames make 30 seconds of samples.
        int simulated = r.GetProperty("frames").GetInt32() * Mixer.DefaultRate / 60;
        Assert.InRange(heard.Frames, simulated - 1, simulated + 1);
        Assert.True(heard.Frames >= 30 * heard.rate, "the run ended within half a minute");
        Assert.Equal(0, r.GetProperty("audioClipped").GetInt64());
        Assert.DoesNotContain(heard.samples, v => v == short.MaxValue || v <= -short.MaxValue);
        // A run is loud enough to be heard all the way through.
        for (int s = 0; s + 1 <= heard.Frames / heard.rate; s++) Assert.True(heard.Rms(s * heard.rate, (s + 1) * heard.rate) > 0.02, $"second {s} is too quiet");
    }
}
