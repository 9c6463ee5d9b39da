namespace Quillora.Game.State;

/// <summary>One vehicle of the shop; its model is a template cloned by the menu, the shop and the run.</summary>
[Serializable]
public class VehiclesToBuy
{
    public SceneObject? model;
    public int price;
    public bool alreadyBuyed;
    public bool setActive;
}
