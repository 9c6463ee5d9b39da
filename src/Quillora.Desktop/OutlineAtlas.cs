using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillora.Desktop;

/// <summary>
/// Outlined lines of text, each drawn once into a texture as its five passes (four outline
/// copies and the fill) would draw it, then shown as one quad a frame. On software GL those
/// passes blend every pixel of the line five times, which at large sizes is a good part of a
/// frame; the cached line blends it once. The texture holds colour premultiplied by coverage,
/// so shown with premultiplied blending it gives the picture the passes give (the same "over"
/// sums, taken in another order).
/// </summary>
sealed class OutlineAtlas : IDisposable
{
    public const int Width = 2048, Height = 1024;

    /// <summary>What a line looks like: its characters, face, size, colours and outline width.</summary>
    readonly struct Key : IEquatable<Key>
    {
        readonly string text;
        readonly int start, end;
        readonly uint font;
        readonly float size, outline;
        readonly uint color, outlineColor;

        public Key(string text, int start, int end, uint font, float size, float outline, RColor color, RColor outlineColor)
        {
            (this.text, this.start, this.end, this.font, this.size, this.outline) = (text, start, end, font, size, outline);
            this.color = Pack(color);
            this.outlineColor = Pack(outlineColor);
        }

        static uint Pack(RColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

        ReadOnlySpan<char> Chars => text.AsSpan(start, end - start);

        public bool Equals(Key o) => font == o.font && size == o.size && outline == o.outline && color == o.color
            && outlineColor == o.outlineColor && Chars.SequenceEqual(o.Chars);

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(string.GetHashCode(Chars), font, size, outline, color, outlineColor);
    }

    /// <summary>Where a line lies in the texture, and where its box starts from the line's drawing position.</summary>
    public readonly record struct Slot(int x, int y, int width, int height, int left, int top);

    RenderTexture2D target;
    UiAtlas.Packer packer = new(Width, Height);
    // Room made ahead: a line settling mid-run allocates nothing.
    readonly Dictionary<Key, Slot> slots = new(512);
    bool drawing;

    /// <summary>Lines drawn into the texture so far, and times it was emptied to make room.</summary>
    public int linesDrawn { get; private set; }
    public int resets { get; private set; }
    public uint TextureId => target.Texture.Id;

    public OutlineAtlas()
    {
        target = Raylib.LoadRenderTexture(Width, Height);
        // Shown texel for pixel at whole-pixel places: nearest sampling gives back exactly what was drawn.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Clear();
    }

    /// <summary>
    /// Goes once through placing and drawing a line, then empties the texture again: what the
    /// first use makes for good (comparers, seeds) is made here, not in the frame a line first settles.
    /// </summary>
    public void Warm(FontSet.Face f)
    {
        TryGet(f, "0", 0, 1, f.baseSize, 8f, 1f, RColor.White, RColor.Black, out _);
        End();
        Clear();
        linesDrawn = 0;
    }

    /// <summary>The line's place, drawing it first when it is not there; false when it does not fit even an empty texture.</summary>
    public bool TryGet(FontSet.Face f, string text, int start, int end, float size, float lineWidth, float outline,
        RColor color, RColor outlineColor, out Slot slot)
    {
        var key = new Key(text, start, end, f.font.Texture.Id, size, outline, color, outlineColor);
        if (slots.TryGetValue(key, out slot)) return true;
        // The box every pass can touch, on whole pixels round the line's (whole-pixel) drawing position.
        float scale = size / f.baseSize;
        int left = (int)MathF.Floor(f.inkLeft * scale - outline) - 1, top = (int)MathF.Floor(f.inkTop * scale - outline) - 1;
        int right = (int)MathF.Ceiling(lineWidth + f.inkRight * scale + outline) + 1, bottom = (int)MathF.Ceiling(f.inkBottom * scale + outline) + 1;
        int w = right - left, h = bottom - top;
        if (w > Width || h > Height) return false;
        if (!packer.TryPlace(w, h, out int x, out int y))
        {
            // Full of lines no longer shown, most likely: start again. Lines placed earlier this
            // frame are drawn again by their next look-up.
            Clear();
            resets++;
            if (!packer.TryPlace(w, h, out x, out y)) return false;
        }
        slot = new Slot(x, y, w, h, left, top);
        Begin();
        var pos = new Vector2(x - left, y - top);
        FontSet.Draw(f, text, start, end, pos + new Vector2(-outline, 0), size, outlineColor);
        FontSet.Draw(f, text, start, end, pos + new Vector2(outline, 0), size, outlineColor);
        FontSet.Draw(f, text, start, end, pos + new Vector2(0, -outline), size, outlineColor);
        FontSet.Draw(f, text, start, end, pos + new Vector2(0, outline), size, outlineColor);
        if (color.A > 0) FontSet.Draw(f, text, start, end, pos, size, color);
        slots[key] = slot;
        linesDrawn++;
        return true;
    }

    /// <summary>The slot's texture coordinates, v down as the interface's are (the texture is stored bottom row first).</summary>
    public static void Coordinates(in Slot s, out float u0, out float v0, out float u1, out float v1)
    {
        u0 = s.x / (float)Width; u1 = (s.x + s.width) / (float)Width;
        v0 = 1f - s.y / (float)Height; v1 = 1f - (s.y + s.height) / (float)Height;
    }

    void Begin()
    {
        if (drawing) return;
        Raylib.BeginTextureMode(target);
        // Colour blended as on screen, coverage summed: the texture ends up holding premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        drawing = true;
    }

    /// <summary>Ends drawing into the texture, if any line was drawn: before anything else is drawn on screen.</summary>
    public void End()
    {
        if (!drawing) return;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        drawing = false;
    }

    void Clear()
    {
        slots.Clear();
        packer = new UiAtlas.Packer(Width, Height);
        bool was = drawing;
        if (!was) Raylib.BeginTextureMode(target);
        // Lines queued before the clear must not land on it after.
        else Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(RColor.Blank);
        if (!was) Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        End();
        slots.Clear();
        Raylib.UnloadRenderTexture(target);
    }
}
