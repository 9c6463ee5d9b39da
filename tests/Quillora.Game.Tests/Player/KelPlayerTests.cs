/*
 * Checks the vehicle's death, shield and slow motion, which meet in the player's per-frame update
 * and the global clock. Boot spawns a controller with a message log and a vehicle with a shield
 * effect; the tests call the player's operations directly and step frames of 1/60 s to let the
 * countdowns run. The shield blocks death while it lasts, and slow motion changes Clock.timeScale
 * for the whole world.
 */
using System.Numerics;
using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Player;

public sealed class KelPlayerTests : IDisposable
{
    readonly TestWorld w = new();
    KelPlayer player = null!;
    MessageLog controller = null!;
    SceneObject deathTemplate = null!;

    public void Dispose() => w.Dispose();

    void Boot(bool withDeathEffect = true)
    {
        deathTemplate = new SceneObject("Explosion");
        w.Boot("Run", () =>
        {
            World.Spawn(Make.GameController(out controller, out _));
            var v = new SceneObject("Vehicle");
            v.transform.position = new Vector3(1, 2, 30);
            var shield = new SceneObject("Shield", v.transform);
            // The shield effect starts switched off with rate 0, so any emission seen later was
            // started by the player.
            player = v.Add(new KelPlayer
            {
                shieldEffect = shield.Add(new ParticleEffect { rate = 0f, emitting = false }),
                deathEffect = withDeathEffect ? deathTemplate : null,
            });
            World.Spawn(v);
        });
        w.Step();
    }

    static float Seconds(int frames) => frames * TestWorld.Dt;

    [Fact]
    public void Dying_without_a_shield_tells_the_controller_leaves_the_effect_and_hides_the_vehicle()
    {
        Boot();
        player.Die();
        Assert.True(player.isDead);
        Assert.Equal(new[] { "GameOver 1.5" }, controller.got);
        Assert.False(player.sceneObject.active);
        SceneObject? effect = null;
        foreach (var o in World.LiveObjects) if (o.name == "Explosion") effect = o;
        Assert.NotNull(effect);
        Assert.Equal(new Vector3(1, 2, 30), effect!.transform.position);

        // Dying again while dead sends no second GameOver. Live then clears the flag.
        player.Die();
        Assert.Single(controller.got);
        player.Live();
        Assert.False(player.isDead);
    }

    [Fact]
    public void A_death_effect_is_optional()
    {
        Boot(withDeathEffect: false);
        player.Die();
        Assert.True(player.isDead);
        Assert.False(player.sceneObject.active);
    }

    [Fact]
    public void A_shielded_vehicle_cannot_die_until_the_shield_has_run_out()
    {
        Boot();
        player.Shield(0.5f);
        // The shield protects from the moment it is granted; no frame has to pass first.
        player.Die();
        Assert.False(player.isDead);
        Assert.Empty(controller.got);

        w.Step(40); // 0.67 s
        Assert.True(player.shieldDuration <= 0f);
        player.Die();
        Assert.True(player.isDead);
        Assert.Equal(new[] { "GameOver 1.5" }, controller.got);
    }

    [Fact]
    public void A_new_shield_replaces_what_is_left()
    {
        Boot();
        player.Shield(8f);
        w.Step(10);
        player.Shield(3f);
        // The new time replaces the old. After 10 frames about 7.83 s were left, so adding would
        // give 10.83 and keeping the longer one 7.83.
        Assert.Equal(3f, player.shieldDuration);
    }

    [Fact]
    public void The_shield_effect_emits_while_the_shield_lasts_and_stops_once_after()
    {
        Boot();
        var fx = player.shieldEffect!;
        player.Shield(4f);
        w.Step();
        Assert.True(player.shieldActivate);
        Assert.True(fx.emitting);
        Assert.Equal(2f, fx.rate);
        Assert.False(player.closeToDeactivateShield);

        w.Step(60); // about 2.98 s left
        Assert.True(player.closeToDeactivateShield);

        // With the 61 frames before, this makes 246 frames or 4.1 s, just past the end of the 4 s
        // shield.
        w.Step(185);
        Assert.False(player.shieldActivate);
        Assert.False(player.closeToDeactivateShield);
        Assert.False(fx.emitting);
        Assert.Equal(0f, fx.rate);
    }

    [Fact]
    public void Slow_motion_halves_time_lasts_twice_as_long_in_real_time_and_then_restores_it()
    {
        Boot();
        player.Slowmotion(4f);
        Assert.Equal(0.5f, Clock.timeScale);

        // 4 scaled seconds at half speed: about 480 real frames of 1/60 s, 8 real seconds.
        int frames = 0;
        // The frame limit keeps a countdown that never ends from hanging the test.
        while (player.slowmotionDuration > 0f && frames < 1000)
        {
            Assert.Equal(0.5f, Clock.timeScale);
            w.Step();
            frames++;
        }
        // One frame either way allows for rounding in the repeated subtraction.
        Assert.InRange(frames, 479, 481);
        // The frame that uses up the time still runs at half speed; the clock is restored one
        // frame later.
        Assert.Equal(0.5f, Clock.timeScale);
        w.Step();
        Assert.Equal(1f, Clock.timeScale);
    }

    [Fact]
    public void Without_slow_motion_the_vehicle_puts_any_other_time_scale_back_to_one()
    {
        Boot();
        Clock.timeScale = 0f;
        w.Step();
        Assert.Equal(1f, Clock.timeScale);
    }

    [Fact]
    public void Dying_in_slow_motion_leaves_half_speed_for_the_rest_of_the_scene()
    {
        Boot();
        player.Slowmotion(1f);
        player.Die();
        // 300 frames are 5 real seconds, or 2.5 scaled ones, well past the 1 s asked for. The
        // inactive vehicle gets no updates, so nothing counts down or restores the clock.
        w.Step(300);
        Assert.Equal(0.5f, Clock.timeScale);
        Assert.Equal(1f, player.slowmotionDuration); // frozen with the hidden vehicle
    }

    [Fact]
    public void The_spare_operations_do_what_they_say()
    {
        var p = new KelPlayer();
        p.SetTargetPosition(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), p.targetPosition);
        Assert.Equal(0.5f, p.actualTime());
    }
}
