namespace Quillora.Platform;

/// <summary>RGBA8 image made by code. A backend uploads it once and keys its copy on this instance.</summary>
public sealed class Texture
{
    public string name;
    public readonly int width, height;
    byte[]? data;
    Action<byte[]>? fill;
    readonly object? gate;

    /// <summary>
    /// Row-major, top row first, 4 bytes a pixel (r, g, b, a). A texture made with a fill draws
    /// them on the first read, on whichever thread reads first; a read meanwhile waits for it.
    /// </summary>
    public byte[] pixels => Volatile.Read(ref data) ?? Make();

    /// <summary>The pixels exist (always, unless a fill has not been asked for yet).</summary>
    public bool made => Volatile.Read(ref data) != null;
    /// <summary>Repeat (true) or clamp at the edges.</summary>
    public bool repeat = true;
    /// <summary>Smooth (true) or nearest-pixel sampling.</summary>
    public bool smooth = true;
    public int version;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.name = name; this.width = width; this.height = height;
        data = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels are drawn by <paramref name="fill"/> when first needed. Its content
    /// is settled from the start, so it begins at version 1 and the fill does not count as a change.
    /// The fill must depend on nothing but its own arguments: it may run on any thread.
    /// </summary>
    public Texture(string name, int width, int height, Action<byte[]> fill)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.name = name; this.width = width; this.height = height;
        this.fill = fill ?? throw new ArgumentNullException(nameof(fill));
        gate = new object();
        version = 1;
    }

    byte[] Make()
    {
        lock (gate!)
        {
            if (data == null)
            {
                var d = new byte[width * height * 4];
                fill!(d);
                fill = null;
                Volatile.Write(ref data, d);
            }
            return data;
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        var p = pixels;
        p[i] = c.R8; p[i + 1] = c.G8; p[i + 2] = c.B8; p[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        var p = pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Fills every pixel from a function of (u, v) in 0..1, v = 0 at the top.</summary>
    public Texture Fill(Func<float, float, Color> f)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                SetPixel(x, y, f((x + 0.5f) / width, (y + 0.5f) / height));
        version++;
        return this;
    }
}

/// <summary>A region of a texture drawn by interface images. A null texture draws a plain rectangle.</summary>
public sealed class Sprite
{
    public string name;
    public Texture? texture;
    /// <summary>Draw as a circle (rounded images such as rings and lights).</summary>
    public bool round;
    /// <summary>
    /// Share of the texture's side kept unstretched at each corner when the image is drawn larger
    /// (0: stretch the whole texture). Rounded panels keep round corners at any size this way.
    /// </summary>
    public float border;
    /// <summary>
    /// The texture is this vertical gradient, top colour in its first row and bottom in its last:
    /// a backend may draw it from the two colours without sampling the texture.
    /// </summary>
    public (Color top, Color bottom)? gradient;
    /// <summary>A picture that fills its whole rectangle, square corners and all: the selection marks it with the square rim.</summary>
    public bool squareCorners;
    public Sprite(string name, Texture? texture = null, bool round = false) { this.name = name; this.texture = texture; this.round = round; }
}
