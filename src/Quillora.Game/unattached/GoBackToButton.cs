namespace Quillora.Game.Unattached;

/// <summary>Reselects a widget a moment later, once whatever closed has finished closing.</summary>
public class GoBackToButton : Behaviour
{
    public SceneObject? g;

    public void GoToButton(SceneObject buttonToBack)
    {
        g = buttonToBack;
        Invoke(nameof(Back), 0.1f);
    }

    void Back() => UiSelection.Select(g, true);
}
