using System.Numerics;

namespace Kelvane;

/// <summary>Puts one randomly chosen pickup or obstacle at its point; the item then travels with the section.</summary>
public class KelItemSpawner : Behaviour
{
    public SceneObject? currentItem;
    public List<SceneObject> itemsToSpawn = new();
    /// <summary>The seeded tube's draw for this point; without it the shared source draws.</summary>
    public TubeDice? dice;

    protected override void OnStart()
    {
        if (itemsToSpawn.Count == 0) return;
        var template = itemsToSpawn[Pick(dice, itemsToSpawn.Count)];
        currentItem = World.Instantiate(template, transform.position, Quaternion.Identity);
        currentItem.transform.SetParent(transform, true);
    }

    public static int Pick(TubeDice? dice, int count) => dice != null ? dice.Range(0, count) : Rng.Range(0, count);
}
