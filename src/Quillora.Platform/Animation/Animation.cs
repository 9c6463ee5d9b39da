namespace Quillora.Platform;

/// <summary>
/// A clip made by code: it poses its object at a time, and may name a method to call by message
/// on the animated object when it reaches its end.
/// </summary>
public sealed class AnimClip
{
    public string name;
    public float length;
    public bool loop;
    /// <summary>Poses the animated object at time t (seconds from the clip's start).</summary>
    public Action<SceneObject, float>? sample;
    /// <summary>Method called by name on the animated object when a play reaches the end.</summary>
    public string? endEvent;
    /// <summary>State an animator moves to at the end (animators only); null stays.</summary>
    public string? next;

    public AnimClip(string name, float length, Action<SceneObject, float>? sample = null)
    {
        this.name = name; this.length = Math.Max(0f, length); this.sample = sample;
    }
}

/// <summary>States by name, switched by triggers; plays the current state's clip.</summary>
public sealed class Animator : Behaviour
{
    public readonly Dictionary<string, AnimClip> states = new(StringComparer.Ordinal);
    /// <summary>Trigger name to state name, from any state.</summary>
    public readonly Dictionary<string, string> transitions = new(StringComparer.Ordinal);
    public string defaultState = "";
    public float speed = 1f;
    /// <summary>Count time unscaled (menus that animate while the game is paused).</summary>
    public bool unscaledTime;

    string current = "";
    float t;
    bool endFired;
    HashSet<string> pendingTriggers = new(StringComparer.Ordinal);

    protected internal override void OnCloned() { pendingTriggers = new HashSet<string>(StringComparer.Ordinal); current = ""; }

    public string currentState => current;
    public float stateTime => t;
    public float normalizedTime { get { var c = Clip; return c == null || c.length <= 0 ? 1f : t / c.length; } }
    AnimClip? Clip => current.Length > 0 && states.TryGetValue(current, out var c) ? c : null;

    public Animator AddState(AnimClip clip) { states[clip.name] = clip; if (defaultState.Length == 0) defaultState = clip.name; return this; }
    public Animator AddTransition(string trigger, string state) { transitions[trigger] = state; return this; }

    protected internal override void OnEnabled()
    {
        if (current.Length == 0 && defaultState.Length > 0) Play(defaultState);
    }

    /// <summary>Fires a trigger; it moves the state on the next update if a transition takes it, and is forgotten otherwise.</summary>
    public void SetTrigger(string name) => pendingTriggers.Add(name);
    public void ResetTrigger(string name) => pendingTriggers.Remove(name);

    public void Play(string state)
    {
        if (!states.ContainsKey(state)) return;
        current = state; t = 0f; endFired = false;
        Clip?.sample?.Invoke(sceneObject, 0f);
    }

    public bool IsInState(string state) => current == state;

    protected internal override void OnFrame()
    {
        if (pendingTriggers.Count > 0)
        {
            foreach (var trig in pendingTriggers)
                if (transitions.TryGetValue(trig, out var to)) { Play(to); break; }
            pendingTriggers.Clear();
        }
        var clip = Clip;
        if (clip == null) return;
        t += (unscaledTime ? Clock.unscaledDt : Clock.dt) * speed;
        if (clip.loop && clip.length > 0f)
        {
            while (t >= clip.length) t -= clip.length;
            clip.sample?.Invoke(sceneObject, t);
            return;
        }
        if (t >= clip.length)
        {
            t = clip.length;
            clip.sample?.Invoke(sceneObject, t);
            if (!endFired)
            {
                endFired = true;
                if (clip.endEvent != null) Messages.Send(sceneObject, clip.endEvent);
                if (clip.next != null && current == clip.name) Play(clip.next);
            }
            return;
        }
        clip.sample?.Invoke(sceneObject, t);
    }
}

/// <summary>Plays a clip by name once (banners, panels opening).</summary>
public sealed class Animation : Behaviour
{
    public readonly Dictionary<string, AnimClip> clips = new(StringComparer.Ordinal);
    public string defaultClip = "";
    public bool playOnCreate;
    public bool unscaledTime = true;

    AnimClip? playing;
    float t;

    public bool isPlaying => playing != null;
    public string? playingName => playing?.name;

    public Animation AddClip(AnimClip clip) { clips[clip.name] = clip; if (defaultClip.Length == 0) defaultClip = clip.name; return this; }

    protected internal override void OnCreate() { if (playOnCreate) Play(); }

    public bool Play() => Play(defaultClip);

    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var c)) return false;
        playing = c; t = 0f;
        c.sample?.Invoke(sceneObject, 0f);
        return true;
    }

    public void Stop() => playing = null;

    protected internal override void OnFrame()
    {
        var c = playing;
        if (c == null) return;
        t += unscaledTime ? Clock.unscaledDt : Clock.dt;
        if (c.loop && c.length > 0f) { while (t >= c.length) t -= c.length; c.sample?.Invoke(sceneObject, t); return; }
        if (t >= c.length)
        {
            c.sample?.Invoke(sceneObject, c.length);
            playing = null;
            if (c.endEvent != null) Messages.Send(sceneObject, c.endEvent);
            return;
        }
        c.sample?.Invoke(sceneObject, t);
    }
}
