using System.Text.Json;

namespace Quillora.Game.Tests.Launch;

/// <summary>Display and motion settings chosen in one process, read back and applied by the next.</summary>
public class DisplaySettingsRestartTests : GameProcess
{
    // The disclaimer, F11, then SETTINGS > (past ASSIST) DISPLAY AND MOTION: vsync off, the next
    // size, high contrast, reduced motion, the render scale from AUTO to 100 %.
    const string Walk = "20:return 30:f11 45:down 50:down 55:down 60:return 75:right 78:right 81:down 84:down 87:down 90:down 93:return " +
        "110:down 113:return 116:down 119:return 122:right 125:return 128:up 131:return 134:up 137:return";

    JsonElement Report(params string[] more)
    {
        var args = new List<string> { "--headless", "--scene", "KelMenu", "--report", "--data-dir", dir };
        args.AddRange(more);
        var (code, stdout, err) = Game(args.ToArray());
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        return json.RootElement.Clone();
    }

    static (bool, bool, string?, bool, bool, string?) Shown(JsonElement r) => (
        r.GetProperty("displayFullScreen").GetBoolean(), r.GetProperty("displayVsync").GetBoolean(),
        r.GetProperty("displayWindow").GetString(), r.GetProperty("reducedMotion").GetBoolean(), r.GetProperty("highContrast").GetBoolean(),
        r.GetProperty("displayRenderScale").GetString());

    [Fact]
    public void The_next_start_applies_what_was_chosen_and_the_command_line_wins_for_its_process_only()
    {
        var chosen = Report("--frames", "140", "--press", Walk);
        Assert.Equal("RenderScaleChoice", chosen.GetProperty("selected").GetString());
        Assert.Equal((true, false, "1600x900", true, true, "100"), Shown(chosen));

        // A new process, on the store the first one wrote as it closed.
        Assert.Equal((true, false, "1600x900", true, true, "100"), Shown(Report("--frames", "5")));

        Assert.Equal((true, false, "960x540", true, true, "50"), Shown(Report("--frames", "5", "--size", "960x540", "--render-scale", "50")));
        Assert.Equal((true, false, "1600x900", true, true, "100"), Shown(Report("--frames", "5")));
    }
}
