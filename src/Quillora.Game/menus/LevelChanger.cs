namespace Quillora.Game.Menus;

/// <summary>
/// The fade between scenes: every scene that fades brings one. Asked to fade, it starts the
/// overlay's fade-out; the end of that animation loads the scene named last.
/// </summary>
public sealed class LevelChanger : Behaviour
{
    public Animator animator = null!;
    public static LevelChanger? istance { get => slot.Value; set => slot.Value = value; }
    static readonly PerEngine<LevelChanger?> slot = new();

    float animSpeed = 1f;
    string? levelToLaod;

    protected override void OnCreate() => istance = this;

    protected override void OnStart() => animator.speed = animSpeed;

    public void FadeToLevel(string level)
    {
        animator.SetTrigger("FadeOut");
        levelToLaod = level;
    }

    /// <summary>Called by the end of the fade-out.</summary>
    public void OnFadeComplete()
    {
        // Nothing was asked for: there is no scene to go to.
        if (string.IsNullOrEmpty(levelToLaod)) return;
        Scenes.Load(levelToLaod);
    }

    public void RotateCamera(int cameraRotate) => Prefs.SetInt(SaveKeys.RotateCamera, cameraRotate);

    /// <summary>
    /// Fades through the current scene's transition; a scene without a live one loads directly,
    /// so the player is never left on a screen that asked to leave.
    /// </summary>
    public static void FadeOrLoad(string scene)
    {
        if (Alive.Is(istance)) istance!.FadeToLevel(scene);
        else Scenes.Load(scene);
    }
}
