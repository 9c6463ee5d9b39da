namespace Quillora;

/// <summary>The game in a desktop window.</summary>
public static class Windowed
{
    public static int Run(LaunchOptions o, string bootScene, string? then)
    {
        Console.Error.WriteLine("Quillora: the window is not built yet; use --headless.");
        return 3;
    }
}
