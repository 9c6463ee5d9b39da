using System.Numerics;

namespace Quillora.Platform;

/// <summary>Marks a widget meant to lie over or under others (a glow, a badge on a card): the layout check lets it overlap.</summary>
public sealed class LayoutOverlay : Component { }

/// <summary>How large a text's lines come out: the drawing backend's fonts, or an estimate without them.</summary>
public interface ITextMetrics
{
    /// <summary>The widest line and the height of all lines of a text drawn at a pixel size, wrapped at a width.</summary>
    Vector2 Block(Text text, float pixelSize, float wrapWidth);
}

/// <summary>
/// Finds what a player would call a broken layout in the last layout pass: visible widgets that
/// overlap, widgets the screen's edge cuts, and texts that spill out of the button or panel they sit on.
/// </summary>
/// <remarks>
/// A widget is a visible image or a non-empty text, a text by its lines' glyph boxes. Two widgets
/// may overlap when one holds the other (a caption on its button, a label inside its panel, a
/// panel's own fill under its content: a rectangle stretched over its parent counts as the
/// parent), when either is marked <see cref="LayoutOverlay"/> (which must still stay on screen),
/// or when a full-screen shade lies between them (a window over the screen it covers). A widget
/// that a scroll view clips is judged by what the view shows.
/// </remarks>
public static class LayoutCheck
{
    /// <summary>Set by a backend that draws text; the estimate stands in headless.</summary>
    public static ITextMetrics textMetrics = new EstimatedTextMetrics();

    /// <summary>
    /// Pixels two widgets may share, or the edge may take, before it counts: one on a 1280x720
    /// screen, growing with the screen (a glyph's advance reaches past its ink, more so when large).
    /// </summary>
    static float Tolerance => MathF.Max(1f, MathF.Min(Screen.width / 1280f, Screen.height / 720f));

    readonly struct Widget
    {
        public readonly Graphic graphic;
        public readonly Rect rect;
        public readonly int layer;
        public Widget(Graphic graphic, Rect rect, int layer) { this.graphic = graphic; this.rect = rect; this.layer = layer; }
    }

