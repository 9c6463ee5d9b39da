namespace Quillora.Game;

/// <summary>
/// What the program that starts the game tells its scenes: a scene or level to go straight to,
/// whether the autopilot drives, and which display settings the command line fixed.
/// </summary>
public sealed record BootOptions
{
    public string? scene { get; init; }
    public int? level { get; init; }
    public bool autopilot { get; init; }
    /// <summary>The command line set these: they win over the stored display settings for this process.</summary>
    public bool sizeGiven { get; init; }
    public bool vsyncGiven { get; init; }
    public bool renderScaleGiven { get; init; }
    public string? versionUrl { get; init; }
    /// <summary>A challenge code (or a quillora:// link) from the command line, as given: the menu reads it strictly.</summary>
    public string? challenge { get; init; }

    /// <summary>
    /// Set by a scene whose scripted play has an end (a run under the autopilot): once it says
    /// true, a simulation stops.
    /// </summary>
    public Func<bool>? finished { get; set; }
}
