namespace Kelvane;

/// <summary>Selects a chosen widget whenever this object is shown.</summary>
public class KelSelectButton : Behaviour
{
    public SceneObject? selectedButton;

    protected override void OnEnabled()
    {
        if (EventSystem.enabled && selectedButton != null) EventSystem.SetSelected(selectedButton);
    }
}
