using System.Globalization;

namespace Quillora.Game.State;

/// <summary>Every preference-store key the game uses, spelt once.</summary>
public static class SaveKeys
{
    public const string Money = "money";
    public const string FirstTimeEnterGame = "firstTimeEnterGame";
    public const string Sound = "sound";
    public const string Music = "music";
    public const string Disclaimer = "disclaimer";
    public const string RotateCamera = "ROTATE_CAMERA";
    public const string DefaultStage = "CurrentStage";
    /// <summary>The first run's steering hint has been shown.</summary>
    public const string SteerHintShown = "STEER_HINT";
    // The desktop's own settings: 1 on, 0 off; the windowed size in pixels.
    public const string FullScreen = "FULL_SCREEN";
    public const string Vsync = "VSYNC";
    public const string WindowWidth = "WINDOW_WIDTH";
    public const string WindowHeight = "WINDOW_HEIGHT";
    public const string ReducedMotion = "REDUCED_MOTION";
    public const string HighContrast = "HIGH_CONTRAST";
    /// <summary>The 3D view's render scale: 0 for AUTO, else 100, 85, 70 or 50 (percent).</summary>
    public const string RenderScale = "RENDER_SCALE";
    /// <summary>Where AUTO stood when the game last closed, in percent: the next start begins there.</summary>
    public const string AutoRenderScale = "RENDER_SCALE_AUTO";
    /// <summary>The best run's ghost is drawn (1, the default) or not (0).</summary>
    public const string Ghosts = "GHOSTS";
    /// <summary>A slower run with wider gaps (1), or the run as it is (0, the default).</summary>
    public const string Assist = "ASSIST";
    /// <summary>A chosen pause ends with a 3-2-1 count (1), or at once (0, the default).</summary>
    public const string ResumeCountdown = "RESUME_COUNTDOWN";

    /// <summary>Vehicle i is the selected one.</summary>
    public static string VehicleSelected(int i) => Index(i) + "_setActive";

    /// <summary>Vehicle i is owned (no underscore: the saved files have always spelt it so).</summary>
    public static string VehicleOwned(int i) => Index(i) + "alreadyBuyed";

    public static string LevelPassed(int i) => "Level_" + Index(i) + "_isPassed";
    public static string LevelScore(int i) => "Level_" + Index(i) + "_score";
    public static string LevelStars(int i) => "Level_" + Index(i) + "_stars";
    /// <summary>Level i has been won with ASSIST on and never without it.</summary>
    public static string LevelAssisted(int i) => "Level_" + Index(i) + "_assist";

    /// <summary>Best score of a run scene, by the scene's own name.</summary>
    public static string HighScore(string sceneName) => sceneName + "HighScore";

    static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);
}
