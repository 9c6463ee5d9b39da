namespace Quillora.Game.Ui;

/// <summary>A notice that hides itself two seconds after it is shown.</summary>
public class DeactivateWhenShown : Behaviour
{
    public const float ShownFor = 2f;

    protected override void OnEnabled() => Invoke(nameof(Deactivate), ShownFor);

    public void Deactivate() => sceneObject.SetActive(false);
}
