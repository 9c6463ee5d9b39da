namespace Quillora.Game.Ui.Kit;

/// <summary>Plays a panel's opening animation each time it is shown.</summary>
public class OpenCanvasElement : Behaviour
{
    public const string OpenState = "CanvasOpenAnimation";

    public SceneObject? canvasHolder;
    Animator? animator;
    bool once = true;

    protected override void OnCreate() => animator = canvasHolder?.GetComponent<Animator>();

    protected override void OnEnabled()
    {
        once = true;
        animator?.Play(OpenState);
    }

    protected override void OnFrame()
    {
        if (!once || canvasHolder == null) return;
        // A panel collapsed to nothing (shown before its animator woke) opens again.
        if (canvasHolder.transform.localScale.Length() <= 0f)
        {
            animator?.Play(OpenState);
            once = false;
        }
    }
}
