using System.Numerics;

namespace Quillora.Game.Ui.Kit;

public static partial class UiKit
{
    /// <summary>
    /// A modal window as built: the root the owner opens and closes, the rimmed panel its rows
    /// go on, and the title (null for a window without one).
    /// </summary>
    public sealed record WindowParts(SceneObject root, SceneObject panel, Text? title);

    /// <summary>
    /// Every modal window: a hidden full-size root under <paramref name="parent"/>, with a shade of
    /// its own when given one, and a centred panel with the title at its top. A window that pops
    /// grows open each time it is shown.
    /// </summary>
    /// <param name="titleShift">Moves the title sideways, for a window with a button beside it; the title keeps clear of both sides.</param>
    public static WindowParts Window(string name, SceneObject parent, Vector2 size, string? title = null,
        Color? rim = null, Color? shade = null, bool pops = false, float titleShift = 0f)
    {
        var root = Fill(name, parent);
        if (shade is Color s) Shade(root, s);
        var panel = Panel("Panel", root, anchor: Center, position: Vector2.Zero, size: size, rim: rim ?? Accent);
        Text? caption = null;
        if (title != null)
            caption = Label("Title", panel, title, fontSize: TextSize.Title, color: Ink, anchor: Top, position: new Vector2(titleShift, -28f),
                size: new Vector2(size.X - 40f - 2f * MathF.Abs(titleShift), 56f), bold: true);
        if (pops)
        {
            panel.Add(PopOpen());
            root.Add(new OpenCanvasElement { canvasHolder = panel });
        }
        Hidden(root);
        return new WindowParts(root, panel, caption);
    }

    /// <summary>A full-screen layer as built: its root canvas and, for one with a panel, the rimmed panel in its middle.</summary>
    public sealed record OverlayParts(SceneObject root, SceneObject panel);

    /// <summary>
    /// A full-screen layer: a canvas of its own over everything below <paramref name="sortOrder"/>,
    /// and a shade of <paramref name="shade"/> that keeps the pointer off what lies beneath.
    /// </summary>
    public static SceneObject Overlay(string name, int sortOrder, Color shade)
    {
        var root = CanvasRoot(name, sortOrder);
        Shade(root, shade);
        return root;
    }

    /// <summary>
    /// A full-screen panel (win, game over, pause, the disclaimer, the share sheet): the layer and a
    /// centred panel with a rim of <paramref name="rim"/>. <paramref name="inside"/> gives the
    /// panel's parent from the root (the safe area), else the panel sits on the root.
    /// </summary>
    public static OverlayParts Overlay(string name, int sortOrder, Color shade, string panelName, Vector2 size, Color rim,
        Func<SceneObject, SceneObject>? inside = null)
    {
        var root = Overlay(name, sortOrder, shade);
        var panel = Panel(panelName, inside?.Invoke(root) ?? root, anchor: Center, position: Vector2.Zero, size: size, rim: rim);
        return new OverlayParts(root, panel);
    }

    /// <summary>The opening animation: the panel grows from 85 % to full size, on unscaled time.</summary>
    static Animator PopOpen()
    {
        const float length = 0.16f;
        var animator = new Animator { unscaledTime = true };
        animator.AddState(new AnimClip(OpenCanvasElement.OpenState, length, (o, t) =>
        {
            float u = MathX.Clamp01(t / length);
            float k = 0.85f + 0.15f * u * u * (3f - 2f * u);
            o.transform.localScale = new Vector3(k, k, 1f);
        }));
        return animator;
    }
}
