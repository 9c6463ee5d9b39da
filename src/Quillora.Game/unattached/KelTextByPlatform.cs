namespace Kelvane.Types;

/// <summary>Words its label for the machine the game runs on.</summary>
public class KelTextByPlatform : Behaviour
{
    public string computerText = "CLICK TO START";
    public string mobileText = "TAP TO START";
    public string consoleText = "PRESS 'A' TO START";

    protected override void OnStart()
    {
        var label = GetComponent<Text>();
        var text = TextFor(Application.platform);
        if (label != null && text != null) label.text = text;
    }

    /// <summary>The text for a platform, or null to keep the scene's own. A headless run stands for this computer.</summary>
    public string? TextFor(PlatformKind platform) => platform switch
    {
        PlatformKind.WindowsDesktop or PlatformKind.MacDesktop or PlatformKind.LinuxDesktop or PlatformKind.Headless => computerText,
        _ => null,
    };
}
