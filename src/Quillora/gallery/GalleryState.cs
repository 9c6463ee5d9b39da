namespace Quillora.Gallery;

/// <summary>One step on the way to a state: tried once a frame until it says it is done.</summary>
public sealed record GalleryStep(string what, Func<bool> done);

/// <summary>
/// One screen in one of its states: the scene the game goes to, the store a player would have
/// left, and the steps (clicks, waits, the game's own operations) that bring the screen there.
/// </summary>
public sealed record GalleryState(string name, string about, string scene, params GalleryStep[] steps)
{
    public int? level { get; init; }
    public bool autopilot { get; init; }
    /// <summary>Written into the fresh store before the game state reads it.</summary>
    public Action? store { get; init; }
    /// <summary>Once there, the game's clock stands still, so a screen that counts down stays on view.</summary>
    public bool still { get; init; }
    /// <summary>Reached only through a drawn frame (a screenshot shared), so not headless.</summary>
    public bool needsWindow { get; init; }
}

/// <summary>The steps the gallery's states are written in.</summary>
public static class Steps
{
    public static GalleryStep Until(string what, Func<bool> done) => new(what, done);

    public static GalleryStep Do(string what, Action action) => new(what, () => { action(); return true; });

    /// <summary>Waits some seconds of the real clock, which runs on whatever the game's time scale is.</summary>
    public static GalleryStep Wait(float seconds)
    {
        float left = seconds;
        return new($"wait {seconds:0.##} s", () => (left -= Clock.unscaledDt) <= 0f);
    }

    /// <summary>Holds a key (an engine key name: "joystick 1 button 5", "escape") for some frames.</summary>
    public static GalleryStep Press(string keyName, int frames = 1) => Do($"press {keyName}", () =>
    {
        var key = KeyNames.Parse(keyName);
        if (key == KeyCode.None) throw new InvalidOperationException($"no key named {keyName}");
        (GalleryInput.current ?? throw new InvalidOperationException("no gallery input")).Hold(key, frames);
    });

    /// <summary>The gamepad plugged in (true) or pulled out (false).</summary>
    /// <summary>A gamepad of this name plugged in.</summary>
    public static GalleryStep Pad(string name) => Do($"plug in a {name}",
        () => (GalleryInput.current ?? throw new InvalidOperationException("no gallery input")).Pad(name));

    public static GalleryStep Pad(bool there) => Do(there ? "plug the gamepad" : "pull the gamepad",
        () => (GalleryInput.current ?? throw new InvalidOperationException("no gallery input")).Pad(there));

    /// <summary>Waits until an object of this name is shown.</summary>
    public static GalleryStep Shown(string name) => new($"{name} shown", () => Named(name) != null);

    /// <summary>Clicks the one shown button of this name, once it is there.</summary>
    public static GalleryStep Click(string name) => new($"click {name}", () => Clicked(ButtonNamed(name)));

    /// <summary>Clicks the button on (or under) the object of the first live component that matches.</summary>
    public static GalleryStep ClickOn<T>(string what, Func<T, bool> pick) where T : Component => new($"click {what}", () =>
    {
        var found = Live<T>(pick);
        return Clicked(found?.sceneObject.GetComponentInChildren<Button>());
    });

    /// <summary>As the pointer does: the button pressed is the selected one, then it clicks.</summary>
    static bool Clicked(Button? button)
    {
        if (button == null || !button.IsInteractable) return false;
        EventSystem.SetSelected(button.sceneObject);
        button.Click();
        return true;
    }

    /// <summary>The first live, shown component of a type that matches, or null.</summary>
    public static T? Live<T>(Func<T, bool>? pick = null) where T : Component
    {
        var list = new List<T>();
        World.Collect(list);
        foreach (var c in list)
            if (c.sceneObject.activeInHierarchy && (pick == null || pick(c))) return c;
        return null;
    }

    public static SceneObject? Named(string name)
    {
        foreach (var o in World.LiveObjects)
            if (o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>The shown, clickable button of this name; two of them would leave the step unsure, and so fail it.</summary>
    static Button? ButtonNamed(string name)
    {
        Button? found = null;
        var list = new List<Button>();
        World.Collect(list);
        foreach (var b in list)
        {
            if (b.sceneObject.name != name || !b.sceneObject.activeInHierarchy || !b.IsInteractable) continue;
            if (found != null) throw new InvalidOperationException($"two buttons named {name} are shown");
            found = b;
        }
        return found;
    }
}
