namespace Quillora.Platform;

/// <summary>Frame time. Scaled values stand still at time scale 0.</summary>
public static class Clock
{
    /// <summary>Longest real frame counted, so a stall does not teleport the run.</summary>
    public const float MaxFrame = 1f / 3f;

    static float scale = 1f;

    /// <summary>Scaled duration of the last frame in seconds.</summary>
    public static float dt { get; private set; }
    public static float unscaledDt { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public static float time => (float)timeD;
    internal static double timeD { get; private set; }
    internal static double unscaledTimeD { get; private set; }
    public static float unscaledTime => (float)unscaledTimeD;
    public static int frameCount { get; private set; }

    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Advance(float realDt)
    {
        if (realDt < 0f || float.IsNaN(realDt)) realDt = 0f;
        if (realDt > MaxFrame) realDt = MaxFrame;
        unscaledDt = realDt;
        dt = realDt * scale;
        timeD += dt;
        unscaledTimeD += realDt;
        frameCount++;
    }

    internal static void Reset()
    {
        scale = 1f; dt = 0f; unscaledDt = 0f; timeD = 0; unscaledTimeD = 0; frameCount = 0;
    }
}
