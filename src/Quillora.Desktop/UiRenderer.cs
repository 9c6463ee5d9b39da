using System.Numerics;
using Quillora.Platform;
using Raylib_cs;
using PImage = Quillora.Platform.Image;
using PRect = Quillora.Platform.Rect;
using RColor = Raylib_cs.Color;

namespace Quillora.Desktop;

/// <summary>
/// Draws the interface over the world: the layout pass's graphics in order, each clipped to its
/// scroll view, text in the system font, images plain, textured, filled or round.
/// </summary>
public sealed class UiRenderer : IDisposable, ITextMetrics
{

    readonly GpuCache cache;
    public readonly FontSet fonts;
    UiAtlas? atlas;
    OutlineAtlas? outlines;
    /// <summary>The last frame whose outlined lines all stayed in their texture.</summary>
    int outlinesFrame;
    readonly Dictionary<Text, TextLayout> layouts = new();
    readonly List<Text> stale = new();
    int frame;
    int screenW, screenH;

    // The frame's drawable graphics, in layout order, and what batching them needs.
    Graphic[] items = new Graphic[64];
    UvMap[] maps = new UvMap[64];
    TextLayout?[] texts = new TextLayout?[64];
    PRect[] bounds = new PRect[64];
    int[] depth = new int[64];
    long[] order = new long[64];
    int[] ranks = new int[64];
    readonly List<uint> textureRank = new();

    /// <summary>Text layouts rebuilt so far (tests check measuring is cached).</summary>
    public int layoutsBuilt { get; private set; }
    /// <summary>The layout pass's time and the graphics drawn, last frame.</summary>
    public double lastLayoutMs { get; private set; }
    public int lastGraphics { get; private set; }
    /// <summary>Runs of one texture the last frame was drawn in.</summary>
    public int lastBatches { get; private set; }
    /// <summary>Pictures in the atlas so far.</summary>
    public int atlasPictures => atlas?.Count ?? 0;
    /// <summary>Outlined lines drawn into their texture so far.</summary>
    public int outlineLines => outlines?.linesDrawn ?? 0;
    /// <summary>Times the outline texture was emptied to make room.</summary>
    public int outlineResets => outlines?.resets ?? 0;

    /// <summary>
    /// Pictures share the atlas and the frame is drawn in batches (false: layout order, each
    /// picture with a texture of its own). The picture is the same either way.
    /// </summary>
    readonly bool batching;
    /// <summary>
    /// Batching this frame. Not in the first: making the atlas and readying a second program
    /// there would hold back the first picture the player sees.
    /// </summary>
    bool batched;

    /// <summary>The program for untextured shapes; none if it did not compile, and they sample white as pictures do.</summary>
    Shader flat;
    bool flatReady;

    public UiRenderer(GpuCache cache, FontSet fonts, bool batching = true)
    {
        this.cache = cache;
        this.fonts = fonts;
        this.batching = batching;
    }

    void MakeBatching()
    {
        atlas = new UiAtlas();
        outlines = new OutlineAtlas();
        bool es = Rlgl.GetVersion() == GlVersion.OpenGlEs20;
        flat = Raylib.LoadShaderFromMemory(Shaders.FlatVertex(es), Shaders.FlatFragment(es));
        flatReady = Raylib.IsShaderValid(flat);
        if (!flatReady) Log.Once("desktop.flat", "the interface's flat shader did not compile; shapes are drawn textured");
    }

    public void Draw(int width, int height)
    {
        Prepare(width, height);
        Paint();
    }

    /// <summary>
    /// Lays the interface out and draws the outlined lines it needs into their texture: done
    /// before the world, while the screen has nothing drawn that switching away would cut short.
    /// </summary>
    public void Prepare(int width, int height)
    {
        frame++;
        batched = batching && frame > 1;
        if (batched && atlas == null) MakeBatching();
        screenW = width; screenH = height;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        UiLayout.Compute();
        if (outlines != null && batched) PrepareOutlines();
        lastLayoutMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if ((frame & 255) == 0) Prune();
    }

