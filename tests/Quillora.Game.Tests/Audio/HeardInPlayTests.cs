
namespace Quillora.Game.Tests.Audio;

/// <summary>What reaches the player's ears in play, mixed into a file as the frames pass.</summary>
public sealed class HeardInPlayTests
{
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
        int crash = g.Frame;
        g.Step(60);
        var heard = g.Heard();

        // Before the crash something plays, unless both switches are off.
        Assert.Equal(musicOn || soundOn, !heard.Silent(g.Start(2), g.Start(crash)));
        var (at, match) = heard.Find(Sounds.Crash, g.Start(crash - 2), g.Start(crash + 4));
        if (soundOn)
        {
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
        g.Step();
        g.Run!.distToEnd = 120f;
        Assert.True(g.StepUntil(() => g.Run is { win: true }, 60 * 60), "the run was not won");
        int won = g.Frame;
        g.Step(60);
        var heard = g.Heard();
        Assert.True(heard.Rms(g.Start(won - 60), g.Start(won)) > 0.02);
        Assert.True(heard.Silent(g.Start(won + 2), heard.Frames));
    }
}
