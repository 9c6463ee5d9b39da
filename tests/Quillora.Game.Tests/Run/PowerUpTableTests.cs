using System.Numerics;
using Quillora.Game.Tests.Harness;
using Quillora.Game.Tests.Player;

namespace Quillora.Game.Tests.Run;

/// <summary>
/// A kind of power-up is one row and its effect: a kind made only here rides a run like the
/// game's own, from its pickup through the vehicle to its meter, its light and the display.
/// </summary>
public sealed class PowerUpTableTests
{
    /// <summary>Counts the frames it ran; it runs out like any countdown.</summary>
    sealed class BeaconEffect : PowerUpEffect
    {
        public int framesRun;

        public override void Frame(KelPlayer vehicle, ref float secondsLeft, float dt)
        {
            if (!(secondsLeft > 0f)) return;
            framesRun++;
            secondsLeft -= dt;
        }
    }

    static PowerUp Beacon(BeaconEffect effect) => new()
    {
        name = "Beacon",
        mesh = () => Shapes.Sphere(0.5f, 10, 6),
        color = new Color(1f, 0.5f, 0.1f),
        emission = new Color(0.5f, 0.2f, 0f),
        strongColor = Color.White,
        halo = new[] { new Color(1f, 0.6f, 0.2f) },
        strongHalo = new[] { Color.White },
        seconds = 2f,
        effect = effect,
        meterFull = 4f,
        lightRows = new (float, bool)[] { (1f, false) },
        icon = Textures.StarIcon,
        tint = new Color(1f, 0.6f, 0.2f),
        loop = () => Sounds.PowerUp,
        botGain = 2f,
    };

    [Fact]
    public void A_kind_added_as_one_row_is_granted_by_its_pickup_counted_down_by_its_effect_and_shown_by_its_meter()
    {
        var effect = new BeaconEffect();
        var beacon = Beacon(effect);
        var bar = new SceneObject("BeaconBar").Add(new Image());
        var light = new SceneObject("BeaconLight").Add(new Image());
        using var scene = new RunScene
        {
            configure = c =>
            {
                c.powerUpKinds = new[] { PowerUps.Shield, PowerUps.Clock, beacon };
                c.display.Meter(beacon).bar = bar;
                c.display.Meter(beacon).offLight = light;
            },
        };
        scene.Start();
        scene.Freeze();

        // Its pickup names the row and leads the autopilot to it by the row's gain.
        var template = Sections.PickupOf(beacon);
        Assert.Same(beacon, template.GetComponent<PowerUpItem>()!.powerUp);
        Assert.Equal(2f, template.GetComponent<PowerUpItem>()!.powerUp!.botGain);
        var pickup = World.Instantiate(template, new Vector3(0f, 0f, 30f), Quaternion.Identity);
        var toucher = Make.Toucher(new Vector3(0f, 0f, 80f));
        World.Spawn(toucher);
        scene.Step();
        toucher.transform.position = pickup.transform.position;
        scene.Step();

        // The grant went through the controller to the vehicle, whose run state holds it.
        Assert.Equal(2f, scene.player.SecondsOf(beacon), 1);
        Assert.Equal(scene.player.SecondsOf(beacon), scene.run.state.SecondsOf(beacon));
        Assert.Equal(0f, scene.player.shieldDuration);

        scene.Step(5);
        // The controller draws the time left before the vehicle counts its frame down.
        float left = scene.player.SecondsOf(beacon);
        scene.Step();
        Assert.True(effect.framesRun >= 6);
        Assert.Equal(left / 4f, bar.fillAmount, 4);
        Assert.False(light.sceneObject.active);

        scene.StepUntil(() => !(scene.player.SecondsOf(beacon) > 0f));
        scene.Step();
        Assert.True(light.sceneObject.active);
        Assert.Equal(0f, bar.fillAmount, 4);
    }

    [Fact]
    public void The_display_builds_one_meter_row_for_each_kind_the_run_knows()
    {
        using var world = new TestWorld();
        var beacon = Beacon(new BeaconEffect());
        var controller = new KelGameController { powerUpKinds = new[] { PowerUps.Shield, PowerUps.Clock, beacon } };
        var (hud, _, _) = RunHud.Build(controller);
        foreach (var name in new[] { "ShieldMeter", "ClockMeter", "BeaconMeter" })
            Assert.NotNull(hud.transform.Find(name));
        Assert.NotNull(controller.display.Meter(beacon).bar);
        // The score moves down a row for the third meter, and the column's plate grows with it.
        float Y(string name) => hud.transform.Find(name)!.sceneObject.GetComponent<UiRect>()!.anchoredPosition.Y;
        Assert.True(Y("ScoreCaption") <= Y("BeaconMeter") - 36f, $"score caption at {Y("ScoreCaption")}, last meter at {Y("BeaconMeter")}");
        Assert.Equal(306f + 44f, hud.transform.Find("ColumnPlate")!.sceneObject.GetComponent<UiRect>()!.sizeDelta.Y);
        Assert.NotNull(controller.ShieldBar);
        Assert.NotNull(controller.ClockOffLight);
    }
}
