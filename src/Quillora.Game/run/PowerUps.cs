
namespace Quillora.Game.Run;

/// <summary>
/// One kind of power-up, everything about it in one row, fixed once made: the pickup's mesh and
/// look, the seconds a pickup grants, what it does to the vehicle, its meter and warning light on
/// the display, its tint, the loop that plays while it runs and how much the autopilot wants it.
/// </summary>
public sealed class PowerUp
{
    public required string name { get; init; }
    /// <summary>
    /// The name its pickups' touch function carries: the controller operation of that name grants
    /// it too. The pickup itself calls <see cref="KelGameController.ActivatePowerUp"/> directly.
    /// </summary>
    public string operation { get; init; } = nameof(KelGameController.ActivatePowerUp);
    public required Func<Mesh> mesh { get; init; }
    /// <summary>The pickup's surface and glow, and its lit colour in high contrast.</summary>
    public required Color color { get; init; }
    public required Color emission { get; init; }
    public required Color strongColor { get; init; }
    /// <summary>The colours its halo pulses through, standard and high contrast.</summary>
    public required Color[] halo { get; init; }
    public required Color[] strongHalo { get; init; }
    /// <summary>Seconds a pickup of this kind grants.</summary>
    public required float seconds { get; init; }
    public required PowerUpEffect effect { get; init; }
    /// <summary>Seconds left that fill its meter's bar.</summary>
    public required float meterFull { get; init; }
    /// <summary>Its warning light, top row first: the first time the seconds left exceed decides; below the last, the light stays.</summary>
    public required (float above, bool shown)[] lightRows { get; init; }
    public required Func<Sprite> icon { get; init; }
    public required Color tint { get; init; }
    public required Func<AudioClip> loop { get; init; }
    /// <summary>The autopilot's wish for it, against 1 for a coin.</summary>
    public required float botGain { get; init; }

    /// <summary>The warning light for s seconds left: true shown, false hidden, null left as it was.</summary>
    public bool? Light(float s)
    {
        // Run out: the light is on.
        if (s <= 0f) return true;
        foreach (var (above, shown) in lightRows)
            if (s > above) return shown;
        return null;
    }

    public override string ToString() => name;
}

/// <summary>What a power-up does to the vehicle: its grant and its step each vehicle frame.</summary>
public abstract class PowerUpEffect
{
    /// <summary>A new grant replaces what is left.</summary>
    public virtual void Grant(KelPlayer vehicle, PowerUp kind, float seconds) => vehicle.SetSeconds(kind, seconds);

    /// <summary>Counts the power-up's time left down; runs every vehicle frame, running or not.</summary>
    public abstract void Frame(KelPlayer vehicle, ref float secondsLeft, float dt);

    /// <summary>The power-up counts as up; its warning light rests while it does.</summary>
    public virtual bool Up(KelPlayer vehicle, float secondsLeft) => secondsLeft > 0f;
}

/// <summary>The power-ups of the game, in the order the vehicle steps them and the display stacks them.</summary>
public static class PowerUps
{
    /// <summary>Obstacles cannot kill the vehicle; the shield effect emits while it lasts.</summary>
    public static readonly PowerUp Shield = new()
    {
        name = "Shield",
        operation = nameof(KelGameController.ActivateShield),
        mesh = Shapes.ShieldMesh,
        color = new Color(0.3f, 0.85f, 1f),
        emission = new Color(0.1f, 0.45f, 0.7f),
        strongColor = new Color(0.3f, 1f, 1f),
        halo = new Color[] { new(0.3f, 0.85f, 1f), new(0.85f, 0.97f, 1f), new(0.2f, 0.4f, 1f) },
        strongHalo = new Color[] { new(0.3f, 1f, 1f), new(0.85f, 1f, 1f), new(0.5f, 0.9f, 1f) },
        seconds = 6f,
        effect = new ShieldEffect(),
        meterFull = 10f,
        lightRows = new (float, bool)[]
        {
            (5f, false), (4.7999997f, true), (4f, false), (3.8f, true), (3f, false), (2.8f, true),
            (2.5f, false), (2.2f, true), (2f, false), (1.8000001f, true), (1.5f, false), (1.3f, true),
            (1f, false), (0.79999995f, true), (0.59999996f, false), (0.39999998f, true), (0.19999999f, false),
        },
        icon = Textures.ShieldIcon,
        tint = UiKit.ShieldTint,
        loop = () => Sounds.Shield,
        botGain = 3f,
    };

