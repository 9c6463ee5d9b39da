using System.Globalization;
using System.Text;
using Kelvane.Types;

namespace Quillora.Game.Run;

/// <summary>
/// What a seeded tube holds, section by section: which section is drawn, which walls each ring
/// hides, how far each is rolled and what each item point carries. The run and the digest walk
/// the same draws, so a digest names the tube a run builds.
/// </summary>
public static class TubePlan
{
    /// <summary>Sections the digest covers.</summary>
    public const int DigestSections = 200;

    /// <summary>The entry of the weighted list that section <paramref name="section"/> draws.</summary>
    public static int Pick(uint seed, int stage, int section, int listLength) =>
        new TubeDice(seed, stage, section, 0).Range(0, listLength);

    /// <summary>The rings and item points of a section, in the order their draws are keyed by.</summary>
    public static List<Behaviour> Pieces(SceneObject section)
    {
        var all = section.GetComponentsInChildren<Behaviour>(includeInactive: true);
        all.RemoveAll(b => b is not (KelSection or KelItemSpawner));
        return all;
    }

    /// <summary>Hands a placed section's rings and item points their own draws, before they first start.</summary>
    public static void Dress(SceneObject section, uint seed, int stage, int number)
    {
        var pieces = Pieces(section);
        for (int i = 0; i < pieces.Count; i++)
        {
            var dice = new TubeDice(seed, stage, number, i + 1);
            if (pieces[i] is KelSection ring) ring.dice = dice;
            else if (pieces[i] is KelItemSpawner point) point.dice = dice;
        }
    }

    /// <summary>
    /// The digest of the first <paramref name="count"/> sections a weighted list builds from a
    /// seed: 16 hex digits of a 64-bit FNV-1a over every section's <see cref="Describe"/>.
    /// </summary>
    public static string Digest(IReadOnlyList<Spawn> weighted, uint seed, int stage, int count = DigestSections)
    {
        ulong h = 14695981039346656037UL;
        for (int k = 0; k < count && weighted.Count > 0; k++)
        {
            var template = weighted[Pick(seed, stage, k, weighted.Count)].spawnObject;
            if (template == null) continue;
            foreach (byte b in Encoding.UTF8.GetBytes(Describe(template, seed, stage, k) + "\n")) h = (h ^ b) * 1099511628211UL;
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// What section <paramref name="number"/> of a seed holds once placed: the template's name,
    /// then for each ring its roll and the places of the walls it hides, and for each item point
    /// the item it carries.
    /// </summary>
    public static string Describe(SceneObject template, uint seed, int stage, int number)
    {
        var s = new StringBuilder(template.name);
        var pieces = Pieces(template);
        for (int i = 0; i < pieces.Count; i++)
        {
            var dice = new TubeDice(seed, stage, number, i + 1);
            if (pieces[i] is KelSection ring)
            {
                var order = new int[ring.walls.Count];
                for (int w = 0; w < order.Length; w++) order[w] = w;
                int roll = KelSection.Choose(dice, order, ring.randomRotation);
                var hidden = new List<int>();
                for (int w = 0; w < Math.Min(ring.hiddenWalls, order.Length); w++) hidden.Add(PlaceOf(ring.walls[order[w]]));
                s.Append(" r").Append(Ring(roll, hidden));
            }
            else if (pieces[i] is KelItemSpawner point && point.itemsToSpawn.Count > 0)
                s.Append(" i").Append(point.itemsToSpawn[KelItemSpawner.Pick(dice, point.itemsToSpawn.Count)].name);
        }
        return s.ToString();
    }

    /// <summary>A ring's roll (whole degrees, 0 to 359) and its hidden walls' places, lowest first.</summary>
    public static string Ring(int roll, List<int> hiddenPlaces)
    {
        hiddenPlaces.Sort();
        return (((roll % 360) + 360) % 360).ToString(CultureInfo.InvariantCulture) + ":" + string.Join(",", hiddenPlaces);
    }

    /// <summary>A wall's place among its ring's pieces; a clone's walls sit where the template's do.</summary>
    public static int PlaceOf(SceneObject wall)
    {
        var parent = wall.transform.parent;
        if (parent == null) return 0;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i) == wall.transform) return i;
        return -1;
    }
}
