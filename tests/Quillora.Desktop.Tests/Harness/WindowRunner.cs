using System.Globalization;
using Quillora.Desktop;
using Quillora.SceneData;

namespace Quillora.Desktop.Tests;

/// <summary>
/// The test assembly started as a program: runs a scene in a window through the desktop host,
/// with the game's own command-line options, so the window tests can drive a real window
/// in a child process.
/// </summary>
public static class WindowRunner
{
    public static int Main(string[] args)
    {
        var o = new DesktopOptions { firstScene = WindowTestScene.Name };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(a + " needs a value");
            switch (a)
            {
                case "--scene": o.firstScene = Next(); break;
                case "--frames": o.frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--screenshot": o.screenshot = Next(); break;
                case "--no-vsync": o.vsync = false; break;
                case "--report": o.report = true; break;
                case "--bench-floor": o.benchFloor = true; break;
                case "--data-dir": AppPaths.UseDataDir(Path.GetFullPath(Next())); break;
                case "--size":
                    var p = Next().Split('x');
                    o.width = int.Parse(p[0], CultureInfo.InvariantCulture);
                    o.height = int.Parse(p[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("unknown option: " + a);
                    return 2;
            }
        }
        WindowTestScene.Register();
        o.extraReport = static () => new KeyValuePair<string, object>[] { new("scene", Scenes.activeName) };
        return DesktopHost.Run(o);
    }
}
