using Quillora;
using Quillora.SceneData;


internal static class Entry
{
    public static int Main(string[] args)
    {
        var o = LaunchOptions.Parse(args, out var error);
        if (o == null)
        {
            Console.Error.WriteLine($"Quillora: {error}. {LaunchOptions.Usage}");
            return 2;
        }
        if (o.version)
        {
            Console.Out.WriteLine("Quillora " + AppVersion.Text);
            return 0;
        }
        var boot = o.Boot();
        LauncherScenes.RegisterAll(boot);
        if (o.help)
        {
            Console.Out.WriteLine(LaunchOptions.Help);
            Console.Out.WriteLine("scenes: " + string.Join(", ", Scenes.Names));
            return 0;
        }
        if (o.scene != null && !Scenes.Exists(o.scene))
        {
            Console.Error.WriteLine($"Quillora: unknown scene: {LaunchOptions.Quote(o.scene)} (known: {string.Join(", ", Scenes.Names)})");
            return 2;
        }
        if (o.dataDir != null) AppPaths.UseDataDir(Path.GetFullPath(o.dataDir));
        // Checked before the store is read: a recording must never land on it.
        using var audio = GameAudio.Open(o, AppPaths.DataFolder, out var audioError);
        if (audioError != null)
        {
            Console.Error.WriteLine($"Quillora: {audioError}");
            return 2;
        }
        // Sounds and music are synthesised on workers while the window opens.
        Quillora.Content.ContentWarmup.Start();
        Log.SetFolder(AppPaths.DataFolder);
        Prefs.Open(Path.Combine(AppPaths.DataFolder, Prefs.FileName));
        if (o.seed.HasValue) Rng.Seed(o.seed.Value);

        if (o.headless)
        {
            // No window: the display settings act on a stand-in that starts as the command line says.
            Display.backend = new HeadlessDisplay { windowSize = (o.width, o.height), vsync = o.vsync };
            return Simulation.Run(o, boot, LauncherScenes.BootScene(o.scene));
        }
        return Windowed.Run(o, LauncherScenes.BootScene(o.scene));
    }
}
