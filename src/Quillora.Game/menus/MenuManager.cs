using System.Numerics;

namespace Quillora.Game.Menus;

/// <summary>The start menu's showcase: the selected vehicle stands here and takes off on play.</summary>
public sealed class MenuManager : Behaviour
{
    SceneObject? activeCar;
    Animator? anim;

    /// <summary>The vehicle on show (tests and the menu's own scene read it).</summary>
    public SceneObject? showcase => activeCar;

    protected override void OnStart()
    {
        var vehicles = Game_Manager.instance.listOfObject;
        for (int i = 0; i < vehicles.Count; i++)
            if (vehicles[i].setActive) activeCar = vehicles[i].model;
        if (activeCar == null) return;
        activeCar = World.Instantiate(activeCar, transform.position, transform.rotation);
        // Models are made at shop scale; the showcase sizes the vehicle itself.
        activeCar.transform.localScale = Vector3.One;
        anim = activeCar.GetComponentInChildren<Animator>();
    }

    public void OnPlay() => anim?.SetTrigger("Outro");
}
