using System.Numerics;

namespace Kelvane;

/// <summary>
/// The vehicle on the carrier: its life and its two power-ups, a shield and slow motion, each a
/// countdown in scaled seconds. The run controller draws the bars and blinks the warning lights
/// from these fields (see <see cref="ShieldLight"/> and <see cref="ClockLight"/>).
/// </summary>
public class KelPlayer : Behaviour
{
    public SceneObject? gameController;
    public Vector3 targetPosition = Vector3.Zero;
    public Animator? animatorObject;
    public bool isDead = false;
    public SceneObject? deathEffect;
    public ParticleEffect? shieldEffect;
    public float shieldDuration = 0f;
    public float slowmotionDuration = 0f;
    public bool shieldActivate = false;
    public bool closeToDeactivateShield = false;

    /// <summary>Slow motion runs the whole game at this time scale.</summary>
    public const float SlowTimeScale = 0.5f;

    /// <summary>Seconds from the crash to the game-over screen.</summary>
    public const float GameOverDelay = 1.5f;

    protected override void OnFrame()
    {
        float dt = Clock.dt;

        if (shieldDuration > 0f)
        {
            if (shieldEffect != null) shieldEffect.emitting = true;
            shieldActivate = true;
            shieldDuration -= dt;
            if (shieldEffect != null && shieldEffect.rate != 2f) shieldEffect.rate = 2f;
            if (shieldDuration <= 3f) closeToDeactivateShield = true;
        }
        else if (shieldEffect != null && shieldEffect.rate != 0f)
        {
            shieldEffect.rate = 0f;
            shieldEffect.emitting = false;
            shieldActivate = false;
            closeToDeactivateShield = false;
        }

        if (slowmotionDuration > 0f) slowmotionDuration -= dt;
        // Also undoes a pause or a slow motion left over from an earlier vehicle.
        else if (Clock.timeScale != 1f) Clock.timeScale = 1f;
    }

    public void Die()
    {
        if (isDead || shieldDuration > 0f) return;
        isDead = true;
        Messages.Send(SceneObject.FindWithTag("GameController"), nameof(KelGameController.GameOver), GameOverDelay);
        if (deathEffect != null) World.Instantiate(deathEffect, transform.position, transform.rotation);
        sceneObject.SetActive(false);
    }

    public void Live() => isDead = false;

    public void Shield(float duration) => shieldDuration = duration;

    public void Slowmotion(float duration)
    {
        slowmotionDuration = duration;
        Clock.timeScale = SlowTimeScale;
    }

    public void SetTargetPosition(Vector3 targetValue) => targetPosition = targetValue;

    public float actualTime() => 0.5f;

    /// <summary>
    /// The shield's warning light for s seconds of shield left: true shown, false hidden, null
    /// left as it was. It flashes over the on-state in quickening bursts as the shield runs out.
    /// </summary>
    public static bool? ShieldLight(float s) => Light(ShieldRows, s);

    /// <summary>The slow-motion warning light for c seconds left; same reading as <see cref="ShieldLight"/>.</summary>
    public static bool? ClockLight(float c) => Light(ClockRows, c);

    // The first row whose time the seconds left exceed decides; below the last, the light stays.
    static readonly (float above, bool shown)[] ShieldRows =
    {
        (5f, false), (4.7999997f, true), (4f, false), (3.8f, true), (3f, false), (2.8f, true),
        (2.5f, false), (2.2f, true), (2f, false), (1.8000001f, true), (1.5f, false), (1.3f, true),
        (1f, false), (0.79999995f, true), (0.59999996f, false), (0.39999998f, true), (0.19999999f, false),
    };

    static readonly (float above, bool shown)[] ClockRows =
    {
        (2.5f, false), (2.3999999f, true), (2f, false), (1.9f, true), (1.5f, false), (1.4f, true),
        (1.25f, false), (1.1f, true), (1f, false), (0.90000004f, true), (0.75f, false), (0.65f, true),
        (0.5f, false), (0.39999998f, true), (0.29999998f, false), (0.19999999f, false), (0.099999994f, false),
    };

    static bool? Light((float above, bool shown)[] rows, float left)
    {
        // Run out: the light is on.
        if (left <= 0f) return true;
        foreach (var (above, shown) in rows)
            if (left > above) return shown;
        return null;
    }

    /// <summary>Shows or hides a warning light as a table row says; null leaves it.</summary>
    public static void ApplyLight(SceneObject? light, bool? shown)
    {
        if (light != null && shown.HasValue) light.SetActive(shown.Value);
    }
}
