namespace Kelvane.Types;

/// <summary>One thing a block does when touched: a named message and whom it goes to.</summary>
[Serializable]
public class TouchFunction
{
    /// <summary>The target value that means "the object that touched the block".</summary>
    public const string TouchTarget = "TouchTarget";

    public string functionName = nameof(KelGameController.ChangeScore);
    public string targetTag = Tags.GameController;
    public float functionParameter = 0f;
    /// <summary>A power-up the entry grants for <see cref="functionParameter"/> seconds: the block calls it on the controller directly, no message.</summary>
    [NonSerialized] public PowerUp? powerUp;
}
