namespace Quillora.Platform;

/// <summary>A part of a scene object. Plain components hold data a backend reads.</summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool destroyed;
    bool enabledFlag = true;

    public SceneObject sceneObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => sceneObject.transform;
    public string name => sceneObject.name;
    public string tag => sceneObject.tag;

    /// <summary>False once the component or its object is destroyed.</summary>
    public bool IsAlive => !destroyed && owner != null && !owner.destroyed;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner != null && owner.isLive) World.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && owner != null && owner.activeInHierarchy && !destroyed;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// After a clone copied this component's fields: deep-copy what must not be shared with the
    /// template (materials, buffers). References inside the template are already remapped.
    /// </summary>
    protected internal virtual void OnCloned() { }

    internal virtual void ResetForClone()
    {
        owner = null;
        destroyed = false;
    }
}

/// <summary>True when the reference is set and not destroyed.</summary>
public static class Alive
{
    public static bool Is(SceneObject? o) => o != null && !o.destroyed;
    public static bool Is(Component? c) => c != null && c.IsAlive;
}
