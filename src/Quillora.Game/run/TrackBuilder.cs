using System.Numerics;

namespace Quillora.Game.Run;

/// <summary>Builds the track ahead of the carrier from the weighted section templates, one section a frame.</summary>
public sealed class TrackBuilder
{
    /// <summary>The track is built until its last section lies this far ahead of the carrier.</summary>
    public const float LookAheadDistance = 500f;

    public List<Spawn> sections = new();
    /// <summary>The weighted list sections are drawn from, built at first start.</summary>
    public Spawn[] sectionsList = Array.Empty<Spawn>();
    public float sectionGap = 10f;
    public float gapToSpeedRatio = 0.5f;
    public float minimumGap = 10f;
    /// <summary>Loop counter of the list building and of the shuffles.</summary>
    public int index;

    readonly RunState run;
    readonly RunRig rig;

    public TrackBuilder(RunState run, RunRig rig)
    {
        this.run = run;
        this.rig = rig;
    }

    public void BuildSectionsList()
    {
        int total = 0;
        for (int i = 0; i < sections.Count; i++) total += sections[i].spawnChance;
        sectionsList = new Spawn[total];
        int slot = 0;
        for (int i = 0; i < sections.Count; i++)
            for (index = 0; index < sections[i].spawnChance; index++)
                sectionsList[slot++] = sections[i];
    }

    /// <summary>The gap between sections follows the target speed, never below the smallest gap.</summary>
    public void UpdateGap()
    {
        float gap = run.targetSpeed * sectionGap * gapToSpeedRatio;
        run.currentGap = gap < minimumGap ? minimumGap : gap;
    }

    /// <summary>Places one section when the last one lies less than the look-ahead in front of the carrier.</summary>
    public void LookAhead()
    {
        if (sectionsList.Length > 0 && run.sectionPosition - rig.playerController!.transform.position.Z < LookAheadDistance)
            CreateSection(sectionsList);
    }

    public SceneObject CreateSection(Spawn[] currentSpawnList)
    {
        int number = run.tubeSectionsBefore + run.amountOfSections;
        var spawn = currentSpawnList[run.tubeSeeded ? TubePlan.Pick(run.tubeSeed, run.tubeStage, number, currentSpawnList.Length) : Rng.Range(0, currentSpawnList.Length)];
        var template = spawn.spawnObject!;
        var section = World.Instantiate(template, new Vector3(0f, 0f, run.sectionPosition), template.transform.rotation);
        if (run.tubeSeeded) TubePlan.Dress(section, run.tubeSeed, run.tubeStage, number);
        run.amountOfSections += 1;
        run.sectionPosition += run.currentGap;
        return section;
    }

    public float[] Shuffle(float[] positions)
    {
        int n = positions.Length;
        for (index = 0; index < n; index++)
        {
            int j = Rng.Range(index, n);
            (positions[index], positions[j]) = (positions[j], positions[index]);
        }
        return positions;
    }
}
