using System.Numerics;

namespace Quillora.Platform;

/// <summary>
/// Triangle mesh in model space. Built once per shape and shared by every renderer and clone
/// that uses it; a backend uploads it once and keys its GPU copy on this instance.
/// </summary>
public sealed class Mesh
{
    public string name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uvs = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours; empty means white.</summary>
    public Color[] colors = Array.Empty<Color>();
    /// <summary>Counter-clockwise triangles seen from the side the normals point to.</summary>
    public ushort[] indices = Array.Empty<ushort>();

    /// <summary>Bumped when the data changes so a backend re-uploads it.</summary>
    public int version;

    public Mesh(string name) { this.name = name; }

    public int TriangleCount => indices.Length / 3;

    /// <summary>Axis-aligned bounds in model space (for culling).</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 mn = vertices[0], mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        return (mn, mx);
    }
}
