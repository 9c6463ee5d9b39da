/*
 * Checks the vehicles and levels as data, then the vehicle's moving parts. The data tests read the
 * records and models directly and look for distinct looks, ordered prices and instances shared
 * between calls. The pose test steps one cloned model in a bare world, while the shield test needs
 * a full run because the controller switches the shield on.
 */
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.RunScenes;

public class VehicleAndLevelTests
{
    [Fact]
    public void Six_vehicles_with_their_own_models_and_rising_prices()
    {
        var records = Vehicles.Records();
        Assert.Equal(6, records.Count);
        Assert.Equal(0, records[0].price);
        // The first vehicle is free, owned and chosen from the start, so a new player has one to
        // drive; the loop below requires the opposite of the rest.
        Assert.True(records[0].alreadyBuyed && records[0].setActive);
        for (int i = 1; i < records.Count; i++)
        {
            Assert.True(records[i].price > records[i - 1].price);
            Assert.False(records[i].alreadyBuyed || records[i].setActive);
        }
        var looks = new HashSet<string>();
        foreach (var r in records)
        {
            var meshes = new List<MeshRenderer>();
            r.model!.GetComponentsInChildren(meshes, true);
            // A look is the list of mesh and material names, hidden parts included, so two
            // vehicles differing in a single part still count as two.
            looks.Add(string.Join("|", meshes.ConvertAll(m => m.mesh!.name + m.material.name)));
        }
        Assert.Equal(6, looks.Count);
        // Asking for the records again must hand back the same model, not build another.
        Assert.Same(records[3].model, Vehicles.Records()[3].model);
    }

    [Fact]
    public void Every_vehicle_is_ready_for_the_run()
    {
        foreach (var model in Vehicles.Models)
        {
            Assert.Equal("Player", model.tag);
            var player = model.GetComponent<KelPlayer>()!;
            // The effect must belong to the model itself, so that each vehicle shows its own
            // shield.
            Assert.True(player.shieldEffect!.transform.IsChildOf(model.transform));
            Assert.NotNull(player.deathEffect!.GetComponent<ParticleEffect>());
            Assert.NotNull(player.deathEffect.GetComponent<KelRemoveAfterTime>());
            Assert.True(model.GetComponent<Trigger>()!.moving);
            var animator = model.GetComponent<Animator>()!;
            Assert.Equal("SpeedUp", animator.transitions["SpeedUp"]);
            Assert.True(animator.states.ContainsKey("Outro"));
            // Built nose forward: the model reaches further along +z than back along -z.
            var meshes = new List<MeshRenderer>();
            model.GetComponentsInChildren(meshes, true);
            // Both start at the wrong extreme, so the first corner measured replaces them.
            float front = float.MinValue, back = float.MaxValue;
            foreach (var m in meshes)
            {
                // The exhaust trails behind by design; the bubble is round.
                if (m.transform.IsChildOf(model.transform.Find("ShieldBubble")!)) continue;
                // The flame is optional, unlike the bubble, which each model must have.
                var flame = model.transform.Find("Body/Flame");
                if (flame != null && m.transform.IsChildOf(flame)) continue;
                var (mn, mx) = m.mesh!.Bounds();
                // The three bits of c choose the low or high side on each axis: c = 5 takes high
                // X, low Y and high Z. All eight corners are needed, since a turned part may reach
                // furthest with any of them.
                for (int c = 0; c < 8; c++)
                {
                    var corner = new System.Numerics.Vector3((c & 1) == 0 ? mn.X : mx.X, (c & 2) == 0 ? mn.Y : mx.Y, (c & 4) == 0 ? mn.Z : mx.Z);
                    float z = m.transform.TransformPoint(corner).Z;
                    front = MathF.Max(front, z);
                    back = MathF.Min(back, z);
                }
            }
            // The nose must pass 0.5 and also four fifths of the tail's reach: with the back at
            // -1, the front must be above 0.8.
            Assert.True(front > 0.5f && front > -back * 0.8f, $"{model.name}: front {front}, back {back}");
        }
    }

    [Fact]
    public void The_speed_up_pose_stretches_the_vehicle_and_settles_back_to_idle()
    {
        using var w = new TestWorld();
        SceneObject clone = null!;
        // Poses a clone, because the model is shared with other tests and must stay at rest.
        w.Boot("Pose", () => clone = World.Instantiate(Vehicles.Models[0]));
        w.Step();
        var animator = clone.GetComponent<Animator>()!;
        Assert.True(animator.IsInState("Idle"));
        animator.SetTrigger("SpeedUp");
        // Twenty frames land inside the pose and forty more go past its end, so a longer or
        // shorter pose needs new counts.
        w.Step(20);
        Assert.True(animator.IsInState("SpeedUp"));
        Assert.True(clone.transform.Find("Body")!.localScale.Z > 1.1f);
        w.Step(40);
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(1f, clone.transform.Find("Body")!.localScale.Z, 3);
    }

    [Fact]
    public void The_shield_bubble_shows_while_the_shield_lasts()
    {
        using var f = new RunFixture(1, autopilot: true);
        var vehicle = f.Run.playerObject!;
        var bubble = vehicle.transform.Find("ShieldBubble")!.sceneObject;
        Assert.False(bubble.active);
        f.Run.ActivateShield(6f);
        f.world.Step(10);
        Assert.True(bubble.active);
        Assert.True(f.Run.shieldSorurce.isPlaying);
        // Seven seconds at 60 steps a second outlast the shield's six, with the autopilot steering
        // meanwhile.
        f.world.Step(60 * 7);
        Assert.False(bubble.active);
        Assert.False(f.Run.shieldSorurce.isPlaying);
    }

    [Fact]
    public void Fifty_levels_each_with_their_own_tube_surface()
    {
        var levels = Levels.Records();
        Assert.Equal(50, levels.Count);
        var materials = new HashSet<Material>();
        var textures = new HashSet<Texture>();
        for (int i = 0; i < levels.Count; i++)
        {
            // Levels are numbered from 1 while the list starts at 0.
            Assert.Equal(i + 1, levels[i].level);
            Assert.Equal(0, levels[i].isPassed);
            materials.Add(levels[i].material!);
            textures.Add(levels[i].material!.mainTexture!);
        }
        Assert.Equal(50, materials.Count);
        // Counted apart from the materials, since 50 materials could still share one texture.
        Assert.Equal(50, textures.Count);
        Assert.Same(levels[7].material, Levels.Records()[7].material);
    }
}
