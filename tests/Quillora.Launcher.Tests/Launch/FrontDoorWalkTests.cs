using System.Text.Json;

namespace Quillora.Game.Tests.Launch;

/// <summary>The whole front door, headless, as a player on a keyboard and a gamepad walks it.</summary>
public class FrontDoorWalkTests : GameProcess
{
    // Frames at 60 a second: the title reaches the menu by frame 240 by itself.
    static readonly string[] Walk =
    {
        "# the disclaimer",
        "300:return",
        "# settings (under PLAY, STAGES and CHALLENGE): gamepad mode, the quicker steering",
        "320:down", "335:down", "350:down", "360:return", "400:left", "415:return", "430:down", "445:return",
        "# gamepad buttons: steer right becomes button 9",
        "460:down", "475:return", "520:down", "535:down", "550:return", "600:joystick 1 button 9",
        "660:escape", "690:escape",
        "# the exit question, answered no, then PLAY",
        "720:escape", "760:return", "800:return",
    };

    JsonElement Report(string data, int frames)
    {
        var file = Path.Combine(dir, "walk.txt");
        Directory.CreateDirectory(dir);
        File.WriteAllLines(file, Walk);
        var (code, stdout, err) = Game("--headless", "--frames", frames.ToString(), "--report", "--data-dir", Path.Combine(dir, data), "--press-file", file);
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        return json.RootElement.Clone();
    }

    [Fact]
    public void Splash_disclaimer_settings_a_remapped_button_the_exit_question_and_play()
    {
        var menu = Report("a", 790);
        Assert.Equal("KelMenu", menu.GetProperty("scene").GetString());
        Assert.True(menu.GetProperty("disclaimer").GetBoolean());
        Assert.Equal(1.5, menu.GetProperty("sensibility").GetDouble());
        Assert.True(menu.GetProperty("GamePad").GetBoolean() && menu.GetProperty("touch").GetBoolean());
        Assert.False(menu.GetProperty("tilt").GetBoolean());
        Assert.Equal("joystick 1 button 9", menu.GetProperty("altRightButton").GetString());
        Assert.Equal("joystick 1 button 4", menu.GetProperty("altLeftButton").GetString());
        Assert.Equal("joystick 1 button 0", menu.GetProperty("AcceptButton").GetString());
        Assert.False(menu.GetProperty("isChanging").GetBoolean());
        // The exit question was answered no: nothing is open and the cursor is home on PLAY.
        Assert.Equal(0, menu.GetProperty("windowsOpen").GetInt32());
        Assert.Equal("PlayButton", menu.GetProperty("selected").GetString());

        var played = Report("b", 1000);
        Assert.Equal("ShopScene", played.GetProperty("scene").GetString());

        // The accepted disclaimer was saved when the first walk ended.
        var again = Report("a", 260);
        Assert.Equal("KelMenu", again.GetProperty("scene").GetString());
        Assert.True(again.GetProperty("disclaimer").GetBoolean());
        Assert.Equal("PlayButton", again.GetProperty("selected").GetString());
    }
}