    /// <summary>Puts every outlined line shown this frame in the outline texture, unless its text changes frame after frame.</summary>
    void PrepareOutlines()
    {
        var gs = UiLayout.Graphics;
        int resets = outlines!.resets;
        // A texture emptied for room loses lines placed before it this frame: once more then.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < gs.Count; i++)
            {
                if (gs[i] is not Text t || t.outline.a <= 0.001f || !t.IsAlive || !t.enabled || string.IsNullOrEmpty(t.text)) continue;
                var color = t.drawColor;
                // Its outline takes the text's own alpha: nothing to draw.
                if (color.a <= 0.001f || t.clipRect.width <= 0f || t.clipRect.height <= 0f) continue;
                var l = Layout(t, SizeOf(t), t.screenRect.width);
                RColor col = Rl(color), ocol = Rl(t.outline.WithAlpha(t.outline.a * color.a));
                if (pass == 0)
                {
                    bool changed = !ReferenceEquals(l.seenText, l.text) || l.seenSize != l.size || !Same(l.seenColor, col) || !Same(l.seenOutline, ocol);
                    // Drawn into the texture only to be shown once is no saving: text that changes frame after frame is drawn straight.
                    l.straight = changed && l.changedFrame == frame - 1;
                    if (changed) (l.seenText, l.seenSize, l.seenColor, l.seenOutline, l.changedFrame) = (l.text, l.size, col, ocol, frame);
                }
                l.outlinedFrame = 0;
                if (l.straight) continue;
                if (l.slots.Length < l.lines) l.slots = new OutlineAtlas.Slot[l.lines];
                bool all = true;
                float o = OutlineWidth(l.size);
                for (int k = 0; k < l.lines && all; k++)
                    all = outlines.TryGet(l.face, l.text!, l.starts[k], l.ends[k], l.size, l.widths[k], o, col, ocol, out l.slots[k]);
                if (all) l.outlinedFrame = frame;
            }
            if (outlines.resets == resets) { outlinesFrame = frame; break; }
            resets = outlines.resets;
        }
        // Emptied twice: this frame's lines do not fit together, and are drawn straight.
        outlines.End();
    }

    /// <summary>The last layout drawn again, as the last frame drew it (the floor benchmark's check draws it alone).</summary>
    public void Paint()
    {
        var gs = UiLayout.Graphics;
        lastGraphics = gs.Count;
        lastBatches = 0;
        int n = Collect(gs);
        if (n > 0)
        {
            Order(n);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            uint bound = uint.MaxValue;
            bool flatOn = false, premultiplied = false;
            for (int k = 0; k < n; k++)
            {
                int i = BatchOrder.Index(order[k]);
                var g = items[i];
                if (maps[i].texture != bound) { bound = maps[i].texture; lastBatches++; }
                // Changing program empties the library's vertex buffer: the order keeps this rare.
                bool isFlat = maps[i].texture == UvMap.Flat.texture;
                if (isFlat != flatOn)
                {
                    if (isFlat) Raylib.BeginShaderMode(flat); else Raylib.EndShaderMode();
                    flatOn = isFlat;
                }
                bool isOutline = outlines != null && maps[i].texture == outlines.TextureId;
                if (isOutline != premultiplied)
                {
                    if (isOutline) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); else Raylib.EndBlendMode();
                    premultiplied = isOutline;
                }
                // Clipped here rather than by the scissor: each scissor change flushes the
                // library's one vertex buffer, and on software GL that waits for the frame so far.
                Quad2D.clip = g.clipRect;
                if (g is PImage img) DrawImage(img, g.drawColor, maps[i]);
                else DrawText((Text)g, g.drawColor, texts[i]!);
            }
            Quad2D.clip = Quad2D.Everything;
            Rlgl.DrawRenderBatchActive();
            if (flatOn) Raylib.EndShaderMode();
            if (premultiplied) Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Array.Clear(items, 0, n);
            Array.Clear(texts, 0, n);
        }
    }

    /// <summary>The graphics that will put something on screen, with the texture each binds and the pixels it can reach.</summary>
    int Collect(IReadOnlyList<Graphic> gs)
    {
        int n = 0;
        for (int i = 0; i < gs.Count; i++)
        {
            var g = gs[i];
            if (!g.IsAlive || !g.enabled) continue;
            var c = g.drawColor;
            if (c.a <= 0.001f && !(g is Text t0 && t0.outline.a > 0.001f)) continue;
            var clip = g.clipRect;
            if (clip.width <= 0f || clip.height <= 0f) continue;
            PRect reach;
            UvMap map;
            TextLayout? layout = null;
            if (g is PImage img)
            {
                if (img.screenRect.width <= 0f || img.screenRect.height <= 0f) continue;
                map = MapOf(img);
                reach = img.screenRect;
            }
            else if (g is Text t)
            {
                if (string.IsNullOrEmpty(t.text)) continue;
                layout = Layout(t, SizeOf(t), t.screenRect.width);
                map = UvMap.Whole(Outlined(layout) ? outlines!.TextureId : layout.face.font.Texture.Id);
                reach = TextReach(t, layout);
            }
            else continue;
            reach = Quad2D.Intersect(reach, clip);
            if (reach.width <= 0f || reach.height <= 0f) continue;
            if (n == items.Length) Grow();
            items[n] = g; maps[n] = map; texts[n] = layout; bounds[n] = reach;
            n++;
        }
        return n;
    }

    void Grow()
    {
        int size = items.Length * 2;
        Array.Resize(ref items, size); Array.Resize(ref maps, size); Array.Resize(ref texts, size);
        Array.Resize(ref bounds, size); Array.Resize(ref depth, size); Array.Resize(ref order, size); Array.Resize(ref ranks, size);
    }

    void Order(int n)
    {
        if (!batched)
        {
            for (int i = 0; i < n; i++) order[i] = i;
            return;
        }
        textureRank.Clear();
        // Flat shapes first on every level: at most two changes of program a level.
        textureRank.Add(UvMap.Flat.texture);
        for (int i = 0; i < n; i++)
        {
            int rank = textureRank.IndexOf(maps[i].texture);
            if (rank < 0) { rank = textureRank.Count; textureRank.Add(maps[i].texture); }
            ranks[i] = rank;
        }
        BatchOrder.Sort(bounds.AsSpan(0, n), ranks.AsSpan(0, n), depth.AsSpan(0, n), order.AsSpan(0, n));
    }

    UvMap MapOf(PImage img)
    {
        var tex = img.sprite?.texture;
        if (!batched) return UvMap.Whole(tex != null ? cache.Get(tex).Id : Rlgl.GetTextureIdDefault());
        if (flatReady && (tex == null || AsGradient(img))) return UvMap.Flat;
        if (tex == null) return atlas!.White;
        if (atlas!.TryGet(tex, out var map)) return map;
        return UvMap.Whole(cache.Get(tex).Id);
    }

    /// <summary>A gradient drawn whole and stretched freely can be drawn from its two colours.</summary>
    static bool AsGradient(PImage img) =>
        img.sprite is { gradient: not null, border: <= 0f } && !img.preserveAspect && (img.type != ImageType.Filled || img.fillAmount >= 1f);

    static RColor Rl(Quillora.Platform.Color c) => SceneRenderer.ToRl(c);

    static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    // ---------------------------------------------------------------- images

    /// <summary>
    /// Where an image goes and which part of its picture, once its shape is kept and a straight
    /// fill cut; false when nothing shows.
    /// </summary>
    static bool Place(PImage img, out PRect r, out float fill, out float u0, out float v0, out float u1, out float v1)
    {
        r = img.screenRect;
        u0 = 0f; u1 = 1f; v0 = 0f; v1 = 1f;
        var tex = img.sprite?.texture;
        if (tex != null && img.preserveAspect)
        {
            float ta = tex.width / (float)tex.height, ra = r.width / r.height;
            if (ra > ta) { float w = r.height * ta; r = new PRect(r.x + (r.width - w) * 0.5f, r.y, w, r.height); }
            else { float h = r.width / ta; r = new PRect(r.x, r.y + (r.height - h) * 0.5f, r.width, h); }
        }
        fill = img.type == ImageType.Filled ? img.fillAmount : 1f;
        if (fill <= 0f) return false;
        // Horizontal fills grow from the left, vertical ones from the bottom.
        if (fill < 1f && img.fillMethod != FillMethod.Radial360)
        {
            if (img.fillMethod == FillMethod.Horizontal) { r = new PRect(r.x, r.y, r.width * fill, r.height); u1 = fill; }
            else { float h = r.height * fill; r = new PRect(r.x, r.yMax - h, r.width, h); v0 = 1f - fill; }
        }
        return true;
    }

    /// <summary>Draws an image, or with <paramref name="plain"/> writes down the library calls that draw the same.</summary>
    void DrawImage(PImage img, Quillora.Platform.Color color, in UvMap map, PlainInterface? plain = null)
    {
        if (!Place(img, out var r, out float fill, out float u0, out float v0, out float u1, out float v1)) return;
        var tex = img.sprite?.texture;
        bool round = img.sprite != null && img.sprite.round && tex == null;
        var col = Rl(color);
        if (fill < 1f && img.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(r, fill, img.fillClockwise, map, round, col, null, plain, tex);
            return;
        }
        if (round)
        {
            DrawRadial(img.screenRect, 1f, true, map, true, col, r, plain, tex);
            return;
        }
        if (plain != null)
        {
            if (tex == null) plain.Rect(r, col);
            else if (fill >= 1f && img.sprite!.border > 0f) PlainSliced(plain, cache.Get(tex), img.sprite.border, tex.width * img.sprite.border * img.pixelScale, r, col);
            else plain.Picture(cache.Get(tex), u0, v0, u1, v1, r, col);
            return;
        }
        if (tex == null) Quad2D.Draw(map, 0f, 0f, 1f, 1f, r, col);
        else if (map.texture == UvMap.Flat.texture && img.sprite!.gradient is var (top, bottom)) DrawGradient(r, tex.height, top * color, bottom * color);
        else if (fill >= 1f && img.sprite!.border > 0f) DrawSliced(map, img.sprite.border, tex.width * img.sprite.border * img.pixelScale, r, col);
        else if (fill >= 1f) DrawCovered(map, cache.Covered(tex), r, col);
        else Quad2D.Draw(map, u0, v0, u1, v1, r, col);
    }

    /// <summary>
    /// A vertical gradient as its texture of <paramref name="rows"/> rows shows it smoothly
    /// sampled: still for the half row above the first row's centre and below the last one's,
    /// straight between them.
    /// </summary>
    static void DrawGradient(PRect r, int rows, Quillora.Platform.Color top, Quillora.Platform.Color bottom)
    {
        float half = r.height * 0.5f / Math.Max(1, rows);
        Rlgl.CheckRenderBatchLimit(12);
        Rlgl.SetTexture(UvMap.Flat.texture);
        Rlgl.Begin(DrawMode.Quads);
        Band(r.x, r.xMax, r.y, r.y + half, top, top);
        Band(r.x, r.xMax, r.y + half, r.yMax - half, top, bottom);
        Band(r.x, r.xMax, r.yMax - half, r.yMax, bottom, bottom);
        Rlgl.End();
    }

    /// <summary>One band of a gradient, colour <paramref name="a"/> at its top and <paramref name="b"/> at its bottom, cut to the clip.</summary>
    static void Band(float left, float right, float top, float bottom, Quillora.Platform.Color a, Quillora.Platform.Color b)
    {
        var clip = Quad2D.clip;
        float x0 = MathF.Max(left, clip.x), x1 = MathF.Min(right, clip.xMax);
        float y0 = MathF.Max(top, clip.y), y1 = MathF.Min(bottom, clip.yMax);
        if (x0 >= x1 || y0 >= y1) return;
        float span = bottom - top;
        var c0 = Rl(Quillora.Platform.Color.Lerp(a, b, (y0 - top) / span));
        var c1 = Rl(Quillora.Platform.Color.Lerp(a, b, (y1 - top) / span));
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex2f(x0, y0);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex2f(x0, y1);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex2f(x1, y1);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>
    /// A whole texture over the rectangle, drawn only where it is not see-through: round buttons
    /// and rings leave most of their square untouched, and each pixel blended costs on software GL.
    /// </summary>
    static void DrawCovered(in UvMap map, GpuCache.Cell[] cells, PRect r, RColor col)
    {
        Rlgl.CheckRenderBatchLimit(4 * cells.Length);
        Rlgl.SetTexture(map.texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            // Edges shared by two cells come out of the same sum, so no pixel is drawn twice or missed.
            Quad2D.Corners(map, c.u0, c.v0, c.u1, c.v1,
                r.x + r.width * c.u0, r.y + r.height * c.v0, r.x + r.width * c.u1, r.y + r.height * c.v1);
        }
        Rlgl.End();
    }

    /// <summary>
    /// The edges of nine slices: corners kept at their size (never more than half the
    /// rectangle), edges and middle stretched. False when the corners would be under half a pixel.
    /// </summary>
    static bool SliceEdges(float cornerPixels, PRect r, Span<float> xs, Span<float> ys)
    {
        float c = MathF.Min(cornerPixels, MathF.Min(r.width, r.height) * 0.5f);
        if (c <= 0.5f) return false;
        xs[0] = r.x; xs[1] = r.x + c; xs[2] = r.xMax - c; xs[3] = r.xMax;
        ys[0] = r.y; ys[1] = r.y + c; ys[2] = r.yMax - c; ys[3] = r.yMax;
        return true;
    }

    static void DrawSliced(in UvMap map, float b, float cornerPixels, PRect r, RColor col)
    {
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4];
        if (!SliceEdges(cornerPixels, r, xs, ys)) { Quad2D.Draw(map, 0f, 0f, 1f, 1f, r, col); return; }
        float x0 = xs[0], x1 = xs[1], x2 = xs[2], x3 = xs[3];
        float y0 = ys[0], y1 = ys[1], y2 = ys[2], y3 = ys[3];
        float a = 1f - b;
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.SetTexture(map.texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Slice(map, 0f, b, 0f, b, x0, x1, y0, y1); Slice(map, b, a, 0f, b, x1, x2, y0, y1); Slice(map, a, 1f, 0f, b, x2, x3, y0, y1);
        Slice(map, 0f, b, b, a, x0, x1, y1, y2); Slice(map, b, a, b, a, x1, x2, y1, y2); Slice(map, a, 1f, b, a, x2, x3, y1, y2);
        Slice(map, 0f, b, a, 1f, x0, x1, y2, y3); Slice(map, b, a, a, 1f, x1, x2, y2, y3); Slice(map, a, 1f, a, 1f, x2, x3, y2, y3);
        Rlgl.End();
    }

    /// <summary>The same nine slices as nine plain pictures.</summary>
    static void PlainSliced(PlainInterface plain, Texture2D tex, float b, float cornerPixels, PRect r, RColor col)
    {
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4];
        if (!SliceEdges(cornerPixels, r, xs, ys)) { plain.Picture(tex, 0f, 0f, 1f, 1f, r, col); return; }
        Span<float> us = stackalloc float[] { 0f, b, 1f - b, 1f };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                plain.Picture(tex, us[i], us[j], us[i + 1], us[j + 1], new PRect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), col);
    }

    static void Slice(in UvMap map, float u0, float u1, float v0, float v1, float x0, float x1, float y0, float y1) =>
        Quad2D.Corners(map, u0, v0, u1, v1, x0, y0, x1, y1);

    /// <summary>Corners of the finest pie: its centre, then 64 steps round its edge and the first point again.</summary>
    public const int MaxFanPoints = 66;

    /// <summary>
    /// A pie of the rectangle from twelve o'clock, clockwise or not: its centre, then its edge
    /// (a round image's is the ellipse inside the rectangle), each point clamped to the cut and
    /// the clip, which keeps the part of the pie inside them. How many points, 0 when none show.
    /// </summary>
    static int FanPoints(PRect r, float fill, bool clockwise, bool round, PRect? cut, Span<Vector2> points)
    {
        int steps = Math.Max(2, (int)MathF.Ceiling(fill * 64f));
        float total = fill * MathF.Tau;
        var c = Quad2D.Intersect(cut ?? r, Quad2D.clip);
        if (c.width <= 0f || c.height <= 0f) return 0;
        points[0] = Clamp(r.center, c);
        for (int i = 0; i <= steps; i++) points[i + 1] = Clamp(RadialPoint(r, total * i / steps, round, clockwise), c);
        return steps + 2;
    }

    /// <summary>A pie (see <see cref="FanPoints"/>) as a fan of triangles; with <paramref name="plain"/>, written down for it.</summary>
    void DrawRadial(PRect r, float fill, bool clockwise, in UvMap map, bool round, RColor col, PRect? cut = null,
        PlainInterface? plain = null, Quillora.Platform.Texture? tex = null)
    {
        Span<Vector2> points = stackalloc Vector2[MaxFanPoints];
        int count = FanPoints(r, fill, clockwise, round, cut, points);
        if (count == 0) return;
        if (plain != null)
        {
            plain.Fan(tex != null ? cache.Get(tex) : (Texture2D?)null, points[..count], r, col);
            return;
        }
        Rlgl.CheckRenderBatchLimit((count - 2) * 4);
        // Triangles go in as quads with a repeated corner: a change of draw mode would make the
        // library start a new draw (and forget its texture), and each extra flush of its one
        // vertex buffer waits for the frame drawn so far.
        Rlgl.SetTexture(map.texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 1; i < count - 1; i++) Tri(r, map, points[0], points[i], points[i + 1]);
        Rlgl.End();
    }

    static Vector2 Clamp(Vector2 p, PRect c) => new(Math.Clamp(p.X, c.x, c.xMax), Math.Clamp(p.Y, c.y, c.yMax));

    /// <summary>The edge point of the rectangle (or its ellipse) at an angle from straight up.</summary>
    static Vector2 RadialPoint(PRect r, float angle, bool round, bool clockwise)
    {
        float s = MathF.Sin(angle) * (clockwise ? 1f : -1f), c = MathF.Cos(angle);
        var centre = r.center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        if (round) return new Vector2(centre.X + s * hw, centre.Y - c * hh);
        // Square pie: go out along the ray until it meets the rectangle's edge.
        float sx = MathF.Abs(s) > 1e-6f ? hw / MathF.Abs(s) : float.MaxValue;
        float sy = MathF.Abs(c) > 1e-6f ? hh / MathF.Abs(c) : float.MaxValue;
        float k = MathF.Min(sx, sy);
        return new Vector2(centre.X + s * k, centre.Y - c * k);
    }

    static void Tri(PRect r, in UvMap map, Vector2 a, Vector2 b, Vector2 c)
    {
        Vtx(r, map, a); Vtx(r, map, b); Vtx(r, map, c); Vtx(r, map, c);
    }

    static void Vtx(PRect r, in UvMap map, Vector2 p)
    {
        Rlgl.TexCoord2f(map.U((p.X - r.x) / MathF.Max(1e-4f, r.width)), map.V((p.Y - r.y) / MathF.Max(1e-4f, r.height)));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---------------------------------------------------------------- text

    TextLayout Layout(Text t, float size, float width)
    {
        if (!layouts.TryGetValue(t, out var l))
        {
            l = new TextLayout();
            layouts[t] = l;
        }
        l.lastFrame = frame;
        string s = t.text ?? "";
        if (ReferenceEquals(l.text, s) && l.size == size && l.width == width && l.bold == t.bold) return l;
        l.text = s; l.size = size; l.width = width; l.bold = t.bold;
        l.face = fonts.Pick(size, t.bold);
        layoutsBuilt++;
        l.Fill(s, size, width);
        return l;
    }

    /// <summary>The text's lines as they are drawn: the widest and the height of them all.</summary>
    public Vector2 Block(Text t, float pixelSize, float wrapWidth)
    {
        var l = Layout(t, pixelSize, wrapWidth);
        return new Vector2(l.maxWidth, l.lines * pixelSize * EstimatedTextMetrics.LineHeight);
    }

    float SizeOf(Text t)
    {
        float scale = t.canvas != null ? t.canvas.ScaleFor(screenW, screenH) : 1f;
        return t.PixelSize(scale);
    }

    /// <summary>Top of the first line's glyph box.</summary>
    static float FirstLineY(Text t, TextLayout l)
    {
        var r = t.screenRect;
        float lineH = l.size * EstimatedTextMetrics.LineHeight;
        float total = l.lines * lineH;
        float y = t.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.yMax - total,
            _ => r.y + (r.height - total) * 0.5f,
        };
        // The glyph box holds some space above the capitals; centre on the box, nudged up a little.
        return y + (lineH - l.size) * 0.5f;
    }

    static float LineX(Text t, float w)
    {
        var r = t.screenRect;
        return t.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.x,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - w,
            _ => r.x + (r.width - w) * 0.5f,
        };
    }

    static float OutlineWidth(float size) => MathF.Max(1f, size / 24f);

    /// <summary>Whether the text's lines are shown from the outline texture this frame.</summary>
    bool Outlined(TextLayout l) => batched && outlines != null && outlinesFrame == frame && l.outlinedFrame == frame;

    /// <summary>Every pixel the text's glyphs and outline can touch, and one more all round.</summary>
    static PRect TextReach(Text t, TextLayout l)
    {
        var f = l.face;
        float scale = l.size / f.baseSize, o = OutlineWidth(l.size) + 1.5f;
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < l.lines; i++)
        {
            float x = LineX(t, l.widths[i]);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + l.widths[i]);
        }
        float top = FirstLineY(t, l);
        float bottom = top + (l.lines - 1) * l.size * 1.15f;
        float x0 = left + f.inkLeft * scale - o, y0 = top + f.inkTop * scale - o;
        return new PRect(x0, y0, right + f.inkRight * scale + o - x0, bottom + f.inkBottom * scale + o - y0);
    }

    /// <summary>Draws text, or with <paramref name="plain"/> writes down the library calls that draw the same.</summary>
    void DrawText(Text t, Quillora.Platform.Color color, TextLayout l, PlainInterface? plain = null)
    {
        var f = l.face;
        float size = l.size;
        float lineH = size * 1.15f;
        float y = FirstLineY(t, l);
        var col = Rl(color);
        bool outline = t.outline.a > 0.001f;
        var ocol = Rl(t.outline.WithAlpha(t.outline.a * color.a));
        float o = OutlineWidth(size);
        bool cached = plain == null && Outlined(l);
        for (int i = 0; i < l.lines; i++)
        {
            float x = LineX(t, l.widths[i]);
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineH));
            if (cached)
            {
                var s = l.slots[i];
                OutlineAtlas.Coordinates(s, out float u0, out float v0, out float u1, out float v1);
                Quad2D.Draw(UvMap.Whole(outlines!.TextureId), u0, v0, u1, v1, new PRect(pos.X + s.left, pos.Y + s.top, s.width, s.height), RColor.White);
                continue;
            }
            if (outline)
            {
                Run(f, l, i, pos + new Vector2(-o, 0), ocol, plain);
                Run(f, l, i, pos + new Vector2(o, 0), ocol, plain);
                Run(f, l, i, pos + new Vector2(0, -o), ocol, plain);
                Run(f, l, i, pos + new Vector2(0, o), ocol, plain);
            }
            if (color.a > 0.001f) Run(f, l, i, pos, col, plain);
        }
    }

    static void Run(FontSet.Face f, TextLayout l, int line, Vector2 pos, RColor col, PlainInterface? plain)
    {
        if (plain == null) FontSet.Draw(f, l.text!, l.starts[line], l.ends[line], pos, l.size, col);
        else plain.Text(f.font, l.text!.AsSpan(l.starts[line], l.ends[line] - l.starts[line]), pos, l.size, FontSet.Spacing(f, l.size), col);
    }

    /// <summary>
    /// The interface the last frame drew, written down for <paramref name="into"/> as plain
    /// library calls in layout order. Nothing is drawn.
    /// </summary>
    public void Describe(PlainInterface into)
    {
        into.Clear();
        int n = Collect(UiLayout.Graphics);
        for (int i = 0; i < n; i++)
        {
            var g = items[i];
            into.clip = g.clipRect;
            // Pies are clamped to the clip as the frame clamped them.
            Quad2D.clip = g.clipRect;
            if (g is PImage img) DrawImage(img, g.drawColor, maps[i], into);
            else DrawText((Text)g, g.drawColor, texts[i]!, into);
        }
        Quad2D.clip = Quad2D.Everything;
        Array.Clear(items, 0, n);
        Array.Clear(texts, 0, n);
    }

    void Prune()
    {
        stale.Clear();
        foreach (var kv in layouts)
            if (!kv.Key.IsAlive || frame - kv.Value.lastFrame > 600) stale.Add(kv.Key);
        for (int i = 0; i < stale.Count; i++) layouts.Remove(stale[i]);
        stale.Clear();
    }

    public void Dispose()
    {
        layouts.Clear();
        atlas?.Dispose();
        outlines?.Dispose();
        if (flatReady) Raylib.UnloadShader(flat);
    }
}

