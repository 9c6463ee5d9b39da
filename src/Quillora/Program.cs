using Quillora;
using Quillora.Gallery;
using Quillora.SceneData;


internal static class Entry
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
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
        if (o.tubeDigest is var (stage, level, seed))
        {
            Console.Out.WriteLine(RunStages.TubeDigest(stage - 1, level - 1, seed));
            return 0;
        }
        GalleryState? gallery = null;
        if (o.gallery == GalleryRun.ListName)
        {
            Console.Out.WriteLine(GalleryRun.List());
            return 0;
        }
        if (o.gallery != null && !o.help && GalleryRun.Choose(o, out gallery) is string galleryError)
        {
            Console.Error.WriteLine($"Quillora: {galleryError}");
            return 2;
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
        string? galleryDir = gallery != null && o.dataDir == null ? GalleryRun.TemporaryDataDir() : null;
        if (galleryDir != null) AppPaths.UseDataDir(galleryDir);
        else if (o.dataDir != null) AppPaths.UseDataDir(Path.GetFullPath(o.dataDir));
        void DropGalleryDir()
        {
            if (galleryDir != null) try { Directory.Delete(galleryDir, true); } catch (IOException) { }
        }
        // Checked before the store is read: a recording must never land on it.
        using var audio = GameAudio.Open(o, AppPaths.DataFolder, out var audioError);
        if (audioError != null)
        {
            Console.Error.WriteLine($"Quillora: {audioError}");
            DropGalleryDir();
            return 2;
        }
        // Sounds and music are synthesised on workers while the window opens.
        Quillora.Game.Content.ContentWarmup.Start();
        Log.SetFolder(AppPaths.DataFolder);
        Prefs.Open(Path.Combine(AppPaths.DataFolder, Prefs.FileName));
        if (o.seed.HasValue) Rng.Seed(o.seed.Value);
        // Looked at in a window, a state stays until the window closes, or for --frames; else a picture or a report ends it.
        if (gallery != null) GalleryRun.Install(gallery, boot, quitWhenThere: o.frames == null && (o.headless || o.screenshot != null || o.report));
        try { return Run(o, boot); }
        finally { DropGalleryDir(); }
    }

    static int Run(LaunchOptions o, BootOptions boot)
    {
        int code;

        if (o.headless)
        {
            // No window: the display settings act on a stand-in that starts as the command line says.
            Display.backend = new HeadlessDisplay { windowSize = (o.width, o.height), vsync = o.vsync };
            code = Simulation.Run(o, boot, LauncherScenes.BootScene(o.scene));
        }
        else code = Windowed.Run(o, LauncherScenes.BootScene(o.scene));
        return code == 0 && GalleryDirector.problem != null ? GalleryRun.ExitNotReached : code;
    }
}
