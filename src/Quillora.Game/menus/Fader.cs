namespace Quillora.Game.Menus;

/// <summary>
/// The full-screen fade every fading scene carries: it fades in as the scene opens, and its
/// "FadeOut" trigger darkens the screen and then tells the transition to load.
/// </summary>
public static class Fader
{
    public const float FadeInSeconds = 0.35f;
    public const float FadeOutSeconds = 0.45f;
    /// <summary>Above every other canvas of a scene (ads draw over the game by themselves).</summary>
    public const int SortOrder = 900;
    static readonly Color Black = new(0f, 0f, 0.02f, 1f);

    /// <summary>Spawns the overlay with its animator and transition; returns the transition.</summary>
    public static LevelChanger Spawn()
    {
        var root = UiKit.CanvasRoot("LevelChanger", SortOrder);
        var overlay = UiKit.AddImage(UiKit.Fill("Fade", root), null, Black);

        var animator = root.Add(new Animator { unscaledTime = true });
        // A fade asked for from a stopped game (a pause screen) still ends.
        animator.AddState(new AnimClip("FadeIn", FadeInSeconds, (_, t) => SetAlpha(overlay, 1f - t / FadeInSeconds)) { next = "Clear" });
        animator.AddState(new AnimClip("Clear", 0f, (_, _) => SetAlpha(overlay, 0f)));
        // A fade asked for again while one plays starts over from where the screen already is.
        animator.AddState(new AnimClip("FadeOut", FadeOutSeconds, (_, t) => SetAlpha(overlay, Math.Max(overlay.color.a, t / FadeOutSeconds)))
        {
            endEvent = nameof(LevelChanger.OnFadeComplete),
        });
        animator.AddTransition("FadeOut", "FadeOut");
        animator.defaultState = "FadeIn";

        var changer = root.Add(new LevelChanger { animator = animator });
        World.Spawn(root);
        return changer;
    }

    /// <summary>While any shade shows, the overlay keeps the pointer off the screen beneath.</summary>
    static void SetAlpha(Image overlay, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        overlay.color = overlay.color.WithAlpha(a);
        overlay.raycastTarget = a > 0.02f;
    }
}
