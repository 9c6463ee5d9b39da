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

    protected override void OnStart()
    {
        thisTransform = sceneObject;
        if (hiddenWalls > walls.Count) hiddenWalls = walls.Count;
        int n = walls.Count;
        for (index = 0; index < n; index++)
        {
            int j = Rng.Range(index, n);
            (walls[index], walls[j]) = (walls[j], walls[index]);
        }
        while (hiddenWalls >= 1)
        {
            hiddenWalls--;
            walls[hiddenWalls].SetActive(false);
        }
        int roll = MathX.RoundToInt(Rng.Range(randomRotation.X, randomRotation.Y));
        transform.eulerAngles = new Vector3(0f, 0f, roll);
    }
}
