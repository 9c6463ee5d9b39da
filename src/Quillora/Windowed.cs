using Quillora.Desktop;

namespace Quillora;

/// <summary>The game in a desktop window.</summary>
public static class Windowed
{
    static GraphicsProbe? graphics;

    /// <summary>
    /// Starts the graphics check in a child process, as early as the start allows, so that it
    /// runs while the store is read and the code compiles; without a display there is nothing to check.
    /// </summary>
    public static void CheckGraphicsAhead() => graphics ??= DisplayProbe.Available(out _) ? GraphicsProbe.Start() : null;

    public static int Run(LaunchOptions o, string bootScene)
    {
        Quillora.Game.Content.ContentWarmup.CompileAhead(typeof(DesktopHost).Assembly);
        var d = new DesktopOptions
        {
            firstScene = bootScene,
            frames = o.frames,
            screenshot = o.screenshot,
            // The stored settings from the first frame, so the window never opens at one size to jump to another.
            vsync = o.vsyncGiven ? o.vsync : DisplaySettings.storedVsync,
            width = o.sizeGiven ? o.width : DisplaySettings.storedSize.width,
            height = o.sizeGiven ? o.height : DisplaySettings.storedSize.height,
            renderScale = o.renderScale ?? DisplaySettings.storedRenderScale,
            // The gallery's pictures are the full-scale ones, however busy the machine that draws them.
            fullScale = o.gallery != null && o.renderScale == null,
            report = o.report,
            benchFloor = o.benchFloor,
            extraReport = ReportFields.Collect,
            mixer = GameAudio.current?.mixer,
            graphics = graphics,
        };
        if (o.press != null) d.wrapInput = inner => new PressDevice(inner, o.press);
        if (o.gallery != null)
        {
            var pressed = d.wrapInput;
            d.wrapInput = inner => Gallery.GalleryInput.Over(pressed?.Invoke(inner) ?? inner);
        }
        if (o.autopilot)
        {
            var under = d.wrapInput;
            d.wrapInput = inner => { Autopilot.Device.inner = under?.Invoke(inner) ?? inner; return Autopilot.Device; };
        }
        return DesktopHost.Run(d);
    }
}
