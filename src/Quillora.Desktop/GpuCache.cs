using System.Numerics;
using Raylib_cs;
using PMesh = Quillora.Platform.Mesh;
using PTexture = Quillora.Platform.Texture;
using RMesh = Raylib_cs.Mesh;

namespace Quillora.Desktop;

/// <summary>
/// GPU copies of the game's meshes and textures, keyed by instance: uploaded the first time one
/// is drawn and again only when its version changes.
/// </summary>
public sealed unsafe class GpuCache : IDisposable
{
    public sealed class MeshEntry
    {
        public RMesh mesh;
        public int version;
        /// <summary>Bounding sphere in model space, for culling.</summary>
        public Vector3 center;
        public float radius;
        public bool empty;
        /// <summary>No vertex colour is see-through.</summary>
        public bool opaque;
    }

    sealed class TextureEntry
    {
        public Texture2D texture;
        public int version;
        public bool mipmapped;
        public bool opaque;
    }

    /// <summary>A rectangle of a texture, in texture coordinates (v down).</summary>
    public readonly record struct Cell(float u0, float v0, float u1, float v1);

    static readonly Cell[] Whole = { new(0f, 0f, 1f, 1f) };
    /// <summary>Cells across and down a texture for <see cref="Covered"/>.</summary>
    const int CoverGrid = 16;

    readonly Dictionary<PMesh, MeshEntry> meshes = new();
    readonly Dictionary<PTexture, TextureEntry> textures = new();
    // Kept apart from the uploads: the interface's pictures live in its atlas, not here.
    readonly Dictionary<PTexture, (int version, Cell[] cells)> coverage = new();

    /// <summary>Uploads made so far (tests check nothing is rebuilt per frame).</summary>
    public int meshUploads { get; private set; }
    public int textureUploads { get; private set; }
    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    public MeshEntry Get(PMesh m)
    {
        if (meshes.TryGetValue(m, out var e))
        {
            if (e.version == m.version) return e;
            if (!e.empty) Raylib.UnloadMesh(e.mesh);
        }
        else
        {
            e = new MeshEntry();
            meshes[m] = e;
        }
        Upload(m, e);
        return e;
    }

