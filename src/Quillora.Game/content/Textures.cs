using System.Numerics;
using static Quillora.Game.Content.Raster;

namespace Quillora.Game.Content;

/// <summary>
/// Procedural textures: one tube surface per level and the interface sprites. Each is drawn once per
/// argument and cached. Sprites are white or grey with anti-aliased alpha edges, so an image colour
/// tints them.
/// </summary>
public static partial class Textures
{
    /// <summary>Levels the tube looks cycle through; index 50 looks like index 0.</summary>
    public const int TubeLooks = 50;
    public const int TubeSize = 256;
    public const int SpriteSize = 128;

    static readonly Dictionary<int, Texture> tubes = new();
    static readonly Dictionary<int, float> lineScales = new();
    static readonly Dictionary<string, Sprite> sprites = new();
    static readonly Dictionary<float, Sprite> rings = new();
    static readonly Dictionary<(Color, Color), Sprite> gradients = new();

    // ---------------------------------------------------------------- tube

    enum Pattern { Rings, Hex, Circuit, Chevrons, Lanes, Spiral, Diamonds }
    const int PatternCount = 7;

    /// <summary>Per-level look, all derived from the wrapped level index.</summary>
    readonly struct TubeLook
    {
        public readonly int level;
        public readonly float intensity, hue;
        public readonly Pattern pattern;
        public readonly Color baseColor, lineColor, accentColor;
        public readonly int around, along;

        public TubeLook(int levelIndex)
        {
            level = ((levelIndex % TubeLooks) + TubeLooks) % TubeLooks;
            intensity = level / (float)(TubeLooks - 1);
            // Golden-ratio hue steps keep neighbouring levels far apart on the colour wheel.
            hue = Fract(0.55f + level * 0.618034f);
            pattern = (Pattern)((level + level / PatternCount) % PatternCount);
            baseColor = Color.FromHsv(hue, 0.55f + 0.3f * intensity, 0.34f + 0.08f * intensity);
            lineColor = Color.FromHsv(hue, 0.45f + 0.45f * intensity, 1f);
            accentColor = Color.FromHsv(hue + 0.45f + 0.1f * intensity, 0.6f + 0.3f * intensity, 1f);
            // Later levels are busier: more lines around and more bands passing by.
            around = 8 + 2 * (int)(intensity * 4.99f);
            along = 4 + (int)(intensity * 6.99f);
        }
    }

    /// <summary>
    /// The most a tube's average colour may weigh in relative luminance. The track's pieces are
    /// bright, and against a tube this dim each of them keeps a contrast of at least 3:1.
    /// </summary>
    public const float TubeMeanLuminance = 0.062f;

