using System.Numerics;

namespace Quillora.Game.Content;

/// <summary>Growable vertex and index lists that turn into a <see cref="Mesh"/>. Content-time only.</summary>
internal sealed class MeshBuilder
{
    public const int MaxVertices = ushort.MaxValue;

    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(Vector3.Normalize(n));
        uvs.Add(uv);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>Four corners in order around the quad.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat quad with one normal and its own four vertices.</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        int i = Vertex(a, n, new Vector2(0, 0));
        Vertex(b, n, new Vector2(1, 0));
        Vertex(c, n, new Vector2(1, 1));
        Vertex(d, n, new Vector2(0, 1));
        Quad(i, i + 1, i + 2, i + 3);
    }

    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        int i = Vertex(a, n, new Vector2(0, 0));
        Vertex(b, n, new Vector2(1, 0));
        Vertex(c, n, new Vector2(0.5f, 1));
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>
    /// A (columns+1) x (rows+1) vertex grid from a surface function of (s, t) in 0..1; the seam column
    /// is duplicated so uvs run 0..1 without wrapping back.
    /// </summary>
    public void Grid(int columns, int rows, Func<float, float, (Vector3 p, Vector3 n)> surface)
    {
        int start = VertexCount;
        for (int j = 0; j <= rows; j++)
        {
            float t = j / (float)rows;
            for (int i = 0; i <= columns; i++)
            {
                float s = i / (float)columns;
                var (p, n) = surface(s, t);
                Vertex(p, n, new Vector2(s, t));
            }
        }
        int stride = columns + 1;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < columns; i++)
            {
                int a = start + j * stride + i;
                Quad(a, a + 1, a + stride + 1, a + stride);
            }
    }

    /// <summary>Copies another mesh in, transformed (normals by the inverse transpose).</summary>
    public void Append(Mesh part, Matrix4x4 transform)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int start = VertexCount;
        for (int i = 0; i < part.vertices.Length; i++)
            Vertex(Vector3.Transform(part.vertices[i], transform),
                   Vector3.TransformNormal(part.normals[i], normalMatrix),
                   part.uvs.Length > i ? part.uvs[i] : Vector2.Zero);
        foreach (var index in part.indices) indices.Add(start + index);
    }

    public Mesh Build(string name)
    {
        if (positions.Count > MaxVertices)
            throw new InvalidOperationException($"{name}: {positions.Count} vertices do not fit 16-bit indices");

        // The winding is taken from the normals: each triangle faces the side its vertex normals point
        // to, so a mirrored transform or a slip in a generator cannot leave a face culled from view.
        // Triangles collapsed onto a pole or an axis are dropped; "tiny" is relative to the mesh size.
        var (mn, mx) = (Vector3.Zero, Vector3.Zero);
        if (positions.Count > 0) { mn = positions[0]; mx = positions[0]; }
        foreach (var p in positions) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        float extent = (mx - mn).LengthSquared();
        float minArea2 = extent * extent * 1e-14f;

        var idx = new List<ushort>(indices.Count);
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() <= minArea2) continue;
            var along = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, along) < 0) (b, c) = (c, b);
            idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
        }
        return new Mesh(name)
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uvs = uvs.ToArray(),
            indices = idx.ToArray(),
        };
    }
}