    /// <summary>The problems of the layout as last computed, for a screen of the current size; empty when it fits.</summary>
    public static List<string> Problems()
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var screen = new Rect(0, 0, w, h);
        var widgets = new List<Widget>();
        var problems = new List<string>();
        int layer = 0;
        var gs = UiLayout.Graphics;
        for (int i = 0; i < gs.Count; i++)
        {
            var g = gs[i];
            // The layout is judged as laid out: the selected widget's lift and rim are its look.
            if (!g.IsAlive || !g.isActiveAndEnabled || UiLayout.IsSelectionRim(g)) continue;
            if (g is Image img)
            {
                var r = img.laidOutRect;
                if (img.drawColor.a <= 0.02f || r.width < Tolerance || r.height < Tolerance) continue;
                // A shade over the whole screen parts what lies under it from what lies over it.
                if (Covers(r, screen)) { layer++; continue; }
                Add(widgets, problems, g, r, layer, screen);
            }
            else if (g is Text t)
            {
                if (string.IsNullOrEmpty(t.text) || (t.drawColor.a <= 0.02f && t.outline.a <= 0.02f)) continue;
                var box = t.laidOutRect;
                float size = t.PixelSize(t.canvas?.ScaleFor(w, h) ?? 1f);
                var block = textMetrics.Block(t, size, box.width);
                // The glyph boxes: a line is drawn size pixels tall in the middle of its line height.
                float leading = (EstimatedTextMetrics.LineHeight - 1f) * size;
                block.Y = MathF.Max(0f, block.Y - leading);
                var ink = Align(t.alignment, box, block);
                if (Container(t.sceneObject) is { } holder && !Inside(ink, holder.laidOutRect))
                    problems.Add("spills out: " + Name(t.sceneObject));
                Add(widgets, problems, g, ink, layer, screen);
            }
        }
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
            {
                var a = widgets[i];
                var b = widgets[j];
                if (a.layer != b.layer || !Overlap(a.rect, b.rect)) continue;
                var oa = Owner(a.graphic.sceneObject);
                var ob = Owner(b.graphic.sceneObject);
                if (IsWithin(oa, ob) || IsWithin(ob, oa)) continue;
                problems.Add("overlap: " + Name(oa) + " / " + Name(ob));
            }
        return problems;
    }

    static void Add(List<Widget> widgets, List<string> problems, Graphic g, Rect rect, int layer, Rect screen)
    {
        var clip = g.clipRect;
        var shown = Intersect(rect, clip);
        if (shown.width < Tolerance || shown.height < Tolerance) return;
        // Clipped by a scroll view: the view itself is judged against the edge.
        bool clippedByView = clip.x > screen.x + 0.5f || clip.y > screen.y + 0.5f || clip.xMax < screen.xMax - 0.5f || clip.yMax < screen.yMax - 0.5f;
        if (!clippedByView && !Inside(rect, screen)) problems.Add("cut: " + Name(g.sceneObject));
        // An overlay is still kept on screen; it only may lie over others.
        if (!Declared(g)) widgets.Add(new Widget(g, shown, layer));
    }

    static bool Declared(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<LayoutOverlay>() != null) return true;
        return false;
    }

    /// <summary>
    /// What a graphic belongs to: a rectangle stretched over its parent (a panel's fill, a
    /// button's caption) is part of the parent, and so may lie under or over the parent's content.
    /// </summary>
    static SceneObject Owner(SceneObject o)
    {
        while (o.transform.parent != null && o.GetComponent<UiRect>() is { } r && r.anchorMin == Vector2.Zero && r.anchorMax == Vector2.One)
            o = o.transform.parent.sceneObject;
        return o;
    }

    /// <summary>The nearest object above that draws an image (the button or panel a text sits on), or null.</summary>
    static Graphic? Container(SceneObject o)
    {
        for (var t = o.transform.parent; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<Image>() is { } img && img.isActiveAndEnabled && img.drawColor.a > 0.02f
                && t.sceneObject.GetComponent<Canvas>() == null) return img;
        return null;
    }

    static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.sceneObject == ancestor) return true;
        return false;
    }

    /// <summary>The object's name, with its parent's for the generic names a kit gives its parts.</summary>
    static string Name(SceneObject o)
    {
        var parent = o.transform.parent;
        return parent != null && o.name is "Caption" or "Icon" or "Inner" or "Fill" or "Title" or "Line" or "Label" or "Text"
            ? parent.sceneObject.name + "/" + o.name
            : o.name;
    }

    static Rect Align(TextAnchor a, Rect box, Vector2 block)
    {
        float x = a switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.x,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.xMax - block.X,
            _ => box.x + (box.width - block.X) * 0.5f,
        };
        float y = a switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => box.y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.yMax - block.Y,
            _ => box.y + (box.height - block.Y) * 0.5f,
        };
        return new Rect(x, y, block.X, block.Y);
    }

    static bool Covers(Rect r, Rect screen) =>
        r.x <= screen.x + 0.5f && r.y <= screen.y + 0.5f && r.xMax >= screen.xMax - 0.5f && r.yMax >= screen.yMax - 0.5f;

    static bool Inside(Rect r, Rect screen) =>
        r.x >= screen.x - Tolerance && r.y >= screen.y - Tolerance && r.xMax <= screen.xMax + Tolerance && r.yMax <= screen.yMax + Tolerance;

    static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > Tolerance && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > Tolerance;

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>
/// Text sizes without fonts: each character's advance guessed from its kind, on the generous side
/// of the common sans faces, wrapped at spaces as the drawing is.
/// </summary>
public sealed class EstimatedTextMetrics : ITextMetrics
{
    /// <summary>Line height over font size, as the text is drawn.</summary>
    public const float LineHeight = 1.15f;

    public Vector2 Block(Text text, float pixelSize, float wrapWidth)
    {
        string s = text.text ?? "";
        float widest = 0f;
        int lines = 0;
        foreach (var paragraph in s.Split('\n'))
        {
            float line = 0f;
            lines++;
            foreach (var word in paragraph.Split(' '))
            {
                float ww = Width(word, pixelSize, text.bold), space = Width(" ", pixelSize, text.bold);
                if (line > 0f && wrapWidth > 0f && line + space + ww > wrapWidth + 0.5f)
                {
                    widest = MathF.Max(widest, line);
                    lines++;
                    line = ww;
                }
                else line += (line > 0f ? space : 0f) + ww;
            }
            widest = MathF.Max(widest, line);
        }
        return new Vector2(widest, lines * pixelSize * LineHeight);
    }

    /// <summary>
    /// Advances as fractions of the pixel size (which spans a face's whole glyph box, a little
    /// more than its em), a few percent over the wide common sans faces.
    /// </summary>
    static float Width(string s, float size, bool bold)
    {
        float em = 0f;
        foreach (char c in s)
            em += c switch
            {
                ' ' => 0.3f,
                'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or '·' => bold ? 0.33f : 0.27f,
                'm' or 'w' or 'M' or 'W' => bold ? 0.87f : 0.85f,
                >= 'A' and <= 'Z' => bold ? 0.65f : 0.6f,
                >= '0' and <= '9' => bold ? 0.61f : 0.56f,
                _ => bold ? 0.57f : 0.51f,
            };
        return em * size;
    }
}