    /// <summary>
    /// Darkens RGBA pixels, if need be, until their average colour's relative luminance is at most
    /// <paramref name="max"/>. Dark pixels give up more than bright ones (each is scaled by its own
    /// brightness to a power), so the brightest lines keep their colour and the pattern its contrast.
    /// </summary>
    /// <returns>The even scale the brightest pixels took (1 when the curve alone was enough).</returns>
    public static float LimitMeanLuminance(byte[] px, float max)
    {
        if (RelativeLuminance(MeanColor(px)) <= max) return 1f;
        // The power is searched on a sample of the pixels; a last even scale makes up any difference.
        float lo = 0f, hi = 8f;
        if (RelativeLuminance(Curved(px, hi, 7)) > max) lo = hi;
        else
            for (int i = 0; i < 16; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (RelativeLuminance(Curved(px, mid, 7)) <= max) hi = mid; else lo = mid;
            }
        float power = hi;
        for (int i = 0; i < px.Length; i += 4)
        {
            float k = MathF.Pow(Brightness(px, i), power);
            px[i] = (byte)(px[i] * k + 0.5f);
            px[i + 1] = (byte)(px[i + 1] * k + 0.5f);
            px[i + 2] = (byte)(px[i + 2] * k + 0.5f);
        }
        var mean = MeanColor(px);
        if (RelativeLuminance(mean) <= max) return 1f;
        float a = 0f, b = 1f;
        for (int i = 0; i < 24; i++)
        {
            float mid = (a + b) * 0.5f;
            if (RelativeLuminance(mean * mid) <= max) a = mid; else b = mid;
        }
        // Rounding may lift the average by half a step; stay a step below.
        float even = a * (1f - 1f / 255f);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(px[i] * even + 0.5f);
            px[i + 1] = (byte)(px[i + 1] * even + 0.5f);
            px[i + 2] = (byte)(px[i + 2] * even + 0.5f);
        }
        return even;
    }

    static float Brightness(byte[] px, int i) => Math.Max(px[i], Math.Max(px[i + 1], px[i + 2])) / 255f;

    /// <summary>The mean colour every <paramref name="stride"/>-th pixel would have after the brightness curve.</summary>
    static Color Curved(byte[] px, float power, int stride)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int i = 0; i < px.Length; i += 4 * stride)
        {
            float k = MathF.Pow(Brightness(px, i), power);
            r += px[i] * k; g += px[i + 1] * k; b += px[i + 2] * k;
            n++;
        }
        float s = 1f / (255f * Math.Max(1, n));
        return new Color((float)(r * s), (float)(g * s), (float)(b * s));
    }

    /// <summary>Relative luminance of a display colour (sRGB channels 0..1).</summary>
    public static float RelativeLuminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);
    }

    /// <summary>The average of a texture's pixels (alpha ignored).</summary>
    public static Color MeanColor(Texture tex) => MeanColor(tex.pixels);

    static Color MeanColor(byte[] px)
    {
        long r = 0, g = 0, b = 0;
        int n = px.Length / 4;
        for (int i = 0; i < px.Length; i += 4) { r += px[i]; g += px[i + 1]; b += px[i + 2]; }
        float k = 1f / (255f * Math.Max(1, n));
        return new Color(r * k, g * k, b * k);
    }

    /// <summary>The main (line) colour of a level's tube as drawn, for tinting the interface to match.</summary>
    public static Color TubePalette(int levelIndex)
    {
        var look = new TubeLook(levelIndex);
        // The scale is known once the pixels are drawn.
        _ = Tube(look.level).pixels;
        float k;
        lock (lineScales) k = lineScales[look.level];
        var c = look.lineColor;
        return new Color(c.r * k, c.g * k, c.b * k);
    }

    /// <summary>
    /// The tube surface of a level: u goes once around the tube, v along it. Tiles in both directions and
    /// has features across v, so scrolling v shows the speed. Its pixels are drawn when first needed:
    /// a game that plays one level makes one tube.
    /// </summary>
    public static Texture Tube(int levelIndex)
    {
        var look = new TubeLook(levelIndex);
        lock (tubes)
        {
            if (tubes.TryGetValue(look.level, out var cached)) return cached;
            var tex = new Texture("Tube " + look.level, TubeSize, TubeSize, px => DrawTube(look, px)) { repeat = true, smooth = true };
            tubes[look.level] = tex;
            return tex;
        }
    }

    /// <summary>A fresh copy of a level's tube, drawn now on this thread and not cached.</summary>
    public static Texture RenderTube(int levelIndex)
    {
        var look = new TubeLook(levelIndex);
        var tex = new Texture("Tube " + look.level, TubeSize, TubeSize) { repeat = true, smooth = true };
        DrawTube(look, tex.pixels);
        tex.version++;
        return tex;
    }

    static void DrawTube(TubeLook look, byte[] px)
    {
        float pixel = 1f / TubeSize;
        for (int y = 0; y < TubeSize; y++)
        {
            float v = (y + 0.5f) * pixel;
            for (int x = 0; x < TubeSize; x++)
            {
                float u = (x + 0.5f) * pixel;
                var (line, accent) = Shade(look, u, v);
                float grain = TilingNoise(u, v, 16, 16, look.level) * 0.6f + TilingNoise(u, v, 64, 64, look.level + 99) * 0.4f;
                var c = Color.Lerp(look.baseColor * (0.8f + 0.4f * grain), look.lineColor, line);
                c = Color.Lerp(c, look.accentColor, accent);
                int i = (y * TubeSize + x) * 4;
                px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = 255;
            }
        }
        float lineScale = LimitMeanLuminance(px, TubeMeanLuminance);
        lock (lineScales) lineScales[look.level] = lineScale;
    }

    /// <summary>Line and accent coverage (0..1) of a level's pattern at (u, v). Periodic over whole u and v.</summary>
    static (float line, float accent) Shade(in TubeLook look, float u, float v)
    {
        float k = look.intensity;
        float glow = 0.05f + 0.08f * k;
        int n = look.around, m = look.along;
        float line, accent = 0;
        switch (look.pattern)
        {
            case Pattern.Rings:
            {
                // Bright bands around the tube with thin rings between them.
                float d = FromInteger(v * m);
                float d2 = FromInteger(v * m * 4);
                line = MathF.Max(Line(d, 0.06f, glow * 2), 0.45f * Line(d2, 0.03f, 0.05f));
                accent = Line(FromInteger(u * n), 0.02f, 0.03f) * Line(d, 0.12f, 0.05f) * (0.3f + 0.6f * k);
                break;
            }
            case Pattern.Hex:
            {
                // Hex lattice: centres on two offset rectangular lattices; v covers whole row pairs.
                const float s3 = 1.7320508f;
                var p = new Vector2(u * n, v * (m / 2 + 1) * s3);
                var a = new Vector2(MathF.Round(p.X), MathF.Round(p.Y / s3) * s3);
                var b = new Vector2(MathF.Floor(p.X) + 0.5f, MathF.Floor(p.Y / s3) * s3 + s3 / 2);
                var q = Vector2.DistanceSquared(p, a) < Vector2.DistanceSquared(p, b) ? p - a : p - b;
                q = Vector2.Abs(q);
                float hex = MathF.Max(q.X, q.X * 0.5f + q.Y * s3 / 2);
                line = Line(0.5f - hex, 0.04f, glow);
                accent = Line(hex, 0.1f, 0.05f) * (0.25f + 0.6f * k);
                break;
            }
            case Pattern.Circuit:
            {
                // Traces between cell centres, each link decided by a hash of its (wrapped) edge.
                int cx = n, cy = m * 2;
                float x = u * cx, y = v * cy;
                int i = (int)MathF.Floor(x), j = (int)MathF.Floor(y);
                float fx = x - i - 0.5f, fy = y - j - 0.5f;
                bool right = Link(i, j, 0, cx, cy, look.level), left = Link(i - 1, j, 0, cx, cy, look.level);
                bool up = Link(i, j, 1, cx, cy, look.level), down = Link(i, j - 1, 1, cx, cy, look.level);
                float d = 1;
                if (right) d = MathF.Min(d, Segment(new Vector2(fx, fy), Vector2.Zero, new Vector2(0.5f, 0)));
                if (left) d = MathF.Min(d, Segment(new Vector2(fx, fy), Vector2.Zero, new Vector2(-0.5f, 0)));
                if (up) d = MathF.Min(d, Segment(new Vector2(fx, fy), Vector2.Zero, new Vector2(0, 0.5f)));
                if (down) d = MathF.Min(d, Segment(new Vector2(fx, fy), Vector2.Zero, new Vector2(0, -0.5f)));
                int links = (right ? 1 : 0) + (left ? 1 : 0) + (up ? 1 : 0) + (down ? 1 : 0);
                float pad = new Vector2(fx, fy).Length();
                line = Line(d, 0.05f, glow);
                if (links != 2) line = MathF.Max(line, Line(MathF.Abs(pad - 0.14f), 0.04f, 0.04f));
                accent = links == 1 ? Line(pad, 0.08f, 0.05f) * (0.4f + 0.6f * k) : 0;
                break;
            }
            case Pattern.Chevrons:
            {
                // Arrow heads pointing along the run.
                float s = v * m + FromInteger(u * n / 2f) * 1.2f;
                float d = FromInteger(s);
                line = Line(d, 0.1f + 0.05f * k, glow * 2);
                accent = Line(FromInteger(s + 0.5f), 0.04f, 0.04f) * (0.2f + 0.5f * k);
                break;
            }
            case Pattern.Lanes:
            {
                // Lane lines along the tube, dashed so that they visibly stream past.
                float du = FromInteger(u * n);
                float dash = Line(FromInteger(v * m * 2), 0.22f, 0.06f);
                // Every other lane lit a little (n is even, so the alternation closes round the tube).
                float lane = ((int)MathF.Floor(u * n) & 1) == 0 ? 0.22f + 0.1f * k : 0;
                float ring = 0.7f * Line(FromInteger(v * m), 0.025f, 0.04f);
                line = MathF.Max(Line(du, 0.04f, glow) * (0.45f + 0.55f * dash), MathF.Max(lane, ring));
                float mid = FromInteger(u * n + 0.5f);
                accent = Line(mid, 0.03f, 0.03f) * Line(FromInteger(v * m * 2 + 0.5f), 0.1f, 0.05f) * (0.3f + 0.7f * k);
                break;
            }
            case Pattern.Spiral:
            {
                // Stripes winding around: whole turns in u and v keep both seams closed.
                int twist = 1 + look.level % 3;
                float d = FromInteger(u * twist + v * m);
                line = Line(d, 0.1f, glow * 2);
                accent = Line(FromInteger(u * n), 0.02f, 0.03f) * (0.2f + 0.5f * k);
                break;
            }
            default:
            {
                // Diamond lattice outlines with glowing centres.
                float a = FromInteger(u * n / 2f), b = FromInteger(v * m);
                float dd = a + b;
                line = Line(MathF.Abs(dd - 0.5f), 0.03f, glow);
                accent = Line(dd, 0.08f, 0.08f) * (0.3f + 0.6f * k);
                break;
            }
        }
        return (Saturate(line), Saturate(accent));
    }

    static bool Link(int i, int j, int axis, int cx, int cy, int seed)
    {
        i = ((i % cx) + cx) % cx; j = ((j % cy) + cy) % cy;
        return (Hash(i, j * 2 + axis, seed + 7) % 5) < 3;
    }

    static Texture? energy;

    /// <summary>
    /// Soft bright bands across v on a dim ground, two to a tile: scrolled along v, an energy wall
    /// seems to stream. White, so the material colour tints it.
    /// </summary>
    public static Texture EnergyBands()
    {
        lock (sprites)
        {
            return energy ??= new Texture("EnergyBands", 16, 64) { repeat = true, smooth = true }.Fill((u, v) =>
            {
                float band = Line(FromInteger(v * 2f), 0.04f, 0.16f);
                float g = 0.72f + 0.28f * band;
                return new Color(g, g, g);
            });
        }
    }

    static readonly Dictionary<string, Sprite> cards = new();

    /// <summary>
    /// A wide picture for a game of the more-games list, made from its title alone: the title picks
    /// the colours and where a few soft rings and bands fall, so each game keeps its own picture.
    /// Mid-dark, so white words over it read well.
    /// </summary>
    public static Sprite TitleCard(string title)
    {
        lock (cards)
            if (cards.TryGetValue(title, out var cached)) return cached;
        uint h = 2166136261u;
        foreach (char c in title) h = (h ^ c) * 16777619u;
        int seed = (int)(h & 0x7fffffff);
        float hue = Hash01(seed, 1, 11), hue2 = Fract(hue + 0.25f + 0.3f * Hash01(seed, 2, 11));
        var back = Color.FromHsv(hue, 0.65f, 0.5f);
        var deep = Color.FromHsv(hue2, 0.75f, 0.26f);
        var glow = Color.FromHsv(hue2, 0.55f, 1f);
        const int W = 320, H = 80;
        var rings = new (Vector2 at, float r)[3];
        for (int i = 0; i < rings.Length; i++)
            rings[i] = (new Vector2(0.45f + 0.55f * Hash01(seed, i, 21), Hash01(seed, i, 22)), 0.15f + 0.35f * Hash01(seed, i, 23));
        float slope = 0.5f + 1.5f * Hash01(seed, 3, 31), bands = 3f + MathF.Floor(4f * Hash01(seed, 4, 31));
        var tex = new Texture("Card " + title, W, H) { repeat = false, smooth = true }.Fill((u, v) =>
        {
            var c = Color.Lerp(back, deep, u * 0.8f + v * 0.2f);
            float band = Line(FromInteger((u * 4f + v * slope) * bands * 0.25f), 0.02f, 0.05f) * 0.18f * u;
            float ring = 0f;
            foreach (var (at, r) in rings)
            {
                var d = new Vector2((u - at.X) * 4f, v - at.Y);
                ring = MathF.Max(ring, Line(MathF.Abs(d.Length() - r), 0.012f, 0.05f));
            }
            return Color.Lerp(c, glow, Saturate(band + 0.45f * ring * (0.3f + 0.7f * u)));
        });
        // A card fills its button to the corners, so the cursor's rim is the square one.
        var sprite = new Sprite(tex.name, tex) { border = 0f, squareCorners = true };
        lock (cards) return cards.TryAdd(title, sprite) ? sprite : cards[title];
    }

    static Texture? icon;

    /// <summary>
    /// The game's icon: a rounded tile looking down the tube, rings closing in on a bright exit,
    /// with a vehicle's chevron riding the lower wall.
    /// </summary>
    public static Texture GameIcon()
    {
        lock (cards) return icon ??= GameIconAt(256);
    }

    /// <summary>The game's icon drawn afresh at a size of its own, for the release packages.</summary>
    public static Texture GameIconAt(int size)
    {
        return new Texture("GameIcon", size, size) { repeat = false, smooth = true }.Fill((u, v) =>
        {
            var p = new Vector2(u * 2f - 1f, 1f - v * 2f);
            float inside = Coverage(RoundedBox(p, Vector2.Zero, new Vector2(0.96f), 0.3f) * (size / 2f));
            if (inside <= 0f) return Color.Clear;
            // The far end sits a little above the middle; rings crowd toward it.
            var q = p - new Vector2(0f, 0.12f);
            float r = q.Length();
            float depth = 0.18f / MathF.Max(r, 0.02f);
            float ring = Line(FromInteger(depth * 2f), 0.05f, 0.12f) * Saturate(r * 2.2f);
            var wall = Color.Lerp(new Color(0.05f, 0.08f, 0.25f), new Color(0.16f, 0.04f, 0.3f), Saturate(r));
            var c = Color.Lerp(wall, new Color(0.3f, 0.9f, 1f), ring * 0.85f);
            c = Color.Lerp(c, new Color(1f, 0.95f, 0.85f), Line(r, 0.06f, 0.1f));
            // The chevron: a bright wedge pointing up the screen, low in the tube.
            var k = p - new Vector2(0f, -0.55f);
            float chevron = Saturate(1f - MathF.Abs(k.X) * 4f - MathF.Max(0f, -k.Y) * 6f) * (k.Y < 0.22f - MathF.Abs(k.X) * 1.2f && k.Y > -0.1f ? 1f : 0f);
            c = Color.Lerp(c, new Color(1f, 0.35f, 0.62f), Saturate(chevron * 3f));
            return c.WithAlpha(inside);
        });
    }

    // ---------------------------------------------------------------- sprites

    /// <summary>Filled circle with a soft edge.</summary>
    public static Sprite Round() => SpriteOf("Round", true, p => (1, SoftCoverage(p.Length() - 0.96f, 2.5f)));

    /// <summary>Circle outline; thicknessFraction is the ring's width as a share of the radius.</summary>
    public static Sprite Ring(float thicknessFraction)
    {
        float t = Math.Clamp(thicknessFraction, 0.01f, 1f);
        lock (rings)
        {
            if (rings.TryGetValue(t, out var cached)) return cached;
            float outer = 0.97f, inner = outer * (1 - t);
            var sprite = new Sprite("Ring " + t, Draw("Ring " + t, p =>
            {
                float r = p.Length();
                return (1, Coverage(MathF.Max(r - outer, inner - r) * SpriteSize / 2));
            }), round: true);
            rings[t] = sprite;
            return sprite;
        }
    }

    /// <summary>White rounded rectangle for panels and buttons.</summary>
    /// <summary>Rounded rectangle; its corners stay round when stretched (drawn in nine slices).</summary>
    public static Sprite RoundedPanel()
    {
        var sprite = SpriteOf("RoundedPanel", false,
            p => (1, Coverage(RoundedBox(p, Vector2.Zero, new Vector2(0.97f), 0.35f) * SpriteSize / 2)));
        // The corner arc spans (0.35 + 0.03) of the half side: about a fifth of the texture.
        sprite.border = 0.2f;
        return sprite;
    }

    static readonly Vector2[] starOutline = StarOutline(5, 0.95f, 0.42f);

    public static Sprite StarIcon() => SpriteOf("StarIcon", false,
        p => (1, Coverage((Polygon(p + new Vector2(0, 0.06f), starOutline) + 0.02f) * SpriteSize / 2)));

    /// <summary>The star's outline alone: a star not earned yet.</summary>
    public static Sprite StarEmptyIcon() => SpriteOf("StarEmptyIcon", false,
        p => (1, Coverage((MathF.Abs(Polygon(p + new Vector2(0, 0.06f), starOutline) + 0.09f) - 0.07f) * SpriteSize / 2)));

    static readonly Vector2[] coinStar = StarOutline(5, 0.42f, 0.18f);

    /// <summary>Where the coin's milled edge reads its ridges: u0, v0, u1, v1 in a corner the face never covers.</summary>
    public static readonly (float u0, float v0, float u1, float v1) CoinEdgeStrip = (0.01f, 0.02f, 0.11f, 0.1f);

    static Texture? coinSkin;

    /// <summary>
    /// The coin's surface, one disc seen face-on filling the square: a rim lit from the upper left
    /// and shaded below, a recessed field with lathe rings and a diagonal sheen, a pale star; the
    /// corners hold the milled edge's ridges (<see cref="CoinEdgeStrip"/>).
    /// </summary>
    public static Texture CoinSkin()
    {
        lock (sprites) if (coinSkin != null) return coinSkin;
        const int size = 128;
        var tex = new Texture("CoinSkin", size, size) { repeat = false, smooth = true };
        var px = tex.pixels;
        var deep = new Color(0.5f, 0.3f, 0.04f);
        var mid = new Color(0.86f, 0.6f, 0.12f);
        var bright = new Color(1f, 0.84f, 0.32f);
        var pale = new Color(1f, 0.96f, 0.72f);
        var light = Vector2.Normalize(new Vector2(-0.6f, 0.8f));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                var p = new Vector2((u - 0.5f) * 2f, (0.5f - v) * 2f);
                float rho = p.Length();
                float facing = rho > 1e-4f ? Vector2.Dot(p / rho, light) : 0f;
                Color c;
                if (rho > 1.02f)
                {
                    // Milling: ridges across u, four to a strip width.
                    float ridge = 0.5f + 0.5f * MathF.Cos(u * MathF.Tau * 40f);
                    c = Color.Lerp(deep, bright, 0.25f + 0.6f * ridge);
                }
                else if (rho > 0.8f)
                {
                    // The rim's top catches the light on its upper left and falls into shade below.
                    c = Color.Lerp(mid, pale, 0.5f + 0.5f * facing);
                    if (rho > 0.96f) c = Color.Lerp(c, deep, 0.35f);
                }
                else
                {
                    float rings = 0.05f * MathF.Sin(rho * 90f);
                    float d = (p.X + p.Y) * 0.7071f - 0.15f;
                    float sheen = MathF.Exp(-d * d / 0.03f);
                    c = Color.Lerp(Color.Lerp(deep, mid, 0.7f + rings), bright, 0.7f * sheen);
                    // The rim throws a thin shadow on the field's lower right.
                    if (rho > 0.72f) c = Color.Lerp(c, deep, 0.4f * MathF.Max(0f, -facing));
                    float star = StarCoverage(p, 0.5f, 0.22f);
                    c = Color.Lerp(c, Color.Lerp(bright, pale, 0.5f + 0.5f * facing), star);
                }
                int i = (y * size + x) * 4;
                px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = 255;
            }
        tex.version++;
        lock (sprites) return coinSkin ??= tex;
    }

    /// <summary>1 inside a five-pointed star (first point up) of the given outer and inner radius, soft at its edge.</summary>
    static float StarCoverage(Vector2 p, float outer, float inner)
    {
        float rho = p.Length();
        float a = MathF.Atan2(-p.X, p.Y);
        float sector = MathF.PI / 5f;
        float k = MathF.Abs(Fract(a / (2f * sector) + 0.5f) - 0.5f) * 2f;
        float edge = outer + (inner - outer) * k;
        return 1f - SmoothStep(edge - 0.02f, edge + 0.02f, rho);
    }

    /// <summary>Coin: bright disc, grey rim line, embossed star.</summary>
    public static Sprite CoinIcon() => SpriteOf("CoinIcon", true, p =>
    {
        float r = p.Length();
        float alpha = Coverage((r - 0.95f) * SpriteSize / 2);
        float rim = Coverage((MathF.Abs(r - 0.74f) - 0.05f) * SpriteSize / 2);
        float starDistance = Polygon(p, coinStar);
        float star = Coverage(starDistance * SpriteSize / 2);
        float starEdge = Coverage((MathF.Abs(starDistance) - 0.025f) * SpriteSize / 2);
        return (0.86f - 0.3f * rim - 0.3f * starEdge + 0.14f * star, alpha);
    });

    static readonly Vector2[] shieldOutline = ShieldOutline(0.92f);
    static readonly Vector2[] shieldInner = ShieldOutline(0.68f);

    /// <summary>Heater shield with an inner border line.</summary>
    public static Sprite ShieldIcon() => SpriteOf("ShieldIcon", false, p =>
    {
        float outer = Polygon(p, shieldOutline);
        float inner = Polygon(p - new Vector2(0, 0.05f), shieldInner);
        float border = Coverage((MathF.Abs(inner) - 0.04f) * SpriteSize / 2);
        return (1 - 0.35f * border, Coverage(outer * SpriteSize / 2));
    });

    /// <summary>Clock face: disc, rim, twelve marks, hands.</summary>
    public static Sprite ClockIcon() => SpriteOf("ClockIcon", true, p =>
    {
        float r = p.Length();
        float alpha = Coverage((r - 0.95f) * SpriteSize / 2);
        float ink = Coverage((MathF.Abs(r - 0.84f) - 0.05f) * SpriteSize / 2);
        float angle = MathF.Atan2(p.X, p.Y);
        float mark = FromInteger(angle / MathF.Tau * 12) * MathF.Tau / 12 * r;
        if (r > 0.62f && r < 0.74f) ink = MathF.Max(ink, Coverage((mark - 0.03f) * SpriteSize / 2));
        float hands = MathF.Min(Segment(p, Vector2.Zero, new Vector2(0, 0.6f)) - 0.05f,
                                Segment(p, Vector2.Zero, new Vector2(0.38f, -0.05f)) - 0.065f);
        hands = MathF.Min(hands, r - 0.1f);
        ink = MathF.Max(ink, Coverage(hands * SpriteSize / 2));
        return (1 - 0.7f * ink, alpha);
    });

    static readonly Vector2[] arrowLeft =
    {
        new(-0.86f, 0), new(-0.08f, 0.74f), new(-0.08f, 0.3f), new(0.8f, 0.3f),
        new(0.8f, -0.3f), new(-0.08f, -0.3f), new(-0.08f, -0.74f),
    };

    /// <summary>Steer button arrows.</summary>
    public static Sprite ArrowLeft() => SpriteOf("ArrowLeft", false,
        p => (1, Coverage((Polygon(p, arrowLeft) - 0.06f) * SpriteSize / 2)));

    public static Sprite ArrowRight() => SpriteOf("ArrowRight", false,
        p => (1, Coverage((Polygon(new Vector2(-p.X, p.Y), arrowLeft) - 0.06f) * SpriteSize / 2)));

    public static Sprite PauseIcon() => SpriteOf("PauseIcon", false, p =>
    {
        float d = MathF.Min(RoundedBox(p, new Vector2(-0.36f, 0), new Vector2(0.2f, 0.78f), 0.1f),
                            RoundedBox(p, new Vector2(0.36f, 0), new Vector2(0.2f, 0.78f), 0.1f));
        return (1, Coverage(d * SpriteSize / 2));
    });

    static readonly Vector2[] speakerCone =
    {
        new(-0.62f, -0.22f), new(-0.34f, -0.22f), new(0.02f, -0.58f), new(0.02f, 0.58f), new(-0.34f, 0.22f), new(-0.62f, 0.22f),
    };

    /// <summary>Loudspeaker with sound waves (on) or with a cross (off), for the sound switch.</summary>
    public static Sprite SpeakerIcon(bool on) => SpriteOf(on ? "SpeakerOn" : "SpeakerOff", false, p =>
    {
        float d = Polygon(p, speakerCone) - 0.04f;
        if (on)
        {
            // Two arcs opening to the right.
            var c = new Vector2(0.02f, 0);
            float r = Vector2.Distance(p, c);
            bool right = p.X > c.X + 0.08f && MathF.Abs(p.Y) < (p.X - c.X) * 1.3f;
            if (right) d = MathF.Min(d, MathF.Min(MathF.Abs(r - 0.36f), MathF.Abs(r - 0.62f)) - 0.06f);
        }
        else
        {
            d = MathF.Min(d, MathF.Min(Segment(p, new Vector2(0.28f, -0.26f), new Vector2(0.78f, 0.26f)),
                                       Segment(p, new Vector2(0.28f, 0.26f), new Vector2(0.78f, -0.26f))) - 0.07f);
        }
        return (1, Coverage(d * SpriteSize / 2));
    });

    /// <summary>A beamed pair of notes (on), struck through when off, for the music switch.</summary>
    public static Sprite NoteIcon(bool on) => SpriteOf(on ? "NoteOn" : "NoteOff", false, p =>
    {
        float heads = MathF.Min(Circle(p, new Vector2(-0.42f, -0.5f), 0.2f), Circle(p, new Vector2(0.38f, -0.38f), 0.2f));
        float stems = MathF.Min(Segment(p, new Vector2(-0.25f, -0.5f), new Vector2(-0.25f, 0.52f)),
                                Segment(p, new Vector2(0.55f, -0.38f), new Vector2(0.55f, 0.64f))) - 0.055f;
        float beam = Segment(p, new Vector2(-0.25f, 0.5f), new Vector2(0.55f, 0.62f)) - 0.11f;
        float d = MathF.Min(heads, MathF.Min(stems, beam));
        if (!on) d = MathF.Min(d, Segment(p, new Vector2(-0.8f, -0.8f), new Vector2(0.8f, 0.8f)) - 0.07f);
        return (1, Coverage(d * SpriteSize / 2));
    });

    /// <summary>Padlock: shackle, body and a dark keyhole.</summary>
    public static Sprite Lock() => SpriteOf("Lock", false, p =>
    {
        var c = new Vector2(0, 0.22f);
        const float R = 0.4f;
        float shackle = p.Y > c.Y
            ? MathF.Abs(Vector2.Distance(p, c) - R)
            : MathF.Min(Segment(p, new Vector2(-R, c.Y), new Vector2(-R, -0.1f)), Segment(p, new Vector2(R, c.Y), new Vector2(R, -0.1f)));
        shackle -= 0.11f;
        float body = RoundedBox(p, new Vector2(0, -0.38f), new Vector2(0.66f, 0.52f), 0.14f);
        float hole = MathF.Min(Circle(p, new Vector2(0, -0.3f), 0.13f),
                               RoundedBox(p, new Vector2(0, -0.5f), new Vector2(0.05f, 0.17f), 0.04f));
        float alpha = Coverage(MathF.Min(shackle, body) * SpriteSize / 2);
        float dark = Coverage(MathF.Max(hole, body) * SpriteSize / 2);
        return (1 - 0.7f * dark, alpha);
    });

    /// <summary>Particle dot: bright centre fading smoothly to nothing at the edge.</summary>
    public static Sprite SoftDot() => SpriteOf("SoftDot", true, p =>
    {
        float r = Saturate(p.Length());
        float a = (1 - r * r);
        return (1, a * a * a);
    });

    /// <summary>Vertical colour gradient, top colour first. Clamped, not tiled.</summary>
    public static Sprite Gradient(Color top, Color bottom)
    {
        var key = (top, bottom);
        lock (gradients)
            if (gradients.TryGetValue(key, out var cached)) return cached;
        var tex = new Texture("Gradient " + top + " " + bottom, 4, 128) { repeat = false, smooth = true };
        tex.Fill((u, v) => Color.Lerp(top, bottom, (v * 128 - 0.5f) / 127f));
        var sprite = new Sprite(tex.name, tex) { gradient = (top, bottom) };
        lock (gradients) return gradients.TryAdd(key, sprite) ? sprite : gradients[key];
    }

    // ---------------------------------------------------------------- drawing

    static float SoftCoverage(float distance, float softPixels) =>
        Saturate(0.5f - distance * SpriteSize / 2 / softPixels);

    static Sprite SpriteOf(string name, bool round, Func<Vector2, (float grey, float alpha)> shape)
    {
        lock (sprites)
        {
            if (!sprites.TryGetValue(name, out var sprite))
                sprites[name] = sprite = new Sprite(name, Draw(name, shape), round);
            return sprite;
        }
    }

    /// <summary>
    /// A sprite from a shape of p in -1..1 (y up): grey level and alpha per pixel. It is drawn on a
    /// worker as soon as it is asked for, so it is usually ready by the frame that shows it.
    /// </summary>
    static Texture Draw(string name, Func<Vector2, (float grey, float alpha)> shape)
    {
        var tex = new Texture("Sprite " + name, SpriteSize, SpriteSize, px => DrawShape(shape, px)) { repeat = false, smooth = true };
        ContentWarmup.Ahead(tex);
        return tex;
    }

    static void DrawShape(Func<Vector2, (float grey, float alpha)> shape, byte[] px)
    {
        for (int y = 0; y < SpriteSize; y++)
            for (int x = 0; x < SpriteSize; x++)
            {
                var p = new Vector2((x + 0.5f) / SpriteSize * 2 - 1, 1 - (y + 0.5f) / SpriteSize * 2);
                var (grey, alpha) = shape(p);
                byte g = (byte)MathF.Round(Saturate(grey) * 255);
                int i = (y * SpriteSize + x) * 4;
                px[i] = g; px[i + 1] = g; px[i + 2] = g;
                px[i + 3] = (byte)MathF.Round(Saturate(alpha) * 255);
            }
    }

    static Vector2[] ShieldOutline(float size)
    {
        // Flat top with rounded shoulders, straight sides, curving to a point at the bottom.
        var pts = new List<Vector2>();
        float w = 0.8f * size, top = 0.85f * size, shoulder = 0.12f * size, waist = 0.05f * size, tip = -1.0f * size;
        for (int i = 0; i <= 6; i++)
        {
            float a = i / 6f * MathF.PI / 2;
            pts.Add(new Vector2(-w + shoulder * (1 - MathF.Cos(a)), top - shoulder * (1 - MathF.Sin(a))));
        }
        for (int i = 6; i >= 0; i--)
        {
            float a = i / 6f * MathF.PI / 2;
            pts.Add(new Vector2(w - shoulder * (1 - MathF.Cos(a)), top - shoulder * (1 - MathF.Sin(a))));
        }
        // Quadratic curve from each side's waist to the tip.
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f;
            var a = new Vector2(w, waist); var c = new Vector2(w, tip * 0.55f); var b = new Vector2(0, tip);
            pts.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b);
        }
        for (int i = 11; i >= 0; i--)
        {
            float t = i / 12f;
            var a = new Vector2(-w, waist); var c = new Vector2(-w, tip * 0.55f); var b = new Vector2(0, tip);
            pts.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b);
        }
        return pts.ToArray();
    }
}
