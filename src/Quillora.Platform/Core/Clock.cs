namespace Quillora.Platform;

/// <summary>Frame time. Scaled values stand still at time scale 0.</summary>
public static class Clock
{
    /// <summary>Longest real frame counted, so a stall does not teleport the run.</summary>
    public const float MaxFrame = 1f / 3f;

    static ClockState C => Engine.current.clock;

    /// <summary>Scaled duration of the last frame in seconds.</summary>
    public static float dt => C.dt;
    public static float unscaledDt => C.unscaledDt;
    /// <summary>Scaled seconds since start.</summary>
    public static float time => (float)C.timeD;
    internal static double timeD => C.timeD;
    internal static double unscaledTimeD => C.unscaledTimeD;
    public static float unscaledTime => (float)C.unscaledTimeD;
    public static int frameCount => C.frameCount;

    public static float timeScale
    {
        get => C.scale;
        set => C.scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}

internal sealed class ClockState
{
    internal float scale = 1f;
    internal float dt, unscaledDt;
    internal double timeD, unscaledTimeD;
    internal int frameCount;

    internal void Advance(float realDt)
    {
        if (realDt < 0f || float.IsNaN(realDt)) realDt = 0f;
        if (realDt > Clock.MaxFrame) realDt = Clock.MaxFrame;
        unscaledDt = realDt;
        dt = realDt * scale;
        timeD += dt;
        unscaledTimeD += realDt;
        frameCount++;
    }
}
