using System.Numerics;

namespace Quillora.Platform;

/// <summary>The live objects of the running scene and their lifecycle, as the current engine holds them.</summary>
public static class World
{
    static WorldState W => Engine.current.world;

    public static IReadOnlyList<SceneObject> LiveObjects => W.LiveObjects;

    /// <summary>
    /// Puts an object (and its children) into the running scene. During a scene build the birth
    /// waits until the builder has finished, so every reference is set before the creation calls.
    /// </summary>
    public static SceneObject Spawn(SceneObject root) => W.Spawn(root);
    /// <summary>Clones a template (or a live object) into the running scene.</summary>
    public static SceneObject Instantiate(SceneObject template) => W.Instantiate(template, null, null, null);
    public static SceneObject Instantiate(SceneObject template, Transform? parent) => W.Instantiate(template, null, null, parent);
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) => W.Instantiate(template, position, rotation, null);
    public static SceneObject Instantiate(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent) => W.Instantiate(template, position, rotation, parent);
    /// <summary>Builds a clone that is not put into any scene (a template made from a template).</summary>
    public static SceneObject CopyTemplate(SceneObject template) => Cloning.DeepCopy(template);
    /// <summary>Destroys the object and its children at the end of this frame, or after delay seconds of scaled time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f) => W.Destroy(obj, delay);
    public static void Destroy(Component? c) => W.Destroy(c);
    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void SurviveLoads(SceneObject obj) => obj.transform.root.sceneObject.survivesLoads = true;
    /// <summary>Every live component of a type (backends collect renderers, lights, widgets).</summary>
    public static void Collect<T>(List<T> into, bool activeOnly = true) where T : class => W.Collect(into, activeOnly);

    /// <summary>Forgets every object and behaviour: the engine starts again.</summary>
    public static void ResetAll() => Host.ResetEngine();

    internal static void ComponentAdded(Component c) => W.ComponentAdded(c);
    internal static void ActiveChanged(SceneObject o, bool nowActive) => W.ActiveChanged(o, nowActive);
    internal static void EnabledChanged(Component c) => W.EnabledChanged(c);
    internal static SceneObject? FindWithTag(string tag) => W.FindWithTag(tag);
    internal static SceneObject[] FindAllWithTag(string tag) => W.FindAllWithTag(tag);
    internal static SceneObject? FindByName(string name) => W.FindByName(name);
}

internal sealed class WorldState
{
    readonly List<SceneObject> live = new();
    readonly List<Behaviour> behaviours = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<SceneObject> destroyNow = new();
    readonly List<(SceneObject obj, double due)> destroyLater = new();
    readonly List<Component> componentDestroy = new();
    bool compactBehaviours, compactLive;
    int nextOrder;
    int building;
    readonly List<SceneObject> buildQueue = new();
    readonly List<Transform> scratch = new();

    public IReadOnlyList<SceneObject> LiveObjects => live;
    internal List<Behaviour> Behaviours => behaviours;
    internal int Generation;

    // ---- birth ----

    /// <summary>
    /// Puts an object (and its children) into the running scene. During a scene build the birth
    /// waits until the builder has finished, so every reference is set before the creation calls.
    /// </summary>
    public SceneObject Spawn(SceneObject root)
    {
        if (root.isLive || root.destroyed) return root;
        if (building > 0) { buildQueue.Add(root); return root; }
        Birth(root);
        return root;
    }

    void Birth(SceneObject root)
    {
        var list = new List<Transform>();
        MarkLive(root, list);
        RunCreations(list);
    }

    void MarkLive(SceneObject root, List<Transform> list)
    {
        if (root.isLive) return;
        int first = list.Count;
        root.transform.Descendants(list);
        // Mark the whole tree live first so objects can find each other in their creation calls.
        for (int i = first; i < list.Count; i++)
        {
            var o = list[i].sceneObject;
            o.isLive = true;
            o.sceneGeneration = Generation;
            live.Add(o);
            for (int c = 0; c < o.components.Count; c++)
                if (o.components[c] is Behaviour b) { b.order = nextOrder++; behaviours.Add(b); }
                else if (o.components[c] is Trigger t) Physics.Register(t);
        }
    }

