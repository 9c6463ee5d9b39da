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
        LaunchOptions.current = o;
        GameScenes.RegisterAll();
        if (o.scene != null && !Scenes.Exists(o.scene))
        {
            Console.Error.WriteLine($"Quillora: unknown scene: {o.scene} (known: {string.Join(", ", Scenes.Names)})");
            return 2;
        }
        using var audio = GameAudio.Open(o, out var audioError);
        if (audioError != null)
        {
            Console.Error.WriteLine($"Quillora: {audioError}");
            return 2;
        }
        if (o.dataDir != null) AppPaths.UseDataDir(Path.GetFullPath(o.dataDir));
        Log.SetFolder(AppPaths.DataFolder);
        Prefs.Open(Path.Combine(AppPaths.DataFolder, "prefs.txt"));
        if (o.seed.HasValue) Rng.Seed(o.seed.Value);

        if (o.headless)
        {
            Log.ToConsole = false;
            return Simulation.Run(o, GameScenes.BootScene(o.scene));
        }
        return Windowed.Run(o, GameScenes.BootScene(o.scene));
    }
}