    /// <summary>The whole game runs at half speed.</summary>
    public static readonly PowerUp Clock = new()
    {
        name = "Clock",
        operation = nameof(KelGameController.ActivateSlowmotion),
        mesh = Shapes.ClockMesh,
        color = new Color(0.55f, 1f, 0.35f),
        emission = new Color(0.25f, 0.6f, 0.1f),
        strongColor = new Color(0.62f, 1f, 0.2f),
        halo = new Color[] { new(0.55f, 1f, 0.35f), new(1f, 1f, 0.6f), new(0.2f, 0.8f, 0.5f) },
        strongHalo = new Color[] { new(0.62f, 1f, 0.2f), new(0.85f, 1f, 0.6f), new(0.5f, 1f, 0.4f) },
        seconds = 4f,
        effect = new SlowMotionEffect(),
        meterFull = 5f,
        lightRows = new (float, bool)[]
        {
            (2.5f, false), (2.3999999f, true), (2f, false), (1.9f, true), (1.5f, false), (1.4f, true),
            (1.25f, false), (1.1f, true), (1f, false), (0.90000004f, true), (0.75f, false), (0.65f, true),
            (0.5f, false), (0.39999998f, true), (0.29999998f, false), (0.19999999f, false), (0.099999994f, false),
        },
        icon = Textures.ClockIcon,
        tint = UiKit.ClockTint,
        loop = () => Sounds.Clock,
        botGain = 1.5f,
    };

    public static readonly IReadOnlyList<PowerUp> All = new[] { Shield, Clock };

    /// <summary>The kind's place in <see cref="All"/>, or -1.</summary>
    public static int IndexOf(PowerUp kind)
    {
        for (int i = 0; i < All.Count; i++)
            if (ReferenceEquals(All[i], kind)) return i;
        return -1;
    }

    sealed class ShieldEffect : PowerUpEffect
    {
        public override void Frame(KelPlayer vehicle, ref float secondsLeft, float dt)
        {
            var fx = vehicle.shieldEffect;
            if (secondsLeft > 0f)
            {
                if (fx != null) fx.emitting = true;
                vehicle.shieldActivate = true;
                secondsLeft -= dt;
                if (fx != null && fx.rate != 2f) fx.rate = 2f;
                if (secondsLeft <= 3f) vehicle.closeToDeactivateShield = true;
            }
            else if (fx != null && fx.rate != 0f)
            {
                fx.rate = 0f;
                fx.emitting = false;
                vehicle.shieldActivate = false;
                vehicle.closeToDeactivateShield = false;
            }
        }

        // The light rests on the flag, which drops a frame after the time runs out.
        public override bool Up(KelPlayer vehicle, float secondsLeft) => vehicle.shieldActivate;
    }

    sealed class SlowMotionEffect : PowerUpEffect
    {
        public override void Grant(KelPlayer vehicle, PowerUp kind, float seconds)
        {
            base.Grant(vehicle, kind, seconds);
            Quillora.Platform.Clock.timeScale = KelPlayer.SlowTimeScale;
        }

        public override void Frame(KelPlayer vehicle, ref float secondsLeft, float dt)
        {
            if (secondsLeft > 0f) secondsLeft -= dt;
            // Also undoes a pause or a slow motion left over from an earlier vehicle.
            else if (Quillora.Platform.Clock.timeScale != 1f) Quillora.Platform.Clock.timeScale = 1f;
        }
    }
}
