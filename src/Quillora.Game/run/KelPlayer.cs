using System.Numerics;
using Quillora;

namespace Kelvane;

/// <summary>
/// The vehicle on the carrier: its life and its power-ups (<see cref="PowerUps"/>), each a
/// countdown in scaled seconds. Both live in the run's <see cref="RunState"/> once the run
/// controller has taken the vehicle on; the display and the followers read them there.
/// </summary>
public class KelPlayer : Behaviour
{
    public SceneObject? gameController;
    public Vector3 targetPosition = Vector3.Zero;
    public Animator? animatorObject;
    public bool isDead { get => run.isDead; set => run.isDead = value; }
    public SceneObject? deathEffect;
    public ParticleEffect? shieldEffect;
    public float shieldDuration { get => SecondsOf(PowerUps.Shield); set => SetSeconds(PowerUps.Shield, value); }
    public float slowmotionDuration { get => SecondsOf(PowerUps.Clock); set => SetSeconds(PowerUps.Clock, value); }
    public bool shieldActivate = false;
    public bool closeToDeactivateShield = false;

    /// <summary>The run this vehicle rides in; its own until a controller takes it on.</summary>
    public RunState run { get; private set; } = new();

    /// <summary>Slow motion runs the whole game at this time scale.</summary>
    public const float SlowTimeScale = 0.5f;

    /// <summary>Seconds from the crash to the game-over screen.</summary>
    public const float GameOverDelay = 1.5f;

    /// <summary>The run controller shares its state with the vehicle it carries; what the vehicle held goes with it.</summary>
    public void RideIn(RunState state)
    {
        state.TakeVehicleFrom(run);
        run = state;
    }

    // A clone is a vehicle of its own, with the time left it was cloned with.
    protected override void OnCloned()
    {
        var own = new RunState();
        own.UsePowerUps(run.powerUps);
        own.TakeVehicleFrom(run);
        run = own;
    }

    public float SecondsOf(PowerUp kind) => run.SecondsOf(kind);

    public void SetSeconds(PowerUp kind, float seconds) => run.SetSeconds(kind, seconds);

    protected override void OnFrame()
    {
        float dt = Clock.dt;
        var kinds = run.kinds;
        var left = run.powerUpSeconds;
        for (int i = 0; i < kinds.Length; i++) kinds[i].effect.Frame(this, ref left[i], dt);
    }

    public void Die()
    {
        if (isDead || shieldDuration > 0f) return;
        isDead = true;
        Messages.Send(SceneObject.FindWithTag(Tags.GameController), nameof(KelGameController.GameOver), GameOverDelay);
        if (deathEffect != null) World.Instantiate(deathEffect, transform.position, transform.rotation);
        sceneObject.SetActive(false);
    }

    public void Live() => isDead = false;

    /// <summary>A power-up reaches the vehicle: its effect takes the grant.</summary>
    public void Grant(PowerUp kind, float seconds) => kind.effect.Grant(this, kind, seconds);

    public void Shield(float duration) => Grant(PowerUps.Shield, duration);

    public void Slowmotion(float duration) => Grant(PowerUps.Clock, duration);

    public void SetTargetPosition(Vector3 targetValue) => targetPosition = targetValue;

    public float actualTime() => 0.5f;

    /// <summary>
    /// The shield's warning light for s seconds of shield left: true shown, false hidden, null
    /// left as it was. It flashes over the on-state in quickening bursts as the shield runs out.
    /// </summary>
    public static bool? ShieldLight(float s) => PowerUps.Shield.Light(s);

    /// <summary>The slow-motion warning light for c seconds left; same reading as <see cref="ShieldLight"/>.</summary>
    public static bool? ClockLight(float c) => PowerUps.Clock.Light(c);

    /// <summary>Shows or hides a warning light as a table row says; null leaves it.</summary>
    public static void ApplyLight(SceneObject? light, bool? shown)
    {
        if (light != null && shown.HasValue) light.SetActive(shown.Value);
    }
}
