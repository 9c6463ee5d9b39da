using System.Diagnostics;

namespace Quillora.Platform;

/// <summary>Start-up and garbage-collection figures of this process, for the closing report.</summary>
public static class ProcessClock
{
    /// <summary>Milliseconds since the process started (the system keeps its start to about 10 ms).</summary>
    public static double SinceStartMs()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    /// <summary>Collections so far of generations 0, 1 and 2.</summary>
    public static int[] Collections() => new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };

    /// <summary>Collections of each generation since <paramref name="before"/>.</summary>
    public static int[] CollectionsSince(int[] before)
    {
        var now = Collections();
        for (int g = 0; g < now.Length; g++) now[g] -= before[g];
        return now;
    }
}
