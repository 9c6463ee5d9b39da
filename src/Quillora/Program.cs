using Quillora;
using Quillora.Gallery;
using Quillora.SceneData;


internal static class Entry
{
    public static int Main(string[] args)
    {
        // The graphics check's child opens its test window and does nothing else.
        if (args is [Quillora.Desktop.GraphicsProbe.ChildArgument]) return Quillora.Desktop.GraphicsProbe.Child();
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
        if (!o.headless) Windowed.CheckGraphicsAhead();
        string? galleryDir = gallery != null && o.dataDir == null ? GalleryRun.TemporaryDataDir() : null;
        if (galleryDir != null) AppPaths.UseDataDir(galleryDir);
        else if (o.dataDir != null) AppPaths.UseDataDir(Path.GetFullPath(o.dataDir));
        string dataFolder = AppPaths.DataFolder;
        // One game a folder, headless or not: a second one would save over the first one's progress.
        var folderLock = DataFolderLock.Take(dataFolder, out bool held, out string? lockProblem);
        void DropGalleryDir()
        {
            folderLock?.Dispose();
            if (galleryDir != null) try { Directory.Delete(galleryDir, true); } catch (IOException) { }
        }
        if (held)
        {
            DropGalleryDir();
            return AlreadyRunning(o, dataFolder);
        }
        // Checked before the store is read: a recording must never land on it.
        using var audio = GameAudio.Open(o, out var audioError);
        if (audioError != null)
        {
            Console.Error.WriteLine($"Quillora: {audioError}");
            DropGalleryDir();
            return 2;
        }
        // Sounds and music are synthesised on workers while the window opens.
        Quillora.Game.Content.ContentWarmup.Start(static () => Vehicles.Models);
        Log.SetFolder(dataFolder);
        if (lockProblem != null) Log.Warn($"The data folder {Log.Escape(dataFolder)} could not be locked ({lockProblem}); a second game started on it would not be stopped");
        Prefs.Open(Path.Combine(dataFolder, Prefs.FileName));
        if (o.seed.HasValue) Rng.Seed(o.seed.Value);
        // Looked at in a window, a state stays until the window closes, or for --frames; else a picture or a report ends it.
        if (gallery != null) GalleryRun.Install(gallery, boot, quitWhenThere: o.frames == null && (o.headless || o.screenshot != null || o.report));
        try { return Run(o, boot); }
        finally { DropGalleryDir(); }
    }

    /// <summary>Says so on standard error and, with a window, on screen; touches none of the folder's files.</summary>
    static int AlreadyRunning(LaunchOptions o, string dataFolder)
    {
        Console.Error.WriteLine("Quillora: " + AlreadyRunningScene.Line(dataFolder));
        if (!o.headless)
        {
            AlreadyRunningScene.folder = dataFolder;
            Windowed.Run(o, AlreadyRunningScene.Name);
        }
        return AlreadyRunningScene.ExitCode;
    }

    static int Run(LaunchOptions o, BootOptions boot)
    {
        int code;

        if (o.headless)
        {
            // No window: the display settings act on a stand-in that starts as the command line says.
            Display.backend = new HeadlessDisplay { windowSize = (o.width, o.height), vsync = o.vsync, renderScale = o.renderScale ?? RenderScale.Auto };
            code = Simulation.Run(o, boot, LauncherScenes.BootScene(o.scene));
        }
        else code = Windowed.Run(o, LauncherScenes.BootScene(o.scene));
        return code == 0 && GalleryDirector.problem != null ? GalleryRun.ExitNotReached : code;
    }
}
