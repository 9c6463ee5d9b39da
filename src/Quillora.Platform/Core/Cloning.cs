/*
 * Copies a scene object tree in two passes, since a component may refer to an object that is
 * copied after it. CopyTree builds the new objects with shallow copies of their components and
 * records each source and its copy in one map. Remap then rewrites the reference and collection
 * fields of each copy through that map, and OnCloned runs once the whole tree is remapped. The
 * fields to rewrite are found by reflection once per type and kept in a dictionary guarded by a
 * lock.
 */
using System.Collections;
using System.Reflection;

namespace Quillora.Platform;

/// <summary>
/// Deep copy of a hierarchy: objects and components are copied; references that point inside the
/// copied hierarchy are remapped to the copy, others stay as they are. Lists and arrays are copied
/// so a clone never shares a mutable collection with its template.
/// </summary>
internal static class Cloning
{
    sealed class FieldPlan
    {
        public FieldInfo[] refFields = Array.Empty<FieldInfo>();
        public FieldInfo[] collectionFields = Array.Empty<FieldInfo>();
    }

    static readonly Dictionary<Type, FieldPlan> plans = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Calls the protected MemberwiseClone through a delegate: no constructor runs, and each field
    /// is copied as it stands.
    /// </summary>
    static readonly Func<object, object> memberwise = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>), typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    /// <summary>
    /// Judges the declared type of a field or element, not the value it holds at run time.
    /// </summary>
    static bool IsRefType(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    static FieldPlan PlanFor(Type type)
    {
        // Shared by every engine of the process and by the workers that build templates.
        lock (plans) if (plans.TryGetValue(type, out var found)) return found;
        // Built outside the lock, so two threads may both make a plan for one type; the plans are
        // equal and the later one simply replaces the other.
        var refs = new List<FieldInfo>();
        var cols = new List<FieldInfo>();
        // DeclaredOnly lists one level at a time, so the walk up the base types is what finds
        // private fields of base classes. It stops before Behaviour and Component, whose own
        // fields stay out of the plan.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Flags))
            {
                if (f.IsInitOnly && !IsRefType(f.FieldType) && !IsCollection(f.FieldType)) continue;
                if (IsRefType(f.FieldType)) refs.Add(f);
                else if (IsCollection(f.FieldType)) cols.Add(f);
            }
        }
        var plan = new FieldPlan { refFields = refs.ToArray(), collectionFields = cols.ToArray() };
        lock (plans) plans[type] = plan;
        return plan;
    }

    static bool IsCollection(Type t) =>
        t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    internal static SceneObject DeepCopy(SceneObject template)
    {
        // Keys are compared by identity, so a type with its own Equals cannot make two sources
        // share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var newComponents = new List<Component>();
        var root = CopyTree(template, null, map, newComponents);
        for (int i = 0; i < newComponents.Count; i++) Remap(newComponents[i], map);
        for (int i = 0; i < newComponents.Count; i++) newComponents[i].OnCloned();
        return root;
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<Component> newComponents)
    {
        var dst = new SceneObject(src.name) { tag = src.tag };
        if (!src.active) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        if (parent != null) dst.transform.SetParent(parent, false);
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        if (parent == null)
        {
            // A root clone takes the world placement of its source.
            dst.transform.localPosition = src.transform.position;
            dst.transform.localRotation = src.transform.rotation;
            dst.transform.localScale = src.transform.lossyScale;
        }
        foreach (var c in src.components)
        {
            // A destroyed component gets no map entry, so references to it are left unchanged.
            if (c.destroyed) continue;
            var copy = (Component)memberwise(c);
            // The shallow copy carries the source's lifecycle flags; without this reset a copied
            // behaviour would count as already created and started.
            copy.ResetForClone();
            map[c] = copy;
            dst.components.Add(copy);
            copy.owner = dst;
            newComponents.Add(copy);
        }
        var kids = src.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) CopyTree(kids[i].sceneObject, dst.transform, map, newComponents);
        return dst;
    }

    /// <summary>
    /// Null and anything outside the copied tree come back unchanged.
    /// </summary>
    static object? MapRef(object? value, Dictionary<object, object> map) =>
        value != null && map.TryGetValue(value, out var mapped) ? mapped : value;

    static void Remap(Component c, Dictionary<object, object> map)
    {
        var plan = PlanFor(c.GetType());
        foreach (var f in plan.refFields) f.SetValue(c, MapRef(f.GetValue(c), map));
        // Collections are not entered in the map: two fields that hold the same list end up with a
        // separate copy each.
        foreach (var f in plan.collectionFields)
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var ft = f.FieldType;
            if (ft.IsArray)
            {
                // With A inside the tree and X outside it, [A, X] becomes [copy of A, X].
                var arr = (Array)((Array)v).Clone();
                if (IsRefType(ft.GetElementType()!))
                    for (int i = 0; i < arr.Length; i++) arr.SetValue(MapRef(arr.GetValue(i), map), i);
                f.SetValue(c, arr);
            }
            else
            {
                var src = (IList)v;
                // The count only sets the capacity; the list starts empty and is filled in the
                // source's order.
                var list = (IList)Activator.CreateInstance(ft, src.Count)!;
                bool refs = IsRefType(ft.GetGenericArguments()[0]);
                for (int i = 0; i < src.Count; i++) list.Add(refs ? MapRef(src[i], map) : src[i]);
                f.SetValue(c, list);
            }
        }
    }
}
