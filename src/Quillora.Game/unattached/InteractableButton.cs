using System.Numerics;

namespace Quillora.Game.Unattached;

/// <summary>Remembers where its button started; the feedback hooks are there for scene events.</summary>
public class InteractableButton : Behaviour
{
    public Vector2 position;
    float x, y;

    protected override void OnStart()
    {
        var p = transform.position;
        x = p.X;
        y = p.Y;
        position = new Vector2(x, y);
    }

    public void ActiveFeedBack() { }

    public void DeactiveFeedBack() { }
}
