using Raylib_cs;
using PTexture = Quillora.Platform.Texture;

namespace Quillora.Desktop;

/// <summary>
/// Texture coordinates of one picture inside the texture bound for it: u' = ou + u * su. A
/// picture with its own texture has the whole of it; the plain white of untextured shapes is one
/// point of the atlas.
/// </summary>
public readonly record struct UvMap(uint texture, float ou, float ov, float su, float sv)
{
    public static UvMap Whole(uint texture) => new(texture, 0f, 0f, 1f, 1f);
    /// <summary>No texture: drawn by the flat program from vertex colours alone.</summary>
    public static readonly UvMap Flat = new(0, 0f, 0f, 0f, 0f);
    public float U(float u) => ou + u * su;
    public float V(float v) => ov + v * sv;
}

/// <summary>
/// One texture holding the interface's small sprites, so that a screen of panels, icons and
/// buttons draws as one batch: on software GL every change of texture starts a draw of its own,
/// and those cost more than the pixels they cover.
/// </summary>
public sealed unsafe class UiAtlas : IDisposable
{
    public const int Size = 2048;
    /// <summary>A copy of each edge round every picture: a smooth sample at the edge reaches half a texel out, and finds what clamping would have given.</summary>
    public const int Pad = 1;
    /// <summary>Larger pictures (previews, captures) keep their own texture: a few of them would fill the atlas.</summary>
    public const int MaxSide = 512;
    const int WhiteSide = 4;

    /// <summary>Rows of pictures, each as tall as its tallest; a picture goes on the open row or starts the next.</summary>
    public sealed class Packer
    {
        readonly int width, height;
        int x, rowY, rowH;

        public Packer(int width, int height) { this.width = width; this.height = height; }

        public bool TryPlace(int w, int h, out int px, out int py)
        {
            px = py = 0;
            if (w <= 0 || h <= 0 || w > width || h > height) return false;
            if (x + w > width) { rowY += rowH; x = 0; rowH = 0; }
            if (rowY + h > height) return false;
            px = x; py = rowY;
            x += w;
            rowH = Math.Max(rowH, h);
            return true;
        }
    }

    sealed class Entry
    {
        public int x, y, version;
    }

    readonly Packer packer = new(Size, Size);
    // A texture that does not belong here maps to null, so it is asked about once.
    readonly Dictionary<PTexture, Entry?> entries = new();
    Texture2D texture;
    byte[] scratch = Array.Empty<byte>();

    /// <summary>Uploads made so far (tests check nothing is sent again every frame).</summary>
    public int uploads { get; private set; }
    public int Count { get; private set; }
    public uint TextureId => texture.Id;
    public UvMap White { get; }

    public UiAtlas()
    {
        uint id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        texture = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        packer.TryPlace(WhiteSide, WhiteSide, out _, out _);
        var white = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(white, (byte)255);
        fixed (byte* p = white) Raylib.UpdateTextureRec(texture, new Rectangle(0, 0, WhiteSide, WhiteSide), p);
        float mid = WhiteSide * 0.5f / Size;
        White = new UvMap(id, mid, mid, 0f, 0f);
    }

    /// <summary>Whether a picture can live here: a smooth, clamped one that is small enough.</summary>
    public static bool Suits(PTexture t) => t.smooth && !t.repeat && t.width <= MaxSide && t.height <= MaxSide;

    /// <summary>Where the picture is in the atlas, sent again when its version changes; false if it keeps a texture of its own.</summary>
    public bool TryGet(PTexture t, out UvMap map)
    {
        map = default;
        if (!entries.TryGetValue(t, out var e))
        {
            e = null;
            if (Suits(t) && packer.TryPlace(t.width + 2 * Pad, t.height + 2 * Pad, out int x, out int y))
            {
                e = new Entry { x = x + Pad, y = y + Pad, version = t.version };
                Upload(t, e);
                Count++;
            }
            else if (Suits(t)) Quillora.Platform.Log.Once("desktop.atlas", $"the interface atlas is full; \"{t.name}\" and any later picture keep their own texture");
            entries[t] = e;
        }
        if (e == null) return false;
        if (e.version != t.version)
        {
            e.version = t.version;
            Upload(t, e);
        }
        map = new UvMap(texture.Id, e.x / (float)Size, e.y / (float)Size, t.width / (float)Size, t.height / (float)Size);
        return true;
    }

    void Upload(PTexture t, Entry e)
    {
        int w = t.width + 2 * Pad, h = t.height + 2 * Pad;
        if (scratch.Length < w * h * 4) scratch = new byte[w * h * 4];
        PadCopy(t.pixels, t.width, t.height, Pad, scratch);
        fixed (byte* p = scratch) Raylib.UpdateTextureRec(texture, new Rectangle(e.x - Pad, e.y - Pad, w, h), p);
        uploads++;
    }

    /// <summary>
    /// The picture's pixels with <paramref name="pad"/> copies of its outer rows and columns
    /// round it, into <paramref name="dst"/> ((w + 2 pad) by (h + 2 pad), 4 bytes a pixel).
    /// </summary>
    public static void PadCopy(byte[] src, int w, int h, int pad, byte[] dst)
    {
        int dw = w + 2 * pad, dh = h + 2 * pad;
        for (int y = 0; y < dh; y++)
        {
            int sy = Math.Clamp(y - pad, 0, h - 1);
            int row = y * dw * 4;
            Buffer.BlockCopy(src, sy * w * 4, dst, row + pad * 4, w * 4);
            for (int k = 0; k < pad; k++)
            {
                Buffer.BlockCopy(src, sy * w * 4, dst, row + k * 4, 4);
                Buffer.BlockCopy(src, (sy * w + w - 1) * 4, dst, row + (pad + w + k) * 4, 4);
            }
        }
    }

    public void Dispose()
    {
        if (texture.Id != 0) Rlgl.UnloadTexture(texture.Id);
        texture = default;
        entries.Clear();
    }
}