    void Upload(PMesh m, MeshEntry e)
    {
        e.version = m.version;
        int n = m.vertices.Length;
        e.empty = n == 0 || n > 65535;
        e.mesh = default;
        e.opaque = true;
        if (e.empty) return;

        var (mn, mx) = m.Bounds();
        e.center = (mn + mx) * 0.5f;
        e.radius = (mx - mn).Length() * 0.5f;

        var r = new RMesh { VertexCount = n };
        r.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        r.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        r.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            var v = m.vertices[i];
            r.Vertices[i * 3] = v.X; r.Vertices[i * 3 + 1] = v.Y; r.Vertices[i * 3 + 2] = v.Z;
            var nn = i < m.normals.Length ? m.normals[i] : Vector3.UnitY;
            r.Normals[i * 3] = nn.X; r.Normals[i * 3 + 1] = nn.Y; r.Normals[i * 3 + 2] = nn.Z;
            var uv = i < m.uvs.Length ? m.uvs[i] : Vector2.Zero;
            r.TexCoords[i * 2] = uv.X; r.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (m.colors.Length > 0)
        {
            r.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var c = i < m.colors.Length ? m.colors[i] : Quillora.Platform.Color.White;
                r.Colors[i * 4] = c.R8; r.Colors[i * 4 + 1] = c.G8; r.Colors[i * 4 + 2] = c.B8; r.Colors[i * 4 + 3] = c.A8;
                if (c.A8 != 255) e.opaque = false;
            }
        }
        int triangles;
        if (m.indices.Length >= 3)
        {
            int count = m.indices.Length / 3 * 3;
            r.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
            for (int i = 0; i < count; i++) r.Indices[i] = m.indices[i] < n ? m.indices[i] : (ushort)0;
            triangles = count / 3;
        }
        else triangles = n / 3;
        r.TriangleCount = triangles;
        Raylib.UploadMesh(ref r, false);
        e.mesh = r;
        meshUploads++;
    }

    public Texture2D Get(PTexture t) => Get(t, out _);

    /// <summary>
    /// Rectangles of the texture that hold every place a drawn pixel can take some of its colour
    /// from (for sampling without mipmaps); the rest is see-through everywhere, so blending it
    /// leaves the screen as it was. The whole texture when nothing can be left out.
    /// </summary>
    public Cell[] Covered(PTexture t)
    {
        if (coverage.TryGetValue(t, out var c) && c.version == t.version) return c.cells;
        var pixels = t.pixels;
        // Sampled with mipmaps, a pixel takes colour from far beyond its own cell.
        var cells = (t.smooth && t.repeat) || AllOpaque(pixels) ? Whole : Coverage(pixels, t.width, t.height);
        coverage[t] = (t.version, cells);
        return cells;
    }

    /// <summary>
    /// The grid cells with a pixel that is not fully see-through within one pixel of them (a smooth
    /// sample reaches that far), joined along rows and then down columns.
    /// </summary>
    public static Cell[] Coverage(byte[] rgba, int w, int h)
    {
        int gx = Math.Min(CoverGrid, w), gy = Math.Min(CoverGrid, h);
        var on = new bool[gx, gy];
        for (int cy = 0; cy < gy; cy++)
        {
            int y0 = Math.Max(0, cy * h / gy - 1), y1 = Math.Min(h, ((cy + 1) * h + gy - 1) / gy + 1);
            for (int cx = 0; cx < gx; cx++)
            {
                int x0 = Math.Max(0, cx * w / gx - 1), x1 = Math.Min(w, ((cx + 1) * w + gx - 1) / gx + 1);
                for (int y = y0; y < y1 && !on[cx, cy]; y++)
                    for (int x = x0; x < x1; x++)
                        if (rgba[(y * w + x) * 4 + 3] != 0) { on[cx, cy] = true; break; }
            }
        }
        // Runs of each row; a run the row above had too grows down instead of starting anew.
        var done = new List<(int x0, int x1, int y0, int y1)>();
        var open = new List<(int x0, int x1, int y0, int y1)>();
        var next = new List<(int x0, int x1, int y0, int y1)>();
        for (int cy = 0; cy <= gy; cy++)
        {
            next.Clear();
            for (int cx = 0; cy < gy && cx < gx; cx++)
            {
                if (!on[cx, cy]) continue;
                int start = cx;
                while (cx + 1 < gx && on[cx + 1, cy]) cx++;
                int k = open.FindIndex(r => r.x0 == start && r.x1 == cx + 1);
                if (k >= 0) { var r = open[k]; open.RemoveAt(k); next.Add((r.x0, r.x1, r.y0, cy + 1)); }
                else next.Add((start, cx + 1, cy, cy + 1));
            }
            done.AddRange(open);
            open.Clear();
            open.AddRange(next);
        }
        // Each cell is a quad more to set up: leaving out less than a quarter of the square does not pay.
        int area = 0;
        foreach (var (x0, x1, y0, y1) in done) area += (x1 - x0) * (y1 - y0);
        if (area * 4 > gx * gy * 3) return Whole;
        var cells = new Cell[done.Count];
        for (int i = 0; i < cells.Length; i++)
        {
            var (x0, x1, y0, y1) = done[i];
            cells[i] = new Cell(x0 / (float)gx, y0 / (float)gy, x1 / (float)gx, y1 / (float)gy);
        }
        return cells;
    }

    /// <summary>The texture, and whether every one of its pixels is fully opaque.</summary>
    public Texture2D Get(PTexture t, out bool opaque)
    {
        if (textures.TryGetValue(t, out var e))
        {
            if (e.version != t.version)
            {
                fixed (byte* p = t.pixels) Raylib.UpdateTexture(e.texture, p);
                if (e.mipmapped) Raylib.GenTextureMipmaps(ref e.texture);
                e.version = t.version;
                e.opaque = AllOpaque(t.pixels);
                textureUploads++;
            }
            opaque = e.opaque;
            return e.texture;
        }
        e = new TextureEntry { version = t.version, opaque = AllOpaque(t.pixels) };
        Image img;
        fixed (byte* p = t.pixels)
        {
            img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.texture = Raylib.LoadTextureFromImage(img);
        }
        e.mipmapped = t.smooth && t.repeat;
        if (e.mipmapped)
        {
            // Tiled surfaces: the tube's walls are seen at a grazing angle and smear into a
            // blur without mipmaps and anisotropic filtering.
            Raylib.GenTextureMipmaps(ref e.texture);
            Raylib.SetTextureFilter(e.texture, TextureFilter.Trilinear);
            Raylib.SetTextureFilter(e.texture, TextureFilter.Anisotropic8X);
        }
        // Clamped images are the interface's sprites, stretched to any shape: mipmaps would
        // blur them along their long side.
        else Raylib.SetTextureFilter(e.texture, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(e.texture, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[t] = e;
        textureUploads++;
        opaque = e.opaque;
        return e.texture;
    }

    static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) if (!e.empty) Raylib.UnloadMesh(e.mesh);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.texture);
        meshes.Clear();
        textures.Clear();
        coverage.Clear();
    }
}
