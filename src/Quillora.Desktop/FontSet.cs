using System.Diagnostics;
using System.Numerics;
using Quillora.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillora.Desktop;

/// <summary>
/// The interface's fonts: the OS's own sans (regular and bold, see <see cref="SystemFonts"/>), loaded at a
/// few pixel sizes, each the first time text of that size is laid out; the library's built-in font
/// when none is found. Glyph metrics are kept here so measuring and drawing text need no native
/// look-ups and no allocation.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public static readonly int[] Sizes = { 14, 20, 28, 40, 56, 80, 112 };

    public sealed class Face
    {
        public Font font;
        public bool own;
        public int baseSize;
        public float lineHeight;
        /// <summary>Glyph index by codepoint for the first 0x2700 codepoints; -1 when missing.</summary>
        public short[] index = Array.Empty<short>();
        public float[] advance = Array.Empty<float>();
        public int fallback;
        /// <summary>
        /// How far any drawn glyph quad reaches, in base-size pixels: above and below the top of
        /// the line, and past the start of its advance and past its end.
        /// </summary>
        public float inkTop, inkBottom, inkLeft, inkRight;
    }

    // A size's faces are loaded on first use.
    readonly Face?[] regular = new Face?[Sizes.Length];
    readonly Face?[] bold = new Face?[Sizes.Length];
    public string? regularFile { get; private set; }
    public string? boldFile { get; private set; }
    public bool builtIn { get; private set; }

    const int TableSize = 0x2700;

    internal static readonly int[] codepoints = Codepoints();
    static Task<(string? regular, string? bold)>? files;
    static readonly object filesGate = new();

    /// <summary>
    /// Starts looking for the font files (on Linux two fontconfig processes, some tens of
    /// milliseconds), so the answer is ready by the time the window is. Once per process.
    /// </summary>
    public static Task<(string? regular, string? bold)> FindFilesAhead()
    {
        lock (filesGate)
            return files ??= Task.Run(() => SystemFonts.OrBundled(SystemFonts.OfThisOS(() =>
            {
                var regular = Task.Run(() => FindFontFile("sans"));
                var bold = FindFontFile("sans:bold");
                return (regular.Result, bold);
            }), AppContext.BaseDirectory, File.Exists));
    }

    /// <summary>A collection holds its bold face beside the regular one, in the same file.</summary>
    static bool BoldInside(string? file) => file != null && file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    /// <summary>Which face a file and size stand for: only a collection's bold differs from its regular.</summary>
    static (string file, int size, bool bold) Key(string file, int size, bool bold) => (file, size, bold && BoldInside(file));

    /// <summary>A face's glyphs drawn and packed into an atlas image: all of loading it but the upload.</summary>
    internal sealed class Raster
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
    }

    /// <summary>The library's spacing round each glyph in the atlas of a loaded face.</summary>
    const int AtlasPadding = 4;

    /// <summary>Sizes drawn ahead: the title's, whose glyphs take longest. Drawing all of them at once slowed the window's opening.</summary>
    public const int AheadFrom = 80;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string file, int size, bool bold), Task<Raster?>> ahead = new();

    /// <summary>
    /// Once the font files are known, draws the large sizes of both faces on workers while the
    /// window opens, so the first frame only uploads them.
    /// </summary>
    public static void RasteriseAhead() =>
        FindFilesAhead().ContinueWith(t =>
        {
            var (regular, bold) = t.Result;
            foreach (var (file, isBold) in new[] { (regular, false), (bold, true) })
                if (file != null)
                    foreach (int size in Sizes)
                        if (size >= AheadFrom) ahead.GetOrAdd(Key(file, size, isBold), k => Task.Run(() => Rasterise(k.file, k.size, k.bold)));
        }, TaskScheduler.Default);

    internal static Raster? Rasterise(string file, int size, bool bold = false)
    {
        if (SystemFonts.Read(file, bold) is not { } data) return null;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, AtlasPadding, 0);
            // As the library's own loading leaves them: each glyph's image cut from the atlas.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Raster { glyphs = glyphs, recs = recs, atlas = atlas };
        }
    }

    /// <summary>The face as the library's font loading makes it, from the raster drawn ahead when there is one.</summary>
    public static Font LoadFont(string file, int size, int[] cps, bool bold = false)
    {
        if (ReferenceEquals(cps, codepoints) && ahead.TryRemove(Key(file, size, bold), out var task) && task.Result is { } r)
        {
            var font = new Font
            {
                BaseSize = size, GlyphCount = cps.Length, GlyphPadding = AtlasPadding,
                Glyphs = r.glyphs, Recs = r.recs, Texture = Raylib.LoadTextureFromImage(r.atlas),
            };
            Raylib.UnloadImage(r.atlas);
            return font;
        }
        if (!BoldInside(file)) return Raylib.LoadFontEx(file, size, cps, cps.Length);
        // The library reads one face a file; a collection's face is handed over as a file of its own.
        return SystemFonts.Read(file, bold) is { } face ? Raylib.LoadFontFromMemory(".ttf", face, size, cps, cps.Length) : default;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        foreach (int c in "–—‘’“”•…€™←↑→↓★☆♥✓✔×÷°·") list.Add(c);
        return list.ToArray();
    }

    /// <summary>Faces that only measure: their glyphs' advances without a texture, so no window is needed.</summary>
    readonly bool metricsOnly;

    public FontSet() : this(metricsOnly: false) { }

    /// <param name="metricsOnly">Measure only: a headless layout check reads the same advances the window draws with.</param>
    public FontSet(bool metricsOnly)
    {
        this.metricsOnly = metricsOnly;
        (regularFile, boldFile) = FindFilesAhead().Result;
        builtIn = regularFile == null;
        if (builtIn) Log.Once("desktop.font", "no system font found, nor the one the release carries; using the built-in font");
        else Log.Info("interface font: " + regularFile + (boldFile != regularFile ? ", bold: " + boldFile : ""));
    }

    Face Loaded(int i, bool wantBold)
    {
        // A bold face of its own needs nothing of the regular one.
        if (wantBold && (boldFile != regularFile || BoldInside(boldFile))) return bold[i] ??= LoadFace(boldFile, Sizes[i], bold: true);
        var r = regular[i] ??= LoadFace(regularFile, Sizes[i], bold: false);
        if (wantBold) bold[i] = r;
        return r;
    }

    /// <summary>The file fontconfig picks for a pattern, or null when fontconfig or the file is missing.</summary>
    public static string? FindFontFile(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "--format=%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            if (file.Length == 0 || !File.Exists(file)) return null;
            string ext = Path.GetExtension(file).ToLowerInvariant();
            // The library reads TrueType and OpenType outlines only.
            return ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    Face LoadFace(string? file, int size, bool bold) =>
        !metricsOnly ? Load(file, size, codepoints, bold)
        : (file != null ? Measured(file, size, bold) : null) ?? throw new InvalidOperationException("no font to measure with: " + file);

    /// <summary>A face's advances as the library's loading gives them, from the glyph data alone.</summary>
    static Face? Measured(string file, int size, bool bold)
    {
        if (SystemFonts.Read(file, bold) is not { } data) return null;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            var face = new Face { baseSize = size, lineHeight = size * 1.2f, own = true, index = new short[TableSize], advance = new float[codepoints.Length] };
            Array.Fill(face.index, (short)-1);
            for (int g = 0; g < codepoints.Length; g++)
            {
                var glyph = glyphs[g];
                if (glyph.Value >= 0 && glyph.Value < TableSize) face.index[glyph.Value] = (short)g;
                face.advance[g] = glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width;
            }
            face.fallback = face.index['?'] >= 0 ? face.index['?'] : 0;
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return face;
        }
    }

    static Face Load(string? file, int size, int[] cps, bool bold = false)
    {
        var face = new Face();
        if (file != null)
        {
            var f = LoadFont(file, size, cps, bold);
            if (Raylib.IsFontValid(f) && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                face.font = f;
                face.own = true;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            }
        }
        if (!face.own) face.font = Raylib.GetFontDefault();
        face.baseSize = face.font.BaseSize > 0 ? face.font.BaseSize : 10;
        face.lineHeight = face.baseSize * 1.2f;
        face.index = new short[TableSize];
        Array.Fill(face.index, (short)-1);
        face.advance = new float[face.font.GlyphCount];
        for (int g = 0; g < face.font.GlyphCount; g++)
        {
            var glyph = face.font.Glyphs[g];
            if (glyph.Value >= 0 && glyph.Value < TableSize) face.index[glyph.Value] = (short)g;
            face.advance[g] = glyph.AdvanceX != 0 ? glyph.AdvanceX : face.font.Recs[g].Width;
        }
        face.fallback = face.index['?'] >= 0 ? face.index['?'] : 0;
        float pad = MathF.Min(face.font.GlyphPadding, 1f);
        for (int g = 0; g < face.font.GlyphCount; g++)
        {
            var glyph = face.font.Glyphs[g];
            var rec = face.font.Recs[g];
            face.inkTop = MathF.Min(face.inkTop, glyph.OffsetY - pad);
            face.inkBottom = MathF.Max(face.inkBottom, glyph.OffsetY + rec.Height + pad);
            face.inkLeft = MathF.Min(face.inkLeft, glyph.OffsetX - pad);
            face.inkRight = MathF.Max(face.inkRight, glyph.OffsetX + rec.Width + pad - face.advance[g]);
        }
        return face;
    }

    /// <summary>The face to draw text of this pixel size with: the smallest loaded size at least as large.</summary>
    public Face Pick(float pixelSize, bool wantBold)
    {
        var set = wantBold ? bold : regular;
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize * 0.95f) i++;
        return set[i] ?? Loaded(i, wantBold);
    }

    public static int GlyphOf(Face f, char c)
    {
        int i = c < TableSize ? f.index[c] : -1;
        return i >= 0 ? i : f.fallback;
    }

    /// <summary>Spacing between letters at a size, as the library's own text drawing spaces them.</summary>
    public static float Spacing(Face f, float size) => f.own ? 0f : size / 10f;

    /// <summary>
    /// The pad's face marks ✕ ○ △ □. Many fonts lack them, and the library cannot say which do,
    /// so they are always drawn as the interface's own shapes, alike on every machine.
    /// </summary>
    public static bool IsMark(char c) => c is '\u2715' or '\u25CB' or '\u25B3' or '\u25A1';

    static float MarkAdvance(float size) => size * 0.8f;

    static float AdvanceOf(Face f, char c, float scale) => IsMark(c) ? MarkAdvance(f.baseSize * scale) : f.advance[GlyphOf(f, c)] * scale;

    /// <summary>Width of text[start..end) at a pixel size.</summary>
    public static float Measure(Face f, string text, int start, int end, float size)
    {
        float scale = size / f.baseSize, w = 0f, sp = Spacing(f, size);
        for (int i = start; i < end; i++) w += AdvanceOf(f, text[i], scale) + sp;
        if (end > start) w -= sp;
        return w;
    }

    /// <summary>A face mark in its advance's box, about as tall as a capital, with its top-left at pos.</summary>
    static void DrawMark(char c, Vector2 pos, float size, RColor tint)
    {
        Rlgl.SetTexture(0);
        float side = size * 0.6f, th = MathF.Max(1.5f, size * 0.09f);
        var mid = new Vector2(pos.X + MarkAdvance(size) * 0.5f, pos.Y + size * 0.56f);
        float h = side * 0.5f;
        switch (c)
        {
            case '\u2715':
                Raylib.DrawLineEx(mid + new Vector2(-h, -h), mid + new Vector2(h, h), th, tint);
                Raylib.DrawLineEx(mid + new Vector2(-h, h), mid + new Vector2(h, -h), th, tint);
                break;
            case '\u25CB':
                Raylib.DrawRing(mid, h - th * 0.5f, h + th * 0.5f, 0f, 360f, 32, tint);
                break;
            case '\u25B3':
                var top = mid + new Vector2(0f, -h * 1.05f);
                var left = mid + new Vector2(-h * 1.1f, h * 0.85f);
                var right = mid + new Vector2(h * 1.1f, h * 0.85f);
                Raylib.DrawLineEx(top, left, th, tint);
                Raylib.DrawLineEx(left, right, th, tint);
                Raylib.DrawLineEx(right, top, th, tint);
                break;
            default:
                Raylib.DrawRectangleLinesEx(new Rectangle(mid.X - h, mid.Y - h, side, side), th, tint);
                break;
        }
    }

    /// <summary>Draws text[start..end) with its top-left at pos.</summary>
    public static void Draw(Face f, string text, int start, int end, Vector2 pos, float size, RColor tint)
    {
        float scale = size / f.baseSize, sp = Spacing(f, size);
        // The atlas keeps blank padding round each glyph; a smooth sample reaches one texel past
        // the glyph, so the quad goes that far and no farther: the padding would be blended for nothing.
        float pad = MathF.Min(f.font.GlyphPadding, 1f);
        float x = pos.X;
        var tex = f.font.Texture;
        float tw = tex.Width, th = tex.Height;
        // One run of quads for the line: the texture and colour are set once.
        Rlgl.CheckRenderBatchLimit((end - start) * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (IsMark(c))
            {
                Rlgl.End();
                DrawMark(c, new Vector2(x, pos.Y), size, tint);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                x += MarkAdvance(size) + sp;
                continue;
            }
            int g = GlyphOf(f, c);
            if (c != ' ' && c != '\t')
            {
                var rec = f.font.Recs[g];
                var glyph = f.font.Glyphs[g];
                var dst = new Quillora.Platform.Rect(x + (glyph.OffsetX - pad) * scale, pos.Y + (glyph.OffsetY - pad) * scale,
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                Quad2D.Corners((rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th, dst);
            }
            x += f.advance[g] * scale + sp;
        }
        Rlgl.End();
    }

    public void Dispose()
    {
        for (int i = 0; i < Sizes.Length && !metricsOnly; i++)
        {
            if (bold[i] is { own: true } b && b != regular[i]) Raylib.UnloadFont(b.font);
            if (regular[i] is { own: true } r) Raylib.UnloadFont(r.font);
        }
        // Sizes drawn ahead that no text asked for; freeing them needs no window.
        foreach (var key in ahead.Keys)
            if (ahead.TryRemove(key, out var task))
                task.ContinueWith(static t =>
                {
                    if (t.Result is not { } raster) return;
                    Raylib.UnloadImage(raster.atlas);
                    Raylib.UnloadFontData(raster.glyphs, codepoints.Length);
                    Raylib.MemFree(raster.recs);
                }, TaskContinuationOptions.OnlyOnRanToCompletion);
    }
}
