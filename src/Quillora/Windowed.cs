using Quillora.Desktop;

namespace Quillora;

/// <summary>The game in a desktop window.</summary>
public static class Windowed
{
    public static int Run(LaunchOptions o, string bootScene)
    {
        var d = new DesktopOptions
        {
            firstScene = bootScene,
            frames = o.frames,
            screenshot = o.screenshot,
            vsync = o.vsync,
            width = o.width,
            height = o.height,
            report = o.report,
            benchFloor = o.benchFloor,
            extraReport = ReportFields.Collect,
            mixer = GameAudio.current?.mixer,
        };
        if (o.autopilot) d.wrapInput = inner => { Kelvane.Autopilot.Device.inner = inner; return Kelvane.Autopilot.Device; };
        return DesktopHost.Run(d);
    }
}
