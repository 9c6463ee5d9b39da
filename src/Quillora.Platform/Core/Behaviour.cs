using System.Collections;

namespace Quillora.Platform;

/// <summary>
/// A component with a lifecycle. The engine calls, in order: <see cref="OnCreate"/> when the object is
/// created (first active), <see cref="OnEnabled"/> whenever it becomes active and enabled,
/// <see cref="OnStart"/> once before its first frame, <see cref="OnFrame"/> each frame,
/// and <see cref="OnDestroyed"/> at the end of the frame it is destroyed in.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal int order;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    /// <summary>A trigger volume of this object touched another one (once, on entry).</summary>
    protected internal virtual void OnTrigger(Trigger other) { }
    /// <summary>The application lost (true) or regained (false) focus.</summary>
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }
    protected internal virtual void OnDestroyed() { }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        created = started = startQueued = enabledCalled = false;
        order = 0;
    }

    // ---- waiting routines ----

    public Routine StartRoutine(IEnumerator routine, string? name = null) => Routines.Start(this, routine, name);

    /// <summary>Starts the routine method of this behaviour by name (no parameters or one).</summary>
    public Routine? StartRoutine(string methodName, object? arg = null)
    {
        var e = Messages.CallForRoutine(this, methodName, arg);
        return e == null ? null : Routines.Start(this, e, methodName);
    }

    public void StopRoutine(Routine? routine) { if (routine != null) routine.Stop(); }
    public void StopRoutine(string methodName) => Routines.StopByName(this, methodName);
    public void StopAllRoutines() => Routines.StopAll(this);

    // ---- delayed calls by name ----

    public void Invoke(string methodName, float delay) => Invocations.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate) => Invocations.Add(this, methodName, delay, rate);
    public void CancelInvoke() => Invocations.Cancel(this, null);
    public void CancelInvoke(string methodName) => Invocations.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Invocations.IsPending(this, methodName);
}