    void RunCreations(List<Transform> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i].sceneObject;
            if (o.activeInHierarchy && !o.createdDone) CreateAndEnable(o);
        }
    }

    void CreateAndEnable(SceneObject o)
    {
        if (o.destroyed) return;
        o.createdDone = true;
        // Components added during a creation call are handled by ComponentAdded.
        for (int c = 0; c < o.components.Count; c++)
        {
            if (o.components[c] is not Behaviour b || b.created || b.destroyed) continue;
            b.created = true;
            b.OnCreate();
            if (!o.activeInHierarchy) return;
            if (b.enabled && !b.destroyed) Enable(b);
        }
    }

    void Enable(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        b.OnEnabled();
        if (!b.started && !b.startQueued) { b.startQueued = true; pendingStart.Add(b); }
    }

    void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        b.OnDisabled();
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Trigger t) Physics.Register(t);
        if (c is not Behaviour b) return;
        b.order = nextOrder++;
        behaviours.Add(b);
        var o = b.sceneObject;
        if (o.activeInHierarchy)
        {
            b.created = true;
            b.OnCreate();
            if (b.enabled && o.activeInHierarchy && !b.destroyed) Enable(b);
        }
    }

    internal void ActiveChanged(SceneObject o, bool nowActive)
    {
        if (o.destroyed) return;
        if (nowActive)
        {
            if (!o.createdDone) { CreateAndEnable(o); return; }
            for (int c = 0; c < o.components.Count; c++)
                if (o.components[c] is Behaviour b && b.enabled && !b.destroyed)
                {
                    if (!b.created) { b.created = true; b.OnCreate(); }
                    if (o.activeInHierarchy) Enable(b);
                }
        }
        else
        {
            Routines.StopAllOn(o);
            for (int c = 0; c < o.components.Count; c++)
                if (o.components[c] is Behaviour b) Disable(b);
        }
    }

    internal void EnabledChanged(Component c)
    {
        if (c is not Behaviour b || !b.sceneObject.activeInHierarchy) return;
        if (b.enabled)
        {
            if (!b.created) { b.created = true; b.OnCreate(); }
            Enable(b);
        }
        else Disable(b);
    }

    // ---- cloning ----

    public SceneObject Instantiate(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var clone = Cloning.DeepCopy(template);
        if (parent != null) clone.transform.SetParent(parent, false);
        if (position.HasValue) clone.transform.position = position.Value;
        if (rotation.HasValue) clone.transform.rotation = rotation.Value;
        return Spawn(clone);
    }

    // ---- destroying ----

    /// <summary>Destroys the object and its children at the end of this frame, or after delay seconds of scaled time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed || obj.destroyQueued) return;
        if (delay > 0f) { destroyLater.Add((obj, Clock.timeD + delay)); return; }
        obj.destroyQueued = true;
        destroyNow.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        componentDestroy.Add(c);
    }

    internal void ProcessDestroys()
    {
        for (int i = destroyLater.Count - 1; i >= 0; i--)
        {
            var (obj, due) = destroyLater[i];
            if (obj.destroyed) { destroyLater.RemoveAt(i); continue; }
            if (due <= Clock.timeD) { destroyLater.RemoveAt(i); Destroy(obj); }
        }
        for (int i = 0; i < componentDestroy.Count; i++)
        {
            var c = componentDestroy[i];
            if (c.destroyed) continue;
            if (c is Behaviour b)
            {
                if (b.enabledCalled) Disable(b);
                if (b.created) b.OnDestroyed();
                Routines.StopAll(b);
                Invocations.Cancel(b, null);
                compactBehaviours = true;
            }
            if (c is Trigger t) Physics.Unregister(t);
            c.destroyed = true;
            c.owner?.components.Remove(c);
        }
        componentDestroy.Clear();
        // A destroy call made by an OnDestroyed handler lands in the same pass.
        for (int i = 0; i < destroyNow.Count; i++) DestroyTree(destroyNow[i]);
        destroyNow.Clear();
        if (compactBehaviours) { behaviours.RemoveAll(static b => b.destroyed || b.owner == null || b.owner.destroyed); pendingStart.RemoveAll(static b => b.destroyed || b.owner == null || b.owner.destroyed); compactBehaviours = false; }
        if (compactLive) { live.RemoveAll(static o => o.destroyed); compactLive = false; }
    }

    void DestroyTree(SceneObject root)
    {
        if (root.destroyed) return;
        var list = new List<Transform>();
        root.transform.Descendants(list);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var o = list[i].sceneObject;
            if (o.destroyed) continue;
            Routines.StopAllOn(o);
            for (int c = 0; c < o.components.Count; c++)
            {
                var comp = o.components[c];
                if (comp is Behaviour b)
                {
                    if (b.enabledCalled) Disable(b);
                    if (b.created) b.OnDestroyed();
                    Invocations.Cancel(b, null);
                }
                if (comp is Trigger t) Physics.Unregister(t);
                comp.destroyed = true;
            }
            o.destroyed = true;
        }
        root.transform.parent?.DetachChildForDestroy(root.transform);
        compactBehaviours = true;
        compactLive = true;
    }

    // ---- the frame ----

    internal void RunStarts()
    {
        int n = pendingStart.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var b = pendingStart[i];
            if (b.started || b.destroyed) continue;
            if (!b.isActiveAndEnabled) continue;
            b.started = true;
            b.OnStart();
        }
        // Keep the ones still waiting (inactive or disabled) and any queued during the pass.
        int w = 0;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.started || b.destroyed) { b.startQueued = false; continue; }
            pendingStart[w++] = b;
        }
        pendingStart.RemoveRange(w, pendingStart.Count - w);
    }

    internal void RunFrames()
    {
        // Behaviours created during this pass get their first frame next frame.
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (!b.started || b.destroyed || !b.enabled || !b.enabledCalled) continue;
            var o = b.owner!;
            if (o.destroyed || !o.activeInHierarchy) continue;
            b.OnFrame();
        }
    }

    internal void Broadcast(int kind, bool flag)
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.destroyed || !b.created || b.owner == null || b.owner.destroyed) continue;
            if (kind == 0) b.OnAppPause(flag); else b.OnAppQuit();
        }
    }

    // ---- scenes ----

    internal void BeginBuild() => building++;

    internal void EndBuild()
    {
        if (--building > 0) return;
        var roots = buildQueue.ToArray();
        buildQueue.Clear();
        var list = new List<Transform>();
        foreach (var r in roots) MarkLive(r, list);
        RunCreations(list);
    }

    /// <summary>Destroys everything not marked to survive, at once (between frames).</summary>
    internal void ClearForLoad()
    {
        for (int i = 0; i < live.Count; i++)
        {
            var o = live[i];
            if (o.destroyed || o.transform.parent != null) continue;
            if (!o.survivesLoads) Destroy(o);
        }
        ProcessDestroys();
        Generation++;
    }

    /// <summary>Whoever still holds an object of a world that was replaced must see it as gone.</summary>
    internal void Retire()
    {
        for (int i = 0; i < live.Count; i++)
        {
            var o = live[i];
            o.destroyed = true;
            for (int c = 0; c < o.components.Count; c++) o.components[c].destroyed = true;
        }
    }

    // ---- finding ----

    internal SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var o = live[i];
            if (!o.destroyed && o.activeInHierarchy && o.tag == tag) return o;
        }
        return null;
    }

    internal SceneObject[] FindAllWithTag(string tag)
    {
        int count = 0;
        for (int i = 0; i < live.Count; i++) if (!live[i].destroyed && live[i].activeInHierarchy && live[i].tag == tag) count++;
        var result = new SceneObject[count];
        int k = 0;
        for (int i = 0; i < live.Count; i++) if (!live[i].destroyed && live[i].activeInHierarchy && live[i].tag == tag) result[k++] = live[i];
        return result;
    }

    internal SceneObject? FindByName(string name)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var o = live[i];
            if (!o.destroyed && o.activeInHierarchy && o.name == name) return o;
        }
        return null;
    }

    /// <summary>Every live component of a type (backends collect renderers, lights, widgets).</summary>
    public void Collect<T>(List<T> into, bool activeOnly = true) where T : class
    {
        for (int i = 0; i < live.Count; i++)
        {
            var o = live[i];
            if (o.destroyed || (activeOnly && !o.activeInHierarchy)) continue;
            var cs = o.components;
            for (int c = 0; c < cs.Count; c++)
                if (cs[c] is T t && !cs[c].destroyed && (!activeOnly || cs[c].enabled)) into.Add(t);
        }
    }
}
