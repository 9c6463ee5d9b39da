namespace Quillora.Platform;

/// <summary>RGBA8 image made by code. A backend uploads it once and keys its copy on this instance.</summary>
public sealed class Texture
{
    public string name;
    public readonly int width, height;
    /// <summary>Row-major, top row first, 4 bytes a pixel (r, g, b, a).</summary>
    public readonly byte[] pixels;
    /// <summary>Repeat (true) or clamp at the edges.</summary>
    public bool repeat = true;
    /// <summary>Smooth (true) or nearest-pixel sampling.</summary>
    public bool smooth = true;
    public int version;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.name = name; this.width = width; this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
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
    public Sprite(string name, Texture? texture = null, bool round = false) { this.name = name; this.texture = texture; this.round = round; }
}