/// <summary>Axis-aligned textured quads for the interface, clipped on the CPU.</summary>
static class Quad2D
{
    public static readonly PRect Everything = new(-1e6f, -1e6f, 2e6f, 2e6f);

    /// <summary>Pixels drawing is kept inside, y from the top.</summary>
    public static PRect clip = Everything;

    public static PRect Intersect(PRect a, PRect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new PRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Draws texture coordinates u0..u1, v0..v1 (v down) of a picture into dst, cut to the clip.</summary>
    public static void Draw(in UvMap map, float u0, float v0, float u1, float v1, PRect dst, RColor col)
    {
        if (dst.width <= 0f || dst.height <= 0f) return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(map.texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Corners(map, u0, v0, u1, v1, dst.x, dst.y, dst.xMax, dst.yMax);
        Rlgl.End();
    }

    /// <summary>
    /// The four corners of one quad, inside a Begin/End the caller opened with its texture and
    /// colour set (a run of glyphs shares one).
    /// </summary>
    public static void Corners(float u0, float v0, float u1, float v1, PRect dst) =>
        Corners(u0, v0, u1, v1, dst.x, dst.y, dst.xMax, dst.yMax);

    /// <summary>The same, for the quad with corners (left, top) and (right, bottom).</summary>
    public static void Corners(float u0, float v0, float u1, float v1, float left, float top, float right, float bottom) =>
        Corners(new UvMap(0, 0f, 0f, 1f, 1f), u0, v0, u1, v1, left, top, right, bottom);

    /// <summary>The same, for a picture placed in its texture by <paramref name="map"/>.</summary>
    public static void Corners(in UvMap map, float u0, float v0, float u1, float v1, float left, float top, float right, float bottom)
    {
        if (right <= left || bottom <= top) return;
        float x0 = MathF.Max(left, clip.x), y0 = MathF.Max(top, clip.y);
        float x1 = MathF.Min(right, clip.xMax), y1 = MathF.Min(bottom, clip.yMax);
        if (x0 >= x1 || y0 >= y1) return;
        float du = (u1 - u0) / (right - left), dv = (v1 - v0) / (bottom - top);
        float a0 = u0 + (x0 - left) * du, a1 = u0 + (x1 - left) * du;
        float b0 = v0 + (y0 - top) * dv, b1 = v0 + (y1 - top) * dv;
        a0 = map.U(a0); a1 = map.U(a1); b0 = map.V(b0); b1 = map.V(b1);
        Rlgl.TexCoord2f(a0, b0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(a0, b1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(a1, b1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(a1, b0); Rlgl.Vertex2f(x1, y0);
    }
}

/// <summary>A text broken into lines for one face, size and width: where each line starts and ends, and how wide it is.</summary>
sealed class TextLayout
{
    public string? text;
    public float size, width;
    public bool bold;
    public FontSet.Face face = null!;
    public int lines;
    public int[] starts = new int[4], ends = new int[4];
    public float[] widths = new float[4];
    public float maxWidth;
    public int lastFrame;
    // Outlined text: the frame all its lines were last found in the outline texture, and
    // their places there; what it looked like, and when that last changed.
    public int outlinedFrame;
    public OutlineAtlas.Slot[] slots = new OutlineAtlas.Slot[4];
    public string? seenText;
    public float seenSize;
    public RColor seenColor, seenOutline;
    public int changedFrame = -10;
    public bool straight;

    /// <summary>Breaks the text at newlines, and wraps it at spaces where a line would overflow the width.</summary>
    public void Fill(string s, float size, float width)
    {
        lines = 0;
        maxWidth = 0f;
        int start = 0;
        while (start <= s.Length)
        {
            int nl = s.IndexOf('\n', start);
            int end = nl < 0 ? s.Length : nl;
            Wrap(this, s, start, end, size, width);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    static void Wrap(TextLayout l, string s, int start, int end, float size, float width)
    {
        var f = l.face;
        while (true)
        {
            float w = FontSet.Measure(f, s, start, end, size);
            if (w <= width + 0.5f || width <= 0f) { AddLine(l, start, end, w); return; }
            // The last space that still fits; a single word too long stays whole.
            int cut = -1;
            for (int i = end - 1; i > start; i--)
            {
                if (s[i] != ' ') continue;
                if (FontSet.Measure(f, s, start, i, size) <= width + 0.5f) { cut = i; break; }
            }
            if (cut < 0)
            {
                for (int i = start + 1; i < end; i++) if (s[i] == ' ') { cut = i; break; }
                if (cut < 0) { AddLine(l, start, end, w); return; }
            }
            AddLine(l, start, cut, FontSet.Measure(f, s, start, cut, size));
            start = cut + 1;
            while (start < end && s[start] == ' ') start++;
            if (start >= end) return;
        }
    }

    static void AddLine(TextLayout l, int start, int end, float w)
    {
        if (l.lines == l.starts.Length)
        {
            Array.Resize(ref l.starts, l.lines * 2);
            Array.Resize(ref l.ends, l.lines * 2);
            Array.Resize(ref l.widths, l.lines * 2);
        }
        l.starts[l.lines] = start; l.ends[l.lines] = end; l.widths[l.lines] = w;
        l.lines++;
        if (w > l.maxWidth) l.maxWidth = w;
    }
}
