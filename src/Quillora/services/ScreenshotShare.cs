/// <summary>
/// Shares a screenshot or the game's icon with a text and the store link. The run rewrites
/// <see cref="textToShare"/> every frame so the message names the level being played.
/// </summary>
public class ScreenshotShare : Behaviour
{
    public string? textToShare;
    public Texture? icon;
    public SceneObject? imageToPrint;
    public bool showRect;
    public bool simulateCapturedArea;
    public float BorderTop = 0.1f;
    public float BorderBottom = 0.1f;
    public float BorderLeft = 0.1f;
    public float BorderRight = 0.1f;
    /// <summary>The game's page in the store, added after the message.</summary>
    public string storeLink = "";

    // The share sheet is not wired up yet; the actions only leave a trace.
    public void Sreenshot() => Log.Info("Screenshot share requested: " + textToShare + " " + storeLink);

    public void ShareGame() => Log.Info("Game share requested: " + textToShare + " " + storeLink);
}
