
/*
 * Checks two display settings by what ends up in the scene. The first class sets them in
 * beforeBoot, as the run picks its look while it starts, then looks at the live speed lines and at
 * the colours of live walls and coins. The second skips the run and compares the section and item
 * templates of the two palettes directly.
 */
namespace Quillora.Game.Tests.RunScenes;

/// <summary>Reduced motion leaves the speed lines out of a run; high contrast repaints its track. Neither touches a rule.</summary>
[Collection(ProcessWide.Name)]
public class ReducedMotionAndContrastTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_runs_without_speed_lines_at_any_speed(bool reduced)
    {
        using var f = new RunFixture(1, autopilot: false, beforeBoot: () => DisplaySettings.SetReducedMotion(reduced));
        f.world.Step();
        var lines = SceneObject.Find("SpeedLines")!.GetComponent<ParticleEffect>()!;
        var run = f.Run;
        for (int i = 0; i < 10; i++)
        {
            // Both speeds are set again before every frame, which keeps the run above highSpeedAt;
            // otherwise the lines could be missing merely because the vehicle had slowed down.
            run.moveSpeed = run.targetSpeed = run.highSpeedAt + 20f;
            f.world.Step();
        }
        Assert.Equal(!reduced, lines.isPlaying);
    }

    static Color ShownOn(string piece)
    {
        var renderer = World.LiveObjects.Where(o => o.name == piece && o.activeInHierarchy)
            .Select(o => o.GetComponent<MeshRenderer>() ?? o.transform.Find("Visual")?.sceneObject.GetComponent<MeshRenderer>())
            .First(r => r != null)!;
        return renderer.material.color;
    }

    [Fact]
    public void High_contrast_repaints_the_walls_and_coins_of_the_next_run_and_turning_it_off_brings_the_standard_back()
    {
        Color[] Run(bool strong)
        {
            // Each call boots a run and disposes it before the next, so the three calls below show
            // the setting being turned on and off between runs.
            using var f = new RunFixture(1, autopilot: false, beforeBoot: () => DisplaySettings.SetHighContrast(strong));
            f.world.Step(30);
            return new[] { ShownOn("Wall"), ShownOn("Gold") };
        }
        var standard = Run(false);
        var strong = Run(true);
        var again = Run(false);
        Assert.Equal(Color.White, strong[0]);
        Assert.NotEqual(standard[0], strong[0]);
        Assert.NotEqual(standard[1], strong[1]);
        // xUnit compares arrays element by element, so wall and coin colours must both return
        // exactly.
        Assert.Equal(standard, again);
    }
}

/// <summary>Each palette has templates of its own, so engines side by side can each wear their own.</summary>
public class ContrastPaletteTests
{
    static Color WallColour(IEnumerable<Spawn> sections)
    {
        var all = new List<Transform>();
        // Descendants adds to the list it is given, so one list gathers the pieces of all
        // sections.
        foreach (var s in sections) s.spawnObject!.transform.Descendants(all);
        return all.Select(t => t.sceneObject.GetComponent<MeshRenderer>()).First(r => r != null && r.sceneObject.name == "Wall")!.material.color;
    }

    [Fact]
    public void The_high_contrast_track_is_a_set_of_its_own_and_leaves_the_standard_one_as_it_was()
    {
        var standard = WallColour(Sections.For(3));
        var strong = WallColour(Sections.For(3, highContrast: true));
        Assert.Equal(Color.White, strong);
        Assert.NotEqual(standard, strong);
        // The standard sections are asked for again after the high contrast ones were built;
        // painting shared materials would show up here as a changed colour.
        Assert.Equal(standard, WallColour(Sections.For(3)));
        Assert.NotSame(Sections.ItemsFor(true).gold, Sections.Items.gold);
        Assert.NotEqual(Sections.ItemsFor(true).gold.transform.Find("Visual")!.sceneObject.GetComponent<MeshRenderer>()!.material.color,
            Sections.Items.gold.transform.Find("Visual")!.sceneObject.GetComponent<MeshRenderer>()!.material.color);
    }
}
