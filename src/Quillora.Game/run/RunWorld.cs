using System.Numerics;

namespace Quillora.Game.Run;

/// <summary>Measures of the tube every run piece is built to.</summary>
public static class RunGeometry
{
    public const float TubeRadius = 5f;
    /// <summary>The vehicle rides this far from the axis, one unit off the wall.</summary>
    public const float RideRadius = TubeRadius - 1f;
    /// <summary>Walls stand from the tube wall up to here, well over the vehicle.</summary>
    public const float WallInner = 3.1f;
    public const float WallOuter = TubeRadius - 0.03f;
    public const float WallDepth = 0.8f;
    /// <summary>Radius of the vehicle's touch sphere.</summary>
    public const float VehicleTouchRadius = 0.45f;
    /// <summary>World length of the tube; its mesh is 1/0.12 long and stretched to this.</summary>
    public const float TubeLength = 400f;
    public const float TubeMeshLength = 1f / 0.12f;

    /// <summary>Angle of a point around the axis in degrees, 0..360, counter-clockwise from +x.</summary>
    public static float AngleOf(float x, float y)
    {
        float a = MathF.Atan2(y, x) * MathX.Rad2Deg;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>The point on the ride circle at an angle measured like <see cref="Quillora.Game.Content.Shapes"/> does (from +y toward -x).</summary>
    public static Vector3 OnRide(float shapeDegrees, float z)
    {
        float a = shapeDegrees * MathX.Deg2Rad;
        return new Vector3(-MathF.Sin(a) * RideRadius, MathF.Cos(a) * RideRadius, z);
    }
}

public enum TrackItemKind { Wall, Mine, Gold, PowerUp }

/// <summary>
/// Marks a block of the track for whoever reads the road ahead (the autopilot): what it is, where
/// it stands around the tube and how wide it is. Only blocks that are shown are listed.
/// </summary>
public class TrackItem : Behaviour
{
    public TrackItemKind kind;
    /// <summary>Half the block's width around the tube, degrees.</summary>
    public float halfAngle;
    /// <summary>The block is a ring piece centred on its own up direction, not a point off the axis.</summary>
    public bool ringPiece;

    /// <summary>Angle around the axis (see <see cref="RunGeometry.AngleOf"/>) and z, fixed once placed.</summary>
    public float angle, z;

    static readonly PerEngine<List<TrackItem>> shownNow = new(static () => new List<TrackItem>(512));
    static List<TrackItem> shown => shownNow.Value;
    public static IReadOnlyList<TrackItem> Shown => shown;
    int slot = -1;
    bool placed;

    public static void Clear()
    {
        for (int i = 0; i < shown.Count; i++) shown[i].slot = -1;
        shown.Clear();
    }

    protected override void OnStart()
    {
        // Sections never move once rolled, so the place is read once.
        var tr = transform;
        var p = tr.position;
        z = p.Z;
        if (ringPiece)
        {
            var up = tr.up;
            angle = RunGeometry.AngleOf(up.X, up.Y);
        }
        else angle = RunGeometry.AngleOf(p.X, p.Y);
        placed = true;
        List();
    }

    protected override void OnEnabled()
    {
        if (placed) List();
    }

    protected override void OnDisabled() => Unlist();
    protected override void OnDestroyed() => Unlist();

    void List()
    {
        if (slot >= 0) return;
        slot = shown.Count;
        shown.Add(this);
    }

    void Unlist()
    {
        if (slot < 0) return;
        int last = shown.Count - 1;
        if (slot <= last && shown[slot] == this)
        {
            var moved = shown[last];
            shown[slot] = moved;
            moved.slot = slot;
            shown.RemoveAt(last);
        }
        slot = -1;
    }
}

/// <summary>A power-up pickup of the track, with the kind it grants (kept off the other items, which are many).</summary>
public sealed class PowerUpItem : TrackItem
{
    public PowerUp? powerUp;
}

/// <summary>Turns its object about its own up axis (coins and pickups).</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 180f;
    float angle;

    protected override void OnFrame()
    {
        angle += degreesPerSecond * Clock.dt;
        if (angle >= 360f) angle -= 360f;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathX.Deg2Rad);
    }
}

/// <summary>
/// Item spawners place their item unrotated; this stands it up with its top toward the axis, the
/// way the vehicle sees it.
/// </summary>
public sealed class AlignToAxis : Behaviour
{
    protected override void OnCreate()
    {
        var p = transform.position;
        if (p.X * p.X + p.Y * p.Y < 1e-6f) return;
        // Local +y toward the axis: the item's "up" matches the vehicle's.
        float roll = MathF.Atan2(p.X, -p.Y);
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
    }
}

/// <summary>
/// The vehicle's shield bubble and power-up sounds: the bubble shows while the shield lasts and
/// flickers in its last two seconds; each power-up's loop plays while it runs.
/// </summary>
public sealed class PowerUpShow : Behaviour
{
    public SceneObject? bubble;
    /// <summary>The loops of the run that carries the vehicle, handed over when it takes the vehicle on.</summary>
    public RunPowerUps? loops;
    KelPlayer? player;
    float pulse;

    protected override void OnStart() => player = GetComponent<KelPlayer>();

    protected override void OnFrame()
    {
        if (player == null) return;
        if (bubble != null)
        {
            bool shielded = Running(PowerUps.Shield, player.shieldDuration);
            pulse += Clock.unscaledDt * 6f;
            if (pulse > MathF.Tau) pulse -= MathF.Tau;
            bool flicker = player.shieldDuration < 2f && MathF.Sin(pulse * 3f) < 0f;
            bool show = shielded && !flicker;
            if (bubble.active != show) bubble.SetActive(show);
            if (show) bubble.transform.localScale = new Vector3(1f + 0.05f * MathF.Sin(pulse));
        }
        if (loops == null) return;
        var kinds = player.run.kinds;
        var left = player.run.powerUpSeconds;
        for (int i = 0; i < kinds.Length; i++) Loop(loops.LoopOf(kinds[i]), Running(kinds[i], left[i]));
    }

    bool Running(PowerUp kind, float secondsLeft) => kind.effect.Up(player!, secondsLeft) && secondsLeft > 0f;

    protected override void OnDisabled()
    {
        if (bubble != null && bubble.active) bubble.SetActive(false);
        if (loops == null) return;
        var kinds = player?.run.powerUps ?? PowerUps.All;
        for (int i = 0; i < kinds.Count; i++) Loop(loops.LoopOf(kinds[i]), false);
    }

    static void Loop(AudioSource? s, bool on)
    {
        if (!Alive.Is(s)) return;
        if (on && !s!.isPlaying) s.Play();
        else if (!on && s!.isPlaying) s.Stop();
    }
}
