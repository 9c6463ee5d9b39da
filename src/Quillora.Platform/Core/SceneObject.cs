namespace Quillora.Platform;

/// <summary>
/// An object of a scene (or a template outside any scene): a name, a tag, an active flag,
/// a transform and components.
/// </summary>
public sealed class SceneObject
{
    public string name;
    public string tag = "Untagged";
    public readonly Transform transform;
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInTree = true;

    /// <summary>In a scene (false for templates, which live outside any scene).</summary>
    public bool isLive { get; internal set; }
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool survivesLoads;
    internal int sceneGeneration;
    internal bool createdDone;

    public SceneObject(string name = "Object")
    {
        this.name = name;
        transform = new Transform(this);
    }

    public SceneObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) transform.SetParent(parent, false);
    }

    /// <summary>False once destroyed: the object then counts as absent to whoever holds it.</summary>
    public bool IsAlive => !destroyed;

    public bool active => activeSelf;
    public bool activeInHierarchy => activeInTree && !destroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void ParentChanged() => RefreshActive();

    void RefreshActive()
    {
        bool parentActive = transform.parent == null || transform.parent.sceneObject.activeInTree;
        bool now = parentActive && activeSelf;
        if (now == activeInTree) return;
        activeInTree = now;
        if (isLive) World.ActiveChanged(this, now);
        var kids = transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].sceneObject.RefreshActive();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made by the caller (a scene builder setting fields first).</summary>
    public T Add<T>(T c) where T : Component
    {
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        if (c.owner != null) throw new InvalidOperationException("Component already attached.");
        c.owner = this;
        components.Add(c);
        if (isLive) World.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var kids = transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Depth-first, this object first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        var kids = transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].sceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public IReadOnlyList<Component> Components => components;

    // ---- finding ----

    /// <summary>The first live, active object with this tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => World.FindWithTag(tag);

    /// <summary>Every live, active object with this tag, in creation order.</summary>
    public static SceneObject[] FindAllWithTag(string tag) => World.FindAllWithTag(tag);

    public static SceneObject? Find(string name) => World.FindByName(name);

    /// <summary>Sends a named message to every behaviour of this object.</summary>
    public void SendMessage(string method, object? arg = null) => Messages.Send(this, method, arg);

    public override string ToString() => name;
}
