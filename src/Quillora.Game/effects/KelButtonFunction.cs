namespace Kelvane;

/// <summary>A button that sends a named message with a number to an object found by tag.</summary>
public class KelButtonFunction : Behaviour
{
    public string targetTag = "GameController";
    internal SceneObject? targetObject;
    public string mouseDownFunction = "ChangeLane";
    public int parameter = 0;

    protected override void OnStart()
    {
        if (targetObject == null) targetObject = SceneObject.FindWithTag(targetTag);
    }

    public void ExecuteMouseDown()
    {
        if (!string.IsNullOrEmpty(mouseDownFunction) && Alive.Is(targetObject))
            Messages.Send(targetObject!, mouseDownFunction, parameter);
    }
}
