using System.Numerics;
using System.Text;
using Raylib_cs;
using PRect = Quillora.Platform.Rect;
using RColor = Raylib_cs.Color;

namespace Quillora.Desktop;

/// <summary>
/// An interface written down as the plainest library calls draw it: each picture from its own
/// texture, text through the library's own text drawing, clipping by the scissor, everything in
/// layout order. Nothing of ours batches or shares textures here: the floor benchmark draws it
/// to price the same picture the game draws.
/// </summary>
public sealed unsafe class PlainInterface
{
    enum Kind : byte { Rect, Picture, Text, Fan }

    struct Command
    {
        public Kind kind;
        public Texture2D texture;
        public bool textured;
        public Rectangle source, dest;
        public RColor color;
        public PRect clip;
        public Font font;
        public Vector2 pos;
        public float size, spacing;
        /// <summary>Where a text's bytes or a fan's points start.</summary>
        public int first, count;
    }

    Command[] commands = new Command[64];
    Vector2[] points = new Vector2[256], uvs = new Vector2[256];
    byte[] text = new byte[1024];
    int count, pointCount, textUsed;

    /// <summary>Where the next commands are clipped, y from the top.</summary>
    public PRect clip = Quad2D.Everything;

    /// <summary>Calls written down.</summary>
    public int Count => count;

    public void Clear()
    {
        count = pointCount = textUsed = 0;
        clip = Quad2D.Everything;
    }

    ref Command Add(Kind kind, RColor color)
    {
        if (count == commands.Length) Array.Resize(ref commands, count * 2);
        ref var c = ref commands[count++];
        c = default;
        c.kind = kind;
        c.color = color;
        c.clip = clip;
        return ref c;
    }

    public void Rect(PRect r, RColor color) => Add(Kind.Rect, color).dest = new Rectangle(r.x, r.y, r.width, r.height);

    /// <summary>Texture coordinates u0..u1, v0..v1 (v down) of a texture over the rectangle.</summary>
    public void Picture(Texture2D tex, float u0, float v0, float u1, float v1, PRect r, RColor color)
    {
        ref var c = ref Add(Kind.Picture, color);
        c.texture = tex;
        c.source = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        c.dest = new Rectangle(r.x, r.y, r.width, r.height);
    }

    /// <summary>One line of text with its top-left at <paramref name="pos"/>.</summary>
    public void Text(Font font, ReadOnlySpan<char> line, Vector2 pos, float size, float spacing, RColor color)
    {
        int need = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (textUsed + need > text.Length) Array.Resize(ref text, Math.Max(text.Length * 2, textUsed + need));
        ref var c = ref Add(Kind.Text, color);
        c.font = font;
        c.pos = pos;
        c.size = size;
        c.spacing = spacing;
        c.first = textUsed;
        textUsed += Encoding.UTF8.GetBytes(line, text.AsSpan(textUsed));
        text[textUsed++] = 0;
    }

    /// <summary>A fan round its first point, textured over the rectangle <paramref name="r"/> when a texture is given.</summary>
    public void Fan(Texture2D? tex, ReadOnlySpan<Vector2> fan, PRect r, RColor color)
    {
        if (fan.Length < 3) return;
        if (pointCount + fan.Length > points.Length)
        {
            Array.Resize(ref points, Math.Max(points.Length * 2, pointCount + fan.Length));
            Array.Resize(ref uvs, points.Length);
        }
        ref var c = ref Add(Kind.Fan, color);
        c.textured = tex.HasValue;
        if (tex is { } t) c.texture = t;
        c.first = pointCount;
        c.count = fan.Length;
        for (int i = 0; i < fan.Length; i++)
        {
            var p = fan[i];
            points[pointCount] = p;
            uvs[pointCount] = new Vector2((p.X - r.x) / MathF.Max(1e-4f, r.width), (p.Y - r.y) / MathF.Max(1e-4f, r.height));
            pointCount++;
        }
    }

    /// <summary>Draws what was written down over a screen of this size, with the state the game's interface draws in.</summary>
    public void Draw(int width, int height)
    {
        // The game's pies come either way round; its interface is drawn without culling.
        Rlgl.DisableBackfaceCulling();
        bool scissor = false;
        var current = Quad2D.Everything;
        fixed (byte* bytes = text)
        fixed (Vector2* pts = points)
            for (int i = 0; i < count; i++)
            {
                ref readonly var c = ref commands[i];
                if (!c.clip.Equals(current))
                {
                    current = c.clip;
                    if (scissor) Raylib.EndScissorMode();
                    scissor = !Covers(current, width, height);
                    if (scissor) Scissor(current, width, height);
                }
                switch (c.kind)
                {
                    case Kind.Rect: Raylib.DrawRectangleRec(c.dest, c.color); break;
                    case Kind.Picture: Raylib.DrawTexturePro(c.texture, c.source, c.dest, Vector2.Zero, 0f, c.color); break;
                    case Kind.Text: Raylib.DrawTextEx(c.font, (sbyte*)bytes + c.first, c.pos, c.size, c.spacing, c.color); break;
                    case Kind.Fan:
                        if (c.textured) TexturedFan(c);
                        else Raylib.DrawTriangleFan(pts + c.first, c.count, c.color);
                        break;
                }
            }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void TexturedFan(in Command c)
    {
        // As the library's own fan: quads with a repeated corner, since its change of draw mode forgets the texture.
        Rlgl.CheckRenderBatchLimit((c.count - 2) * 4);
        Rlgl.SetTexture(c.texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.color.R, c.color.G, c.color.B, c.color.A);
        for (int i = c.first + 1; i < c.first + c.count - 1; i++)
        {
            Vertex(c.first); Vertex(i); Vertex(i + 1); Vertex(i + 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Vertex(int i)
    {
        Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
        Rlgl.Vertex2f(points[i].X, points[i].Y);
    }

    static bool Covers(PRect c, int width, int height) => c.x <= 0f && c.y <= 0f && c.xMax >= width && c.yMax >= height;

    /// <summary>
    /// The scissor on the pixels whose centres lie inside the clip: those a quad cut to the clip
    /// on the CPU would cover.
    /// </summary>
    static void Scissor(PRect c, int width, int height)
    {
        int x0 = Math.Clamp((int)MathF.Ceiling(c.x - 0.5f), 0, width), x1 = Math.Clamp((int)MathF.Ceiling(c.xMax - 0.5f), 0, width);
        int y0 = Math.Clamp((int)MathF.Ceiling(c.y - 0.5f), 0, height), y1 = Math.Clamp((int)MathF.Ceiling(c.yMax - 0.5f), 0, height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
