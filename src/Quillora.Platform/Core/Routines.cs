/*
 * Runs waiting routines and delayed calls by name, keeping the lists of both in the current
 * engine. Start runs a routine at once up to its first wait, and later Resume passes step it again
 * when Ready allows. RunDue does the same job for named calls whose time has come. Stopping or
 * cancelling only marks an entry and a later pass removes it, so running code may stop or add
 * entries while a list is being walked.
 */
using System.Collections;

namespace Quillora.Platform;

/// <summary>Wait a number of seconds of scaled time (stands still at time scale 0).</summary>
public sealed class WaitSeconds
{
    public readonly float seconds;
    public WaitSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Wait a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public readonly float seconds;
    public WaitRealSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Resume after the frame has been drawn (screen capture reads it there).</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>A running waiting routine; stop it by reference.</summary>
public sealed class Routine : IWait
{
    internal Behaviour owner;
    /// <summary>
    /// Innermost enumerator on top: a yielded IEnumerator is pushed and runs to its end before the
    /// one below continues.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    /// <summary>
    /// Null, or an object with no rule in Ready, means a wait until a later frame.
    /// </summary>
    internal object? waitingOn;
    /// <summary>
    /// Measured on the scaled or the unscaled clock, depending on which wait set it.
    /// </summary>
    internal double resumeAt;
    internal bool realTime;
    internal int lastStepFrame;
    internal string? name;
    /// <summary>
    /// Also true for a routine stopped early or refused at its start, so code yielding this routine
    /// is released in those cases too.
    /// </summary>
    public bool finished { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        this.owner = owner; this.name = name; stack.Push(body);
    }

    public void Stop() { finished = true; stack.Clear(); }

    public bool KeepWaiting => !finished;
}

internal static class Routines
{
    static RoutineState R => Engine.current.routines;
    internal static Routine Start(Behaviour owner, IEnumerator body, string? name) => R.Start(owner, body, name);
    internal static void StopByName(Behaviour owner, string name) => R.StopByName(owner, name);
    internal static void StopAll(Behaviour owner) => R.StopAll(owner);
    internal static void StopAllOn(SceneObject o) => R.StopAllOn(o);
    internal static int Count => R.Count;
}

internal static class Invocations
{
    static InvocationState I => Engine.current.invocations;
    internal static void Add(Behaviour owner, string name, float delay, float rate) => I.Add(owner, name, delay, rate);
    internal static void Cancel(Behaviour owner, string? name) => I.Cancel(owner, name);
    internal static bool IsPending(Behaviour owner, string name) => I.IsPending(owner, name);
}

internal sealed class RoutineState
{
    readonly List<Routine> all = new();

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        // A dead or inactive owner gets a routine that is already finished: the body never runs,
        // and the caller still has a non-null reference.
        if (!owner.IsAlive || !owner.sceneObject.activeInHierarchy) { r.finished = true; return r; }
        all.Add(r);
        // The first part of the body runs inside this call, before the caller gets its reference.
        Step(r);
        return r;
    }

    /// <summary>Advances a routine to its next wait.</summary>
    void Step(Routine r)
    {
        r.lastStepFrame = Clock.frameCount;
        r.waitingOn = null;
        while (!r.finished && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            more = top.MoveNext();
            // The body may have stopped its own routine during MoveNext. Stop empties the stack,
            // so the Pop below would throw without this check.
            if (r.finished) return;
            if (!more) { r.stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    // The nested body starts in this same step; no frame passes on entering it or
                    // on returning from it.
                    r.stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    // At time 10, a wait of 1.5 seconds gives 11.5, and the first normal pass at
                    // or after that time resumes the routine.
                    r.waitingOn = ws; r.realTime = false; r.resumeAt = Clock.timeD + ws.seconds; return;
                case WaitRealSeconds wr:
                    r.waitingOn = wr; r.realTime = true; r.resumeAt = Clock.unscaledTimeD + wr.seconds; return;
                default:
                    r.waitingOn = y; return;
            }
        }
        r.finished = true;
    }

