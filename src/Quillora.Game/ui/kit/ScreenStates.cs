namespace Quillora.Game.Ui.Kit;

/// <summary>
/// The windows a scene can show, found by how the screen kit names them: a hidden root canvas, or
/// a hidden object named "...Window", "...Canvas" or "NormalButtons". Tools that walk every screen
/// state (the layout check, the gallery) show them one at a time.
/// </summary>
public static class ScreenStates
{
    /// <summary>The full-screen shades that come with a window of their canvas.</summary>
    static readonly string[] Shades = { "Dim", "WindowShade" };

    /// <summary>Hidden windows whose parent is showing: under <paramref name="within"/>, or anywhere when null.</summary>
    public static List<SceneObject> Windows(SceneObject? within)
    {
        var rects = new List<UiRect>();
        World.Collect(rects, activeOnly: false);
        var found = new List<SceneObject>();
        foreach (var r in rects)
        {
            var o = r.sceneObject;
            if (o.active || !IsWindow(o)) continue;
            var parent = o.transform.parent?.sceneObject;
            if (parent != null && !parent.activeInHierarchy) continue;
            if (within != null && !Under(o, within)) continue;
            found.Add(o);
        }
        return found;
    }

    static bool IsWindow(SceneObject o) =>
        (o.GetComponent<Canvas>() != null && o.transform.parent == null)
        || o.name.EndsWith("Window", StringComparison.Ordinal) || o.name.EndsWith("Canvas", StringComparison.Ordinal)
        || o.name == "NormalButtons";

    static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.transform.parent; t != null; t = t.parent)
            if (t.sceneObject == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Shows a window with its canvas's shade, opened all the way, hiding what takes turns with it;
    /// disposing puts everything back as it was.
    /// </summary>
    public static IDisposable Show(SceneObject window, IReadOnlyDictionary<string, string>? takesTurnsWith = null)
    {
        var changed = new List<(SceneObject o, bool was)>();
        void Set(SceneObject o, bool on)
        {
            if (o.active == on) return;
            changed.Add((o, o.active));
            o.SetActive(on);
        }
        var parent = window.transform.parent;
        for (int i = 0; parent != null && i < parent.childCount; i++)
        {
            var sibling = parent.GetChild(i).sceneObject;
            if (Array.IndexOf(Shades, sibling.name) >= 0) Set(sibling, true);
            if (takesTurnsWith != null && takesTurnsWith.TryGetValue(window.name, out var other) && sibling.name == other) Set(sibling, false);
        }
        Set(window, true);
        // As it stands once its opening is over: the pop starts it smaller.
        foreach (var opening in window.GetComponentsInChildren<OpenCanvasElement>())
            if (opening.canvasHolder != null) opening.canvasHolder.transform.localScale = System.Numerics.Vector3.One;
        return new Restore(changed);
    }

    sealed class Restore : IDisposable
    {
        readonly List<(SceneObject o, bool was)> changed;
        public Restore(List<(SceneObject o, bool was)> changed) { this.changed = changed; }

        public void Dispose()
        {
            for (int i = changed.Count - 1; i >= 0; i--)
                if (changed[i].o.IsAlive) changed[i].o.SetActive(changed[i].was);
        }
    }
}
