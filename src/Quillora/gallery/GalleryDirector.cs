namespace Quillora.Gallery;

/// <summary>
/// Walks the game to a gallery state and holds it there. It lives from the first scene on,
/// across loads, and quits once the screen has settled when asked to (a picture or a report).
/// </summary>
public sealed class GalleryDirector : Behaviour
{
    /// <summary>Real seconds a step may take before the state counts as unreachable.</summary>
    public const float StepTimeout = 40f;
    /// <summary>After the last step: long enough for a window to pop open and a fade to clear.</summary>
    public const float SettleSeconds = 0.6f;
    const int SettleFrames = 4;

    public GalleryState state = null!;
    public bool quitWhenThere;

    /// <summary>The state reached, or why not, for the launcher to report.</summary>
    public static bool reached { get; private set; }
    public static string? problem { get; private set; }

    List<GalleryStep> steps = null!;
    int next;
    float stepTime, settledFor;
    int settledFrames;

    public static void Spawn(GalleryState state, bool quitWhenThere)
    {
        reached = false;
        problem = null;
        var o = new SceneObject("GalleryDirector");
        o.Add(new GalleryDirector { state = state, quitWhenThere = quitWhenThere });
        World.SurviveLoads(o);
        World.Spawn(o);
    }

    protected override void OnCreate()
    {
        // Every state starts once its scene is up and has run its first frames.
        steps = new List<GalleryStep> { Steps.Until($"scene {state.scene} up", () => Scenes.activeName == state.scene && !Scenes.LoadPending), Steps.Wait(0.1f) };
        steps.AddRange(state.steps);
    }

    protected override void OnFrame()
    {
        if (reached)
        {
            if (state.still) Clock.timeScale = 0f;
            return;
        }
        if (problem != null) return;
        if (next < steps.Count)
        {
            var step = steps[next];
            bool done;
            try { done = step.done(); }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
            {
                Fail($"{step.what}: {e.Message}");
                return;
            }
            stepTime += Clock.unscaledDt;
            if (done) { next++; stepTime = 0f; }
            else if (stepTime > StepTimeout) Fail($"{step.what}: not done after {StepTimeout:0} s");
            return;
        }
        settledFor += Clock.unscaledDt;
        if (++settledFrames < SettleFrames || settledFor < SettleSeconds) return;
        reached = true;
        if (state.still) Clock.timeScale = 0f;
        if (quitWhenThere) Application.Quit();
    }

    void Fail(string why)
    {
        problem = $"gallery state {state.name} stopped at \"{why}\"";
        Console.Error.WriteLine("Quillora: " + Log.Neutralise(problem));
        Application.Quit();
    }
}
