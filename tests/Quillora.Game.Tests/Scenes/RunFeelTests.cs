using System.Numerics;

namespace Quillora.Game.Tests.RunScenes;

/// <summary>The shakes and glows of the real run, as a player sees them.</summary>
public sealed class RunFeelTests : IDisposable
{
    // The autopilot keeps the vehicle alive until the test crashes it.
    readonly RunFixture f = new(level: 1, autopilot: true);

    public void Dispose() => f.Dispose();

    /// <summary>The camera's offset from its place on the carrier's axis.</summary>
    static Vector2 CameraXY() { var p = Camera.main!.transform.localPosition; return new Vector2(p.X, p.Y); }

    /// <summary>The largest sideways offset of the camera from its place on the axis over some frames.</summary>
    float Jolt(int frames)
    {
        float most = 0f;
        for (int i = 0; i < frames; i++) { f.world.Step(); most = MathF.Max(most, CameraXY().Length()); }
        return most;
    }

    [Fact]
    public void A_crash_jolts_the_camera_hard_a_level_up_nudges_it_and_both_settle_back_on_the_axis()
    {
        f.world.Step(240);
        f.Run.LevelUpEffect();
        float nudge = Jolt(30);
        Assert.InRange(nudge, 0.01f, 0.2f);
        Jolt(30);
        Assert.Equal(Vector2.Zero, CameraXY());
        Assert.False(f.Run.isGameOver);

        f.Run.playerObject!.GetComponent<KelPlayer>()!.Die();
        float crash = Jolt(30);
        Assert.True(crash > nudge, $"crash {crash} vs nudge {nudge}");
        Assert.InRange(crash, 0.2f, 0.85f);
        Jolt(60);
        Assert.Equal(Vector2.Zero, CameraXY());
    }

    [Fact]
    public void Gate_rims_and_power_up_halos_change_colour_and_energy_walls_stream()
    {
        var rim = Sections.For(1).Select(s => s.spawnObject!).First(o => o.name == "Section Gate")
            .GetComponentsInChildren<KelAnimateColors>(true);
        Assert.NotEmpty(rim);
        Assert.NotNull(Sections.Items.shield.transform.Find("Halo")!.sceneObject.GetComponent<KelAnimateColors>());

        // Out on the track, the placed copies animate on their own materials.
        f.world.Step(600);
        // Walls a ring hides do not stream: only those on show are looked at.
        var walls = World.LiveObjects.Where(o => o.activeInHierarchy).SelectMany(o => o.Components.OfType<KelAnimateUVW>()).ToList();
        Assert.NotEmpty(walls);
        var material = walls[0].GetComponent<MeshRenderer>()!.material;
        float before = material.textureOffset.Y;
        f.world.Step(30);
        Assert.NotEqual(before, material.textureOffset.Y);
    }
}
