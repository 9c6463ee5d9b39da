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
        Messages.Send(SceneObject.FindWithTag("GameController"), "GameOver", 1.5f);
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
    public static bool? ShieldLight(float s)
    {
        if (s <= 0f) return true;
        if (s > 5f) return false;
        if (s > 4.7999997f) return true;
        if (s > 4f) return false;
        if (s > 3.8f) return true;
        if (s > 3f) return false;
        if (s > 2.8f) return true;
        if (s > 2.5f) return false;
        if (s > 2.2f) return true;
        if (s > 2f) return false;
        if (s > 1.8000001f) return true;
        if (s > 1.5f) return false;
        if (s > 1.3f) return true;
        if (s > 1f) return false;
        if (s > 0.79999995f) return true;
        if (s > 0.59999996f) return false;
        if (s > 0.39999998f) return true;
        if (s > 0.19999999f) return false;
        return null;
    }

    /// <summary>The slow-motion warning light for c seconds left; same reading as <see cref="ShieldLight"/>.</summary>
    public static bool? ClockLight(float c)
    {
        if (c <= 0f) return true;
        if (c > 2.5f) return false;
        if (c > 2.3999999f) return true;
        if (c > 2f) return false;
        if (c > 1.9f) return true;
        if (c > 1.5f) return false;
        if (c > 1.4f) return true;
        if (c > 1.25f) return false;
        if (c > 1.1f) return true;
        if (c > 1f) return false;
        if (c > 0.90000004f) return true;
        if (c > 0.75f) return false;
        if (c > 0.65f) return true;
        if (c > 0.5f) return false;
        if (c > 0.39999998f) return true;
        if (c > 0.29999998f) return false;
        if (c > 0.19999999f) return false;
        if (c > 0.099999994f) return false;
        return null;
    }

    /// <summary>Shows or hides a warning light as a table row says; null leaves it.</summary>
    public static void ApplyLight(SceneObject? light, bool? shown)
    {
        if (light != null && shown.HasValue) light.SetActive(shown.Value);
    }
}
