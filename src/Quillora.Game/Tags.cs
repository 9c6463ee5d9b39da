namespace Quillora.Game;

/// <summary>The tags scene objects are found by.</summary>
public static class Tags
{
    /// <summary>The run controller's object: the default sound source and message target.</summary>
    public const string GameController = "GameController";
    /// <summary>The vehicle's touching object.</summary>
    public const string Player = "Player";
    public const string Sound = "Sound";
    public const string Music = "Music";
    /// <summary>The object whose camera draws the scene.</summary>
    public const string MainCamera = Camera.MainTag;
}
