namespace Quillora.Game.Unattached;

/// <summary>Grows and shrinks with a button (a highlight drawn behind it).</summary>
public class MaskHelper : Behaviour
{
    public Button? button;

    protected override void OnFrame()
    {
        if (button != null) transform.localScale = button.transform.localScale;
    }
}
