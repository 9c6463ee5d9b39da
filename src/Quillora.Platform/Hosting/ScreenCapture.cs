namespace Quillora.Platform;

/// <summary>
/// Writes the finished frame to a PNG file. A request made during the frame is carried out at
/// its end, after the end-of-frame waits, so the picture holds everything drawn this frame.
/// Headless there is no picture: a request is refused.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Set by a windowed backend: writes the current frame to the path, true on success.</summary>
    public static Func<string, bool>? capturer
    {
        get => Engine.current.services.capturer;
        set => Engine.current.services.capturer = value;
    }

    /// <summary>
    /// Set by a windowed backend: reads a rectangle of the frame just drawn, x from the left and
    /// y from the bottom in pixels, as a texture (top row first). Null when it cannot.
    /// </summary>
    public static Func<int, int, int, int, Texture?>? frameReader
    {
        get => Engine.current.services.frameReader;
        set => Engine.current.services.frameReader = value;
    }

    /// <summary>
    /// A rectangle of the finished frame (x from the left, y from the bottom), read during an
    /// end-of-frame wait. Null headless, outside the frame, or for an empty rectangle.
    /// </summary>
    public static Texture? ReadPixels(int x, int y, int width, int height)
    {
        var reader = frameReader;
        if (reader == null || width < 1 || height < 1) return null;
        try { return reader(x, y, width, height); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warn("reading the frame failed: " + e.Message);
            return null;
        }
    }

    static CaptureState C => Engine.current.capture;
    static List<string> pendingPaths => C.pendingPaths;

    /// <summary>Path of the last capture carried out, and whether it was written.</summary>
    public static string? lastPath { get => C.lastPath; private set => C.lastPath = value; }
    public static bool lastSucceeded { get => C.lastSucceeded; private set => C.lastSucceeded = value; }
    /// <summary>Counts the captures carried out (written or not), so a caller can wait for its own.</summary>
    public static int completed { get => C.completed; private set => C.completed = value; }

    public static bool pending => pendingPaths.Count > 0;

    /// <summary>Asks for the frame to be written to <paramref name="path"/> at the end of this frame; false when nothing can capture.</summary>
    public static bool CaptureToPng(string path)
    {
        if (capturer == null || string.IsNullOrWhiteSpace(path)) return false;
        pendingPaths.Add(path);
        return true;
    }

    /// <summary>Carries out the requests of this frame; a backend calls it at the end of the frame.</summary>
    public static void RunPending()
    {
        if (pendingPaths.Count == 0) return;
        var cap = capturer;
        for (int i = 0; i < pendingPaths.Count; i++)
        {
            string path = pendingPaths[i];
            bool ok = false;
            try { ok = cap != null && cap(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warn("screen capture failed: " + e.Message);
            }
            lastPath = path;
            lastSucceeded = ok;
            completed++;
        }
        pendingPaths.Clear();
    }

    /// <summary>Forgets requests and results.</summary>
    public static void Reset()
    {
        pendingPaths.Clear();
        lastPath = null;
        lastSucceeded = false;
        completed = 0;
    }
}

internal sealed class CaptureState
{
    internal readonly List<string> pendingPaths = new();
    internal string? lastPath;
    internal bool lastSucceeded;
    internal int completed;
}
