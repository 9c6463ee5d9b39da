namespace Quillora.Platform;

public enum PlatformKind { LinuxDesktop, WindowsDesktop, MacDesktop, Headless }

/// <summary>The running application: quitting, focus, the kind of platform.</summary>
public static class Application
{
    public static bool quitRequested { get; private set; }
    public static bool isFocused { get; internal set; } = true;
    public static bool headless { get; internal set; }

    public static PlatformKind platform =>
        headless ? PlatformKind.Headless
        : OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop
        : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop
        : PlatformKind.LinuxDesktop;

    /// <summary>Asks the host to quit at the end of this frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>Called by a host when it flushes the saved store; set once at start.</summary>
    public static Action? flushStore;

    internal static void Reset() { quitRequested = false; isFocused = true; }
}
