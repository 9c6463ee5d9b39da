using System.Numerics;

namespace Kelvane;

/// <summary>Varies a placed section once: hides a random choice of its walls and rolls it to a whole-degree angle.</summary>
public class KelSection : Behaviour
{
    public SceneObject? thisTransform;
    public List<SceneObject> walls = new();
    public int hiddenWalls = 7;
    /// <summary>Range of the roll angle in degrees, both ends included.</summary>
    public Vector2 randomRotation = new(0f, 360f);
    public int index;
    /// <summary>The seeded tube's draws for this ring; without them the shared source draws.</summary>
    public TubeDice? dice;

    protected override void OnStart()
    {
        thisTransform = sceneObject;
        if (hiddenWalls > walls.Count) hiddenWalls = walls.Count;
        int n = walls.Count;
        for (index = 0; index < n; index++)
        {
            int j = Draw(dice, index, n);
            (walls[index], walls[j]) = (walls[j], walls[index]);
        }
        while (hiddenWalls >= 1)
        {
            hiddenWalls--;
            walls[hiddenWalls].SetActive(false);
        }
        transform.eulerAngles = new Vector3(0f, 0f, Roll(dice, randomRotation));
    }

    static int Draw(TubeDice? dice, int min, int max) => dice != null ? dice.Range(min, max) : Rng.Range(min, max);

    /// <summary>The walls' places after the shuffle, and the roll, as the first start draws them.</summary>
    public static int Choose(TubeDice? dice, int[] order, Vector2 range)
    {
        for (int i = 0; i < order.Length; i++)
        {
            int j = Draw(dice, i, order.Length);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return Roll(dice, range);
    }

    static int Roll(TubeDice? dice, Vector2 range) =>
        dice != null ? dice.Degrees(range.X, range.Y) : MathX.RoundToInt(Rng.Range(range.X, range.Y));
}