    bool Ready(Routine r, bool endOfFrame)
    {
        var w = r.waitingOn;
        // The two kinds of pass never overlap: this one takes end-of-frame waits alone, and the
        // normal one below refuses them.
        if (endOfFrame) return w is WaitEndOfFrame;
        switch (w)
        {
            // The frame check keeps a routine started earlier in this frame from being stepped a
            // second time by the same frame's pass.
            case null: return r.lastStepFrame < Clock.frameCount;
            case WaitEndOfFrame: return false;
            case WaitSeconds: return Clock.timeD >= r.resumeAt;
            case WaitRealSeconds: return Clock.unscaledTimeD >= r.resumeAt;
            case IWait iw: return !iw.KeepWaiting;
            default: return r.lastStepFrame < Clock.frameCount;
        }
    }

    /// <summary>Resumes every routine whose wait is over (frame step 5, or 7 for end-of-frame waits).</summary>
    internal void Resume(bool endOfFrame)
    {
        // Routines started during this pass land beyond n. Start has already stepped them, so they
        // are left for a later pass.
        int n = all.Count;
        bool anyFinished = false;
        for (int i = 0; i < n; i++)
        {
            var r = all[i];
            if (r.finished) { anyFinished = true; continue; }
            var b = r.owner;
            // Deactivating the object ends its routines for good; activating it again does not
            // resume them.
            if (!b.IsAlive || !b.sceneObject.activeInHierarchy) { r.Stop(); anyFinished = true; continue; }
            if (!Ready(r, endOfFrame)) continue;
            Step(r);
            if (r.finished) anyFinished = true;
        }
        if (anyFinished) all.RemoveAll(static r => r.finished);
    }

    internal void StopByName(Behaviour owner, string name)
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i].owner == owner && all[i].name == name) all[i].Stop();
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < all.Count; i++) if (all[i].owner == owner) all[i].Stop();
    }

    internal void StopAllOn(SceneObject o)
    {
        for (int i = 0; i < all.Count; i++) if (all[i].owner.owner == o) all[i].Stop();
    }

    /// <summary>
    /// Includes finished routines that no pass has removed yet.
    /// </summary>
    internal int Count => all.Count;
}

internal sealed class InvocationState
{
    sealed class Pending
    {
        public Behaviour owner = null!;
        public string name = "";
        public double due;
        public float rate;
        public bool cancelled;
        // Bound once, so a repeating call costs no reflection or allocation each time.
        public Action? direct;
    }

    readonly List<Pending> all = new();

    internal void Add(Behaviour owner, string name, float delay, float rate)
    {
        // A negative delay counts as zero. BindAction gives null for names that need the slower
        // Messages.Call, such as overloads or methods returning a routine.
        all.Add(new Pending { owner = owner, name = name, due = Clock.timeD + Math.Max(0f, delay), rate = rate, direct = Messages.BindAction(owner, name) });
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        // A null name cancels every pending call of the owner.
        for (int i = 0; i < all.Count; i++)
            if (all[i].owner == owner && (name == null || all[i].name == name)) all[i].cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string name)
    {
        for (int i = 0; i < all.Count; i++)
            if (!all[i].cancelled && all[i].owner == owner && all[i].name == name) return true;
        return false;
    }

    internal void RunDue()
    {
        // Calls added by a method run here wait for the next pass, even with no delay.
        int n = all.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var p = all[i];
            if (p.cancelled) { any = true; continue; }
            // Only a dead owner drops the call; unlike routines, calls still run while the object
            // is inactive.
            if (!p.owner.IsAlive) { p.cancelled = true; any = true; continue; }
            if (Clock.timeD < p.due) continue;
            // Updated before the call, so the method sees a one-off as no longer pending and can
            // cancel its own repeat. Each entry runs once a pass at most: with due 2, rate 0.5 and
            // time 3.2, it runs now, and due becomes 2.5, which the next pass finds already
            // reached.
            if (p.rate > 0f) p.due += p.rate; else p.cancelled = true;
            any |= p.cancelled;
            if (p.direct != null) p.direct(); else Messages.Call(p.owner, p.name, null);
        }
        if (any) all.RemoveAll(static p => p.cancelled);
    }

}
