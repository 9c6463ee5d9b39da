/*
 * Checks the generated meshes by measuring their geometry instead of comparing them with stored
 * data. Named entries in a catalogue feed the general theories on buffers and winding, and the
 * volume and pickup theories look up their shapes by the same names. Winding, normals and signed
 * volume together pin down which side of a surface is its front. The remaining tests cover the
 * tube and arc dimensions, the sharing of equal meshes, and how oversized, invalid or too coarse
 * requests are handled.
 */
using System.Numerics;

namespace Quillora.Game.Tests.Content;

public class ShapesTests
{
    /// <summary>
    /// Theories receive the name and build the mesh inside the test, so a shape that throws fails
    /// its own case. Being computed on access, the list does not depend on Catalogue being
    /// initialised first.
    /// </summary>
    public static TheoryData<string> AllShapes => new(Catalogue.Keys);

    /// <summary>
    /// An entry added here is picked up by the buffer and winding theories without further work.
    /// Its volume is checked only if Volumes also has a row under exactly the same key.
    /// </summary>
    static readonly Dictionary<string, Func<Mesh>> Catalogue = new()
    {
        ["tube"] = () => Shapes.TubeInside(5, 100, 48, 20),
        ["arc 60"] = () => Shapes.ArcBlock(3, 5, 60, 2, 12),
        ["arc ring"] = () => Shapes.ArcBlock(3, 5, 360, 2, 24),
        ["arc solid core"] = () => Shapes.ArcBlock(0, 5, 90, 1, 8),
        ["box"] = () => Shapes.Box(new Vector3(1, 2, 3)),
        ["cylinder"] = () => Shapes.Cylinder(0.5f, 2, 16),
        ["cone"] = () => Shapes.Cone(1, 2, 12),
        ["sphere"] = () => Shapes.Sphere(1, 24, 16),
        ["torus"] = () => Shapes.Torus(2, 0.5f, 24, 12),
        ["wedge"] = () => Shapes.Wedge(new Vector3(1, 0.5f, 2)),
        ["capsule"] = () => Shapes.Capsule(0.5f, 2),
        ["quad"] = () => Shapes.Quad(2, 1),
        ["disc"] = () => Shapes.Disc(1, 20),
        ["coin"] = Shapes.CoinMesh,
        ["clock"] = Shapes.ClockMesh,
        ["shield"] = Shapes.ShieldMesh,
        ["speed line"] = Shapes.SpeedLine,
        ["star"] = () => Shapes.Star(5, 1, 0.4f, 0.2f),
    };

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Mesh_data_is_well_formed(string shape)
    {
        var m = Catalogue[shape]();
        Assert.NotEmpty(m.indices);
        Assert.Equal(0, m.indices.Length % 3);
        Assert.True(m.vertices.Length <= ushort.MaxValue);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uvs.Length);
        Assert.All(m.indices, i => Assert.InRange(i, 0, m.vertices.Length - 1));
        Assert.All(m.normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(m.uvs, uv => { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); });
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_triangle_is_counter_clockwise_seen_from_its_normals(string shape)
    {
        var m = Catalogue[shape]();
        for (int t = 0; t < m.indices.Length; t += 3)
        {
            int a = m.indices[t], b = m.indices[t + 1], c = m.indices[t + 2];
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the triangle's area, so zero means collapsed corners. It is
            // compared with the sum of the three normals because on curved shapes a single vertex
            // normal can lean away from the flat face.
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            Assert.True(face.Length() > 0, $"degenerate triangle {t / 3}");
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0, $"triangle {t / 3} faces away from its normals");
        }
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle, a·(b×c)/6. On a closed
    /// surface the parts outside the solid cancel, leaving its volume wherever the origin lies:
    /// positive when triangles wind counter-clockwise seen from outside, negative when inside out.
    /// On an open mesh the result means nothing.
    /// </summary>
    static float SignedVolume(Mesh m)
    {
        double v = 0;
        for (int t = 0; t < m.indices.Length; t += 3)
        {
            var a = m.vertices[m.indices[t]]; var b = m.vertices[m.indices[t + 1]]; var c = m.vertices[m.indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }

    /// <summary>
    /// Area of a fan of equal triangles with two sides of the given radius and an apex angle of arc
    /// / sides. Polygon(16, 0.5f) gives about 0.765, so the cylinder of height 2 should hold about
    /// 1.531, not the 1.571 of a true circle.
    /// </summary>
    static float Polygon(int sides, float radius, float arc = MathF.Tau) => 0.5f * radius * radius * sides * MathF.Sin(arc / sides);

    // Closed solids: the outward-facing surface encloses a positive volume equal to the shape's own
    // (faceted shapes exactly, curved ones within a few percent).
    public static TheoryData<string, float, float> Volumes => new()
    {
        { "box", 6f, 1e-4f },
        { "wedge", 0.5f, 1e-4f },
        { "cylinder", Polygon(16, 0.5f) * 2, 1e-4f },
        { "cone", Polygon(12, 1) * 2 / 3, 1e-4f },
        { "arc 60", Polygon(12, 5, MathF.PI / 3) * 2 - Polygon(12, 3, MathF.PI / 3) * 2, 1e-4f },
        { "arc ring", (Polygon(24, 5) - Polygon(24, 3)) * 2, 1e-4f },
        { "arc solid core", Polygon(8, 5, MathF.PI / 2), 1e-4f },
        { "star", 5 * 1f * 0.4f * MathF.Sin(MathF.PI / 5) * 0.2f, 1e-4f },
        { "speed line", 0.04f * 0.04f, 1e-4f },
        { "sphere", 4f / 3 * MathF.PI, 0.04f },
        { "torus", 2 * MathF.PI * MathF.PI * 2 * 0.25f, 0.07f },
        { "capsule", MathF.PI * 0.25f * 1 + 4f / 3 * MathF.PI * 0.125f, 0.04f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Closed_solids_face_outward_and_enclose_their_volume(string shape, float expected, float relativeTolerance)
    {
        float v = SignedVolume(Catalogue[shape]());
        // The sphere, for example, must land between about 4.02 and 4.36 around its ideal 4.19.
        // Expected volumes are positive, so an inside-out mesh falls below the range too.
        Assert.InRange(v, expected * (1 - relativeTolerance), expected * (1 + relativeTolerance));
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("clock")]
    [InlineData("shield")]
    public void Pickups_are_solid_and_face_z_at_about_unit_size(string shape)
    {
        var m = Catalogue[shape]();
        Assert.True(SignedVolume(m) > 0.02f);
        var (min, max) = m.Bounds();
        var size = max - min;
        Assert.InRange(size.X, 0.9f, 1.1f);
        Assert.InRange(size.Y, 0.9f, 1.3f);
        Assert.True(size.Z < size.X / 2, "thin along z, so a face looks down the tube");
        Assert.Contains(m.normals, n => n.Z < -0.99f);
        Assert.Contains(m.normals, n => n.Z > 0.99f);
    }

    [Theory]
    [InlineData(5f, 100f, 48, 20)]
    [InlineData(2f, 10f, 3, 1)]
    [InlineData(8f, 50f, 64, 40)]
    public void Tube_is_seen_from_inside(float radius, float length, int around, int rings)
    {
        var m = Shapes.TubeInside(radius, length, around, rings);
        for (int i = 0; i < m.vertices.Length; i++)
        {
            var p = m.vertices[i];
            var radial = new Vector2(p.X, p.Y);
            Assert.Equal(radius, radial.Length(), 3);
            Assert.InRange(p.Z, -length / 2 - 1e-3f, length / 2 + 1e-3f);
            var toAxis = Vector3.Normalize(new Vector3(-p.X, -p.Y, 0));
            Assert.True(Vector3.Dot(m.normals[i], toAxis) > 0.9999f, $"normal {i} does not point at the axis");
            // The texture's v runs linearly along the tube, 0 at -length / 2 and 1 at +length / 2:
            // with length 100, z = 25 gives 0.75.
            Assert.Equal((p.Z + length / 2) / length, m.uvs[i].Y, 3);
        }
        // Faces point at the axis too: a camera inside sees their front.
        for (int t = 0; t < m.indices.Length; t += 3)
        {
            var a = m.vertices[m.indices[t]]; var b = m.vertices[m.indices[t + 1]]; var c = m.vertices[m.indices[t + 2]];
            var centre = (a + b + c) / 3;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), new Vector3(-centre.X, -centre.Y, 0)) > 0);
        }
        Assert.Equal(0f, m.uvs.Min(uv => uv.X));
        Assert.Equal(1f, m.uvs.Max(uv => uv.X));
        // Two triangles for each cell of the around by rings grid: 48 by 20 makes 1920.
        Assert.Equal(rings * 2 * around, m.TriangleCount);
    }

    [Theory]
    [InlineData(3f, 5f, 60f, 2f, 12)]
    [InlineData(4f, 4.5f, 15f, 1f, 2)]
    [InlineData(1f, 5f, 200f, 3f, 20)]
    [InlineData(0f, 5f, 90f, 1f, 8)]
    public void Arc_block_lies_between_its_radii_and_spans_its_arc_around_the_top(float inner, float outer, float arc, float depth, int segments)
    {
        var m = Shapes.ArcBlock(inner, outer, arc, depth, segments);
        float minAngle = float.MaxValue, maxAngle = float.MinValue;
        foreach (var p in m.vertices)
        {
            float r = new Vector2(p.X, p.Y).Length();
            Assert.InRange(r, inner - 1e-3f, outer + 1e-3f);
            Assert.InRange(p.Z, -depth / 2 - 1e-4f, depth / 2 + 1e-4f);
            // A point on the axis has no direction, so rounding noise there could give any angle
            // and upset the extremes. The case with inner radius 0 needs this.
            if (r < 1e-4f) continue;
            // Angle from +y, positive toward -x (a positive turn about z).
            float angle = MathF.Atan2(-p.X, p.Y) * 180 / MathF.PI;
            minAngle = MathF.Min(minAngle, angle); maxAngle = MathF.Max(maxAngle, angle);
        }
        // A 60 degree arc must reach from -30 to 30. Arcs tested here stay below 360, where Atan2
        // would jump between -180 and 180 at the ends.
        Assert.Equal(-arc / 2, minAngle, 2);
        Assert.Equal(arc / 2, maxAngle, 2);
        var (min, max) = m.Bounds();
        // Needs a vertex exactly at the top, which evenly spaced segments give only for an even
        // count; with an odd one the middle of a chord would sit there, slightly lower than outer.
        Assert.Equal(outer, max.Y, 3);
        Assert.Equal(-max.X, min.X, 3);
    }

    [Fact]
    public void Same_arguments_share_one_mesh_and_different_ones_do_not()
    {
        // Equal arguments return the same object, so a caller that altered a mesh would alter it
        // for the others holding it.
        Assert.Same(Shapes.TubeInside(5, 100, 48, 20), Shapes.TubeInside(5, 100, 48, 20));
        Assert.Same(Shapes.ArcBlock(3, 5, 60, 2, 12), Shapes.ArcBlock(3, 5, 60, 2, 12));
        Assert.Same(Shapes.Box(Vector3.One), Shapes.Box(Vector3.One));
        Assert.Same(Shapes.CoinMesh(), Shapes.CoinMesh());
        Assert.NotSame(Shapes.ArcBlock(3, 5, 60, 2, 12), Shapes.ArcBlock(3, 5, 61, 2, 12));
        Assert.NotSame(Shapes.Box(Vector3.One), Shapes.Box(new Vector3(1, 1, 2)));
        // The numbers are identical here, so the kind of shape has to count as well as its
        // arguments.
        Assert.NotSame(Shapes.Cylinder(1, 1, 8), Shapes.Cone(1, 1, 8));
    }

    [Fact]
    public void Flat_pieces_face_the_camera_behind_them()
    {
        Assert.All(Shapes.Quad(2, 1).normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(Shapes.Disc(1, 12).normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var (min, max) = Shapes.Quad(2, 1).Bounds();
        Assert.Equal(new Vector3(-1, -0.5f, 0), min);
        Assert.Equal(new Vector3(1, 0.5f, 0), max);
    }

    [Fact]
    public void A_mesh_too_large_for_16_bit_indices_is_refused()
    {
        // The grid has (around + 1) * (rings + 1) vertices: 401 * 401 = 160,801 is far too many,
        // while 255 * 255 = 65,025 still fits.
        Assert.Throws<InvalidOperationException>(() => Shapes.TubeInside(5, 100, 400, 400));
        Assert.Equal(65_025, Shapes.TubeInside(5, 100, 254, 254).vertices.Length);
    }

    /// <summary>
    /// Kept as delegates so that the exception is raised inside Assert.Throws. NaN has a case of
    /// its own because every ordered comparison with it is false, so a plain "size &lt;= 0" test
    /// would let it through.
    /// </summary>
    static readonly Dictionary<string, Action> BadArguments = new()
    {
        ["zero radius"] = () => Shapes.TubeInside(0, 10, 8, 1),
        ["negative length"] = () => Shapes.TubeInside(1, -10, 8, 1),
        ["inner beyond outer"] = () => Shapes.ArcBlock(5, 3, 60, 1, 4),
        ["negative inner"] = () => Shapes.ArcBlock(-1, 3, 60, 1, 4),
        ["zero arc"] = () => Shapes.ArcBlock(1, 3, 0, 1, 4),
        ["NaN size"] = () => Shapes.Box(new Vector3(1, float.NaN, 1)),
        ["infinite radius"] = () => Shapes.Sphere(float.PositiveInfinity, 8, 4),
    };

    public static TheoryData<string> BadArgumentCases => new(BadArguments.Keys);

    [Theory]
    [MemberData(nameof(BadArgumentCases))]
    public void Nonsense_sizes_are_refused(string call)
    {
        // Assert.Throws accepts this exact type only; a plain ArgumentException would fail the
        // case.
        Assert.Throws<ArgumentOutOfRangeException>(BadArguments[call]);
    }

    [Fact]
    public void Too_few_segments_are_raised_to_a_usable_minimum()
    {
        var m = Shapes.Cylinder(1, 1, 1);
        // Getting the same object shows that the count is raised before the shared mesh is looked
        // up. Three is the least that encloses anything: with two sides the polygon's area is
        // zero.
        Assert.Same(Shapes.Cylinder(1, 1, 3), m);
        Assert.True(SignedVolume(m) > 0);
    }
}
