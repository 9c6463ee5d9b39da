/*
 * Stores position, rotation and scale relative to the parent and works out world values by going
 * up the parent chain on each read, so nothing needs refreshing when an ancestor moves. World
 * setters go the other way and turn the value into a local one. SetParent keeps the parent link
 * and the child lists in step, then tells the scene object so that its active state follows the
 * new parent.
 */
using System.Numerics;

namespace Quillora.Platform;

/// <summary>Placement of a scene object: local values relative to its parent, world values derived.</summary>
public sealed class Transform
{
    public readonly SceneObject sceneObject;
    Transform? parentT;
    /// <summary>
    /// In order of attachment, which decides the order of Descendants and which child Find picks
    /// among equal names.
    /// </summary>
    readonly List<Transform> children = new();
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;

    internal Transform(SceneObject owner) { sceneObject = owner; }

    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public Transform? parent => parentT;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public Transform root { get { var t = this; while (t.parentT != null) t = t.parentT; return t; } }

    public Vector3 localPosition { get => localPos; set => localPos = value; }
    public Quaternion localRotation { get => localRot; set => localRot = Quaternion.Normalize(value); }
    public Vector3 localScale { get => localScl; set => localScl = value; }

    public Vector3 localEulerAngles
    {
        // Angles may read back in another form than they were set: -30 comes back as about 330.
        get => MathX.ToEuler(localRot);
        set => localRot = MathX.Euler(value);
    }

    public Vector3 position
    {
        get => parentT == null ? localPos : parentT.TransformPoint(localPos);
        set => localPos = parentT == null ? value : parentT.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The right-hand rotation acts first, so the local turn is applied and then the parent's.
        get => parentT == null ? localRot : Quaternion.Normalize(parentT.rotation * localRot);
        set => localRot = parentT == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * value);
    }

    /// <summary>World rotation as angles in degrees (each 0..360), applied z, then x, then y.</summary>
    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 lossyScale => parentT == null ? localScl : parentT.lossyScale * localScl;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 p)
    {
        var t = this;
        // Walk up iteratively: no recursion, no allocation.
        while (t != null)
        {
            // Scale, then rotate, then move, at each level. With position (10,0,0), scale 2 and no
            // rotation, the point (1,0,0) becomes (12,0,0).
            p = Vector3.Transform(p * t.localScl, t.localRot) + t.localPos;
            t = t.parentT;
        }
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // The outermost ancestor is undone first, then each level's move, rotation and scale in
        // reverse order: 12 less 10 is 2, divided by scale 2 is 1.
        if (parentT != null) p = parentT.InverseTransformPoint(p);
        p = Vector3.Transform(p - localPos, Quaternion.Inverse(localRot));
        return new Vector3(Div(p.X, localScl.X), Div(p.Y, localScl.Y), Div(p.Z, localScl.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>
    /// A zero scale gives 0 instead of infinity or NaN; the coordinate on that axis cannot be
    /// recovered.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Local-to-world matrix for drawing.</summary>
    public Matrix4x4 LocalToWorld()
    {
        // Vectors are rows here, so the leftmost matrix acts first and the parent's goes on the
        // right, in the same order as TransformPoint.
        var m = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        return parentT == null ? m : m * parentT.LocalToWorld();
    }

    /// <summary>Moves by a delta in world space, or in this object's own axes when <paramref name="self"/>.</summary>
    public void Translate(Vector3 delta, bool self = true)
    {
        // Only the rotation is applied to a self delta, so its length is in world units whatever
        // the scale.
        position += self ? Vector3.Transform(delta, rotation) : delta;
    }

    /// <summary>
    /// Multiplying on the right turns about the object's own axes; on the left it would turn about
    /// the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRot * MathX.Euler(eulerDegrees);

    /// <summary>Attaches to a new parent (null: the scene root), keeping the world placement or the local one.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parentT) return;
        // Checked before anything changes, so a refused call leaves the tree as it was. It also
        // catches an object given itself as parent; a loop would make the upward walks endless.
        for (var p = newParent; p != null; p = p.parentT)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        Vector3 wp = default, ws = default; Quaternion wr = default;
        // Must be read before the parent link changes, since all three are derived through it.
        if (keepWorld) { wp = position; wr = rotation; ws = lossyScale; }
        parentT?.children.Remove(this);
        parentT = newParent;
        newParent?.children.Add(this);
        if (keepWorld)
        {
            if (newParent == null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                // A world scale of 6 under a parent scale of 2 becomes 3. A parent axis scaled to
                // 0 leaves 0 here, so the world scale is lost on that axis.
                localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Comes last because the active state is worked out from the new parent.
        sceneObject.ParentChanged();
    }

    /// <summary>A descendant by name: a direct child, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        // Goes down one level per name: "a/b" looks for "a" here, then "b" under it. A missing
        // name makes t null and ends the search. The <= lets a path ending in '/' look for a child
        // with an empty name.
        while (t != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
            {
                var c = t.children[i];
                // Compares in place without cutting substrings. The length test is needed because
                // only the segment's length is compared: "Armor" would otherwise match "Arm".
                if (string.CompareOrdinal(c.sceneObject.name, 0, path, start, end - start) == 0 && c.sceneObject.name.Length == end - start)
                { next = c; break; }
            }
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>Depth-first list of this object and every descendant (this one first).</summary>
    public void Descendants(List<Transform> into, bool includeSelf = true)
    {
        if (includeSelf) into.Add(this);
        for (int i = 0; i < children.Count; i++) children[i].Descendants(into, true);
    }

    /// <summary>
    /// Counts a transform as a child of itself, and any ancestor matches, not just the direct
    /// parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentT) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Changes only this list; the child's own parent link stays set.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => children.Remove(child);
    /// <summary>
    /// The list itself, not a copy, so a caller's loop sees children added or removed meanwhile.
    /// </summary>
    internal List<Transform> ChildList => children;
}
