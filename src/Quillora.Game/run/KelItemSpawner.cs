using System.Numerics;

namespace Kelvane;

/// <summary>Puts one randomly chosen pickup or obstacle at its point; the item then travels with the section.</summary>
public class KelItemSpawner : Behaviour
{
    public SceneObject? currentItem;
    public List<SceneObject> itemsToSpawn = new();

    protected override void OnStart()
    {
        if (itemsToSpawn.Count == 0) return;
        var template = itemsToSpawn[Rng.Range(0, itemsToSpawn.Count)];
        currentItem = World.Instantiate(template, transform.position, Quaternion.Identity);
        currentItem.transform.SetParent(transform, true);
    }
}
