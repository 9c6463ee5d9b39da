using Quillora.SceneData;

namespace Quillora.Gallery;

/// <summary>The command line's side of the gallery: the list, the state asked for, and its fresh store.</summary>
public static class GalleryRun
{
    /// <summary>What <c>--gallery</c> takes to print every state rather than show one.</summary>
    public const string ListName = "list";
    /// <summary>The exit code of a state that could not be reached.</summary>
    public const int ExitNotReached = 1;
    /// <summary>Two minutes of frames at 60 a second, for a gallery run headless.</summary>
    public const int HeadlessFrameCap = 60 * 120;

    public static string List() => string.Join("\n", GalleryStates.All.Select(s => $"{s.name,-24} {s.about}"));

    /// <summary>
    /// Sets the options to the state's scene and level; on a fault returns the one-line error.
    /// A seed is chosen when none was given, so the same state is reached the same way each time.
    /// </summary>
    public static string? Choose(LaunchOptions o, out GalleryState? state)
    {
        state = GalleryStates.Find(o.gallery!);
        if (state == null) return $"unknown gallery state: {LaunchOptions.Quote(o.gallery)} (--gallery {ListName} names them all)";
        if (o.scene != null || o.level != null) return "--gallery chooses its own scene and level";
        if (state.needsWindow && o.headless) return $"gallery state {state.name} shares a picture of the screen, so it needs the window";
        o.scene = state.scene;
        o.level = state.level;
        o.autopilot |= state.autopilot;
        o.seed ??= 1;
        return null;
    }

    /// <summary>
    /// Seeds the store as the state's player left it, keeps shared pictures in the data folder,
    /// and has the first scene bring the director, which then lives across loads.
    /// </summary>
    public static void Install(GalleryState state, BootOptions boot, bool quitWhenThere)
    {
        state.store?.Invoke();
        ShareSheet.picturesFolder = () => (Path.Combine(AppPaths.DataFolder, "pictures"), null);
        Scenes.Register(SplashScene.Name, () =>
        {
            SplashScene.Build(boot);
            GalleryDirector.Spawn(state, quitWhenThere);
        });
        ReportFields.Add(list =>
        {
            list.Add(new("gallery", state.name));
            list.Add(new("galleryReached", GalleryDirector.reached));
            if (GalleryDirector.problem != null) list.Add(new("galleryProblem", GalleryDirector.problem));
        });
    }

    /// <summary>A folder of its own for a gallery run not given one: the player's saves are never seeded over.</summary>
    public static string TemporaryDataDir() => Path.Combine(Path.GetTempPath(), "quillora-gallery-" + Guid.NewGuid().ToString("N"));
}
