namespace Quillora.Platform;

public enum PlatformKind { LinuxDesktop, WindowsDesktop, MacDesktop, Headless }

/// <summary>The running application: quitting, focus, the kind of platform.</summary>
public static class Application
{
    static ApplicationState A => Engine.current.application;

    public static bool quitRequested => A.quitRequested;
    public static bool isFocused { get => A.isFocused; internal set => A.isFocused = value; }
    public static bool headless { get => A.headless; internal set => A.headless = value; }

    public static PlatformKind platform =>
        headless ? PlatformKind.Headless
        : OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop
        : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop
        : PlatformKind.LinuxDesktop;

    /// <summary>Asks the host to quit at the end of this frame.</summary>
    public static void Quit() => A.quitRequested = true;

    /// <summary>Called by a host when it flushes the saved store; installed with the host's services.</summary>
    public static Action? flushStore
    {
        get => Engine.current.services.flushStore;
        set => Engine.current.services.flushStore = value;
    }
}

internal sealed class ApplicationState
{
    internal bool quitRequested;
    internal bool isFocused = true;
    internal bool headless;
}
