namespace Kelvane;

/// <summary>A button that sends a named message with a number to an object found by tag.</summary>
public class KelButtonFunction : Behaviour
{
    public string targetTag = Tags.GameController;
    internal SceneObject? targetObject;
    public string mouseDownFunction = NoOperation;

    /// <summary>The default message, which no behaviour of the game answers: a button left so does nothing.</summary>
    public const string NoOperation = "ChangeLane";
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
