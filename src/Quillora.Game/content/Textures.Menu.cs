using System.Numerics;
using static Quillora.Game.Content.Raster;

namespace Quillora.Game.Content;

// The main menu's pictures: the three control modes and the two faces of a step button.
public static partial class Textures
{
    /// <summary>A gamepad: body with two grips, a cross on the left and four buttons on the right.</summary>
    public static Sprite GamepadIcon() => SpriteOf("GamepadIcon", false, p =>
    {
        float body = MathF.Min(RoundedBox(p, new Vector2(0f, 0.08f), new Vector2(0.8f, 0.38f), 0.3f),
            MathF.Min(Circle(p, new Vector2(-0.56f, -0.32f), 0.3f), Circle(p, new Vector2(0.56f, -0.32f), 0.3f)));
        float cross = MathF.Min(RoundedBox(p, new Vector2(-0.44f, 0.06f), new Vector2(0.21f, 0.07f), 0.02f),
                                RoundedBox(p, new Vector2(-0.44f, 0.06f), new Vector2(0.07f, 0.21f), 0.02f));
        float buttons = MathF.Min(MathF.Min(Circle(p, new Vector2(0.44f, 0.22f), 0.075f), Circle(p, new Vector2(0.44f, -0.1f), 0.075f)),
                                  MathF.Min(Circle(p, new Vector2(0.28f, 0.06f), 0.075f), Circle(p, new Vector2(0.6f, 0.06f), 0.075f)));
        float dark = Coverage(MathF.Min(cross, buttons) * SpriteSize / 2);
        return (1f - 0.75f * dark, Coverage(body * SpriteSize / 2));
    });

    /// <summary>A mouse with its left button lit: steering by holding it on either half of the window.</summary>
    public static Sprite MouseIcon() => SpriteOf("MouseIcon", false, p =>
    {
        float body = RoundedBox(p, new Vector2(0f, -0.05f), new Vector2(0.52f, 0.82f), 0.5f);
        float split = MathF.Min(Segment(p, new Vector2(0f, 0.77f), new Vector2(0f, 0.12f)),
                                Segment(p, new Vector2(-0.52f, 0.12f), new Vector2(0.52f, 0.12f))) - 0.035f;
        bool leftButton = p.X < 0f && p.Y > 0.12f;
        float grey = leftButton ? 1f : 0.62f;
        grey = MathF.Min(grey, 1f - 0.8f * Coverage(split * SpriteSize / 2));
        return (grey, Coverage(body * SpriteSize / 2));
    });

    /// <summary>A tilted screen between two curved arrows: steering by leaning.</summary>
    public static Sprite TiltIcon() => SpriteOf("TiltIcon", false, p =>
    {
        float a = -0.35f, c = MathF.Cos(a), s = MathF.Sin(a);
        var q = new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
        float device = RoundedBox(q, Vector2.Zero, new Vector2(0.3f, 0.56f), 0.1f);
        float screen = RoundedBox(q, new Vector2(0f, 0.04f), new Vector2(0.22f, 0.4f), 0.04f);
        float r = p.Length();
        bool arcs = p.Y < -0.1f && MathF.Abs(p.X) > 0.5f;
        float arrows = arcs ? MathF.Abs(r - 0.84f) - 0.06f : 1f;
        float alpha = Coverage(MathF.Min(device, arrows) * SpriteSize / 2);
        float dark = Coverage(screen * SpriteSize / 2);
        return (1f - 0.6f * dark, alpha);
    });

    /// <summary>A rounded outline: the face of a step button that is not the current one.</summary>
    public static Sprite RoundedOutline() => Outline("RoundedOutline", 0.06f, 0.28f);

    /// <summary>The bright rim over the selected widget, on every screen: an outline with nothing inside.</summary>
    public static Sprite SelectionRim() => Outline("SelectionRim", 0.045f, 0f);

    /// <summary>The same rim for a widget with square corners.</summary>
    public static Sprite SelectionRimSquare() => Outline("SelectionRimSquare", 0.045f, 0f, corner: 0.04f);

    /// <summary>A rounded outline as wide as the rounded panel, its line <paramref name="half"/> of the half side each way, the inside filled to <paramref name="inside"/>.</summary>
    static Sprite Outline(string name, float half, float inside, float corner = 0.35f)
    {
        var sprite = SpriteOf(name, false, p =>
        {
            float d = RoundedBox(p, Vector2.Zero, new Vector2(0.97f), corner);
            float rim = MathF.Abs(d + half) - half;
            return (1f, MathF.Max(Coverage(rim * SpriteSize / 2), inside * Coverage(d * SpriteSize / 2)));
        });
        sprite.border = 0.2f;
        return sprite;
    }
}
