namespace Kelvane.Types;

/// <summary>A section template and its weight in the draw; a weight of 0 leaves it out.</summary>
public class Spawn
{
    public SceneObject? spawnObject;
    public int spawnChance = 1;
}
