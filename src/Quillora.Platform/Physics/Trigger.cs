using System.Numerics;

namespace Quillora.Platform;

public enum TriggerShape { Box, Sphere }

/// <summary>
/// A trigger volume. Contacts are reported once on entry to the behaviours of both objects.
/// A <see cref="moving"/> volume (the vehicle) is tested along the path swept since the last
/// frame, so a thin block is not jumped over at high speed.
/// </summary>
public sealed class Trigger : Component
{
    public TriggerShape shape = TriggerShape.Box;
    /// <summary>Centre in the object's own space.</summary>
    public Vector3 center;
    /// <summary>Box size in the object's own space.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Sphere radius in the object's own space (scaled by the largest world scale axis).</summary>
    public float radius = 0.5f;
    public bool moving;

    internal int id;
    internal Vector3 lastCenter;
    internal bool hasLast;

    public Vector3 WorldCenter => transform.TransformPoint(center);

    /// <summary>Radius of the sphere that stands for this volume when it moves.</summary>
    internal float MoverRadius()
    {
        var s = transform.lossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (shape == TriggerShape.Sphere) return radius * k;
        return MathF.Max(MathF.Abs(size.X * s.X), MathF.Max(MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z))) * 0.5f;
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        id = 0; hasLast = false;
    }
}

/// <summary>The current engine's trigger volumes and the contacts of last frame.</summary>
internal sealed class PhysicsState
{
    readonly List<Trigger> volumes = new();
    readonly List<Trigger> movers = new();
    readonly HashSet<long> touching = new();
    readonly HashSet<long> stillTouching = new();
    int nextId = 1;
    bool dirty;

    internal void Register(Trigger t)
    {
        if (t.id != 0) return;
        t.id = nextId++;
        volumes.Add(t);
        if (t.moving) movers.Add(t);
    }

    internal void Unregister(Trigger t) { dirty = true; }

    static long Key(Trigger a, Trigger b) => ((long)a.id << 32) | (uint)b.id;

    /// <summary>Frame step 3: contacts along the movement since last frame.</summary>
    internal void Step()
    {
        if (dirty)
        {
            volumes.RemoveAll(static t => t.destroyed || t.owner == null || t.owner.destroyed);
            movers.RemoveAll(static t => t.destroyed || t.owner == null || t.owner.destroyed);
            dirty = false;
        }
        stillTouching.Clear();
        for (int m = 0; m < movers.Count; m++)
        {
            var mover = movers[m];
            if (!mover.isActiveAndEnabled) { mover.hasLast = false; continue; }
            Vector3 now = mover.WorldCenter;
            Vector3 from = mover.hasLast ? mover.lastCenter : now;
            float r = mover.MoverRadius();
            for (int i = 0; i < volumes.Count; i++)
            {
                var v = volumes[i];
                if (v == mover || v.moving || !v.isActiveAndEnabled) continue;
                if (!Physics.Hits(v, from, now, r)) continue;
                long key = Key(mover, v);
                stillTouching.Add(key);
                if (touching.Contains(key)) continue;
                Notify(v, mover);
                Notify(mover, v);
            }
            mover.lastCenter = mover.WorldCenter;
            mover.hasLast = true;
        }
        touching.Clear();
        foreach (var k in stillTouching) touching.Add(k);
    }

    readonly List<Behaviour> receivers = new();

    void Notify(Trigger self, Trigger other)
    {
        if (self.destroyed || self.owner == null || self.owner.destroyed) return;
        receivers.Clear();
        self.owner.GetComponents(receivers);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.enabled && b.created && !b.destroyed) b.OnTrigger(other);
        }
    }
}

/// <summary>Finds trigger contacts once a frame.</summary>
public static class Physics
{
    static PhysicsState P => Engine.current.physics;
    internal static void Register(Trigger t) => P.Register(t);
    internal static void Unregister(Trigger t) => P.Unregister(t);

    /// <summary>Does a sphere of radius r moving from a to b touch the volume?</summary>
    public static bool Hits(Trigger v, Vector3 a, Vector3 b, float r)
    {
        var tr = v.transform;
        if (v.shape == TriggerShape.Sphere)
        {
            var s = tr.lossyScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float rr = v.radius * k + r;
            return SegmentPointDistanceSq(a, b, tr.TransformPoint(v.center)) <= rr * rr;
        }
        // Most volumes are far from the path: reject them on a bounding sphere first.
        var ls = tr.lossyScale;
        float reach = (v.size * new Vector3(MathF.Abs(ls.X), MathF.Abs(ls.Y), MathF.Abs(ls.Z))).Length() * 0.5f + r;
        if (SegmentPointDistanceSq(a, b, tr.TransformPoint(v.center)) > reach * reach) return false;
        // Box: test the segment in the box's own space against the box grown by r.
        var la = tr.InverseTransformPoint(a) - v.center;
        var lb = tr.InverseTransformPoint(b) - v.center;
        var sc = ls;
        var half = new Vector3(
            MathF.Abs(v.size.X) * 0.5f + (sc.X == 0 ? 0 : r / MathF.Abs(sc.X)),
            MathF.Abs(v.size.Y) * 0.5f + (sc.Y == 0 ? 0 : r / MathF.Abs(sc.Y)),
            MathF.Abs(v.size.Z) * 0.5f + (sc.Z == 0 ? 0 : r / MathF.Abs(sc.Z)));
        return SegmentHitsBox(la, lb, half);
    }

    static float SegmentPointDistanceSq(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len <= 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return Vector3.DistanceSquared(a + ab * t, p);
    }

    static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Slab(a.X, d.X, half.X, ref t0, ref t1) && Slab(a.Y, d.Y, half.Y, ref t0, ref t1) && Slab(a.Z, d.Z, half.Z, ref t0, ref t1);
    }

    static bool Slab(float start, float dir, float half, ref float t0, ref float t1)
    {
        if (MathF.Abs(dir) < 1e-9f) return start >= -half && start <= half;
        float inv = 1f / dir;
        float ta = (-half - start) * inv, tb = (half - start) * inv;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }
}
