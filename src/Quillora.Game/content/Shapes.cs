using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;

namespace Quillora.Game.Content;

/// <summary>
/// Procedural meshes. Right-handed, y up, z forward; every mesh is centred on its origin unless said
/// otherwise. Each distinct argument set is built once and the same instance handed out after that,
/// because a mesh is shared by every renderer and clone that uses it.
/// Angles around z are measured from +y, turning from +y toward -x (a positive rotation about +z),
/// so a shape at angle 0 rotated by a about z lands where a shape built at angle a would.
/// Pickup shapes (coin, clock, shield) fit a box about 1 unit across and face -z and +z.
/// </summary>
public static class Shapes
{
    readonly record struct Key(string kind, float a, float b, float c, float d, int i, int j);

    static readonly Dictionary<Key, Mesh> cache = new();

    static bool TryCached(in Key key, [NotNullWhen(true)] out Mesh? mesh)
    {
        lock (cache) return cache.TryGetValue(key, out mesh);
    }

    static Mesh Store(in Key key, Mesh mesh)
    {
        lock (cache)
        {
            // Another caller may have built the same shape meanwhile: keep the first one.
            if (cache.TryGetValue(key, out var existing)) return existing;
            cache[key] = mesh;
            return mesh;
        }
    }

    // ---------------------------------------------------------------- track

    /// <summary>
    /// Open cylinder along z from -length/2 to +length/2 seen from inside: faces and normals point toward
    /// the axis. uv.x goes once around (0 at angle 0, the top), uv.y from 0 at -length/2 to 1 at +length/2.
    /// </summary>
    public static Mesh TubeInside(float radius, float length, int segmentsAround, int rings)
    {
        Positive(radius, nameof(radius)); Positive(length, nameof(length));
        segmentsAround = Math.Max(3, segmentsAround); rings = Math.Max(1, rings);
        var key = new Key("TubeInside", radius, length, 0, 0, segmentsAround, rings);
        if (TryCached(key, out var mesh)) return mesh;

        var b = new MeshBuilder();
        b.Grid(segmentsAround, rings, (s, t) =>
        {
            var around = Around(s * MathF.Tau);
            return (around * radius + new Vector3(0, 0, (t - 0.5f) * length), -around);
        });
        return Store(key, b.Build(Name("TubeInside", radius, length, segmentsAround, rings)));
    }

    /// <summary>
    /// A piece of a thick ring: between innerRadius and outerRadius from the z axis, arcDegrees wide and
    /// centred on angle 0 (so it sits on top, in +y), depth along z centred on 0. A wall obstacle.
    /// An arc of 360 or more makes a closed ring.
    /// </summary>
    public static Mesh ArcBlock(float innerRadius, float outerRadius, float arcDegrees, float depth, int segments)
    {
        if (!(innerRadius >= 0)) throw new ArgumentOutOfRangeException(nameof(innerRadius));
        if (!(outerRadius > innerRadius)) throw new ArgumentOutOfRangeException(nameof(outerRadius));
        Positive(arcDegrees, nameof(arcDegrees)); Positive(depth, nameof(depth));
        arcDegrees = MathF.Min(arcDegrees, 360f);
        segments = Math.Max(1, segments);
        var key = new Key("ArcBlock", innerRadius, outerRadius, arcDegrees, depth, segments, 0);
        if (TryCached(key, out var mesh)) return mesh;

        float arc = arcDegrees * MathF.PI / 180f, half = depth / 2;
        float Angle(float s) => (s - 0.5f) * arc;
        var b = new MeshBuilder();
        b.Grid(segments, 1, (s, t) =>
        {
            var a = Around(Angle(s));
            return (a * outerRadius + new Vector3(0, 0, (t - 0.5f) * depth), a);
        });
        if (innerRadius > 0)
            b.Grid(segments, 1, (s, t) =>
            {
                var a = Around(Angle(s));
                return (a * innerRadius + new Vector3(0, 0, (t - 0.5f) * depth), -a);
            });
        foreach (float z in new[] { -half, half })
        {
            var n = new Vector3(0, 0, MathF.Sign(z));
            b.Grid(segments, 1, (s, t) =>
                (Around(Angle(s)) * (innerRadius + (outerRadius - innerRadius) * t) + new Vector3(0, 0, z), n));
        }
        if (arcDegrees < 360f)
        {
            foreach (float s in new[] { 0f, 1f })
            {
                float angle = Angle(s);
                var a = Around(angle);
                var n = Tangent(angle) * (s == 0 ? -1 : 1);
                b.FlatQuad(a * innerRadius + new Vector3(0, 0, -half), a * outerRadius + new Vector3(0, 0, -half),
                           a * outerRadius + new Vector3(0, 0, half), a * innerRadius + new Vector3(0, 0, half), n);
            }
        }
        return Store(key, b.Build(Name("ArcBlock", innerRadius, outerRadius, arcDegrees, depth, segments)));
    }

    // ---------------------------------------------------------------- primitives

    public static Mesh Box(Vector3 size)
    {
        Positive(size.X, nameof(size)); Positive(size.Y, nameof(size)); Positive(size.Z, nameof(size));
        var key = new Key("Box", size.X, size.Y, size.Z, 0, 0, 0);
        if (TryCached(key, out var mesh)) return mesh;
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size);
        return Store(key, b.Build(Name("Box", size.X, size.Y, size.Z)));
    }

    /// <summary>Closed cylinder, axis y, from -height/2 to +height/2.</summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        Positive(radius, nameof(radius)); Positive(height, nameof(height));
        segments = Math.Max(3, segments);
        var key = new Key("Cylinder", radius, height, 0, 0, segments, 0);
        if (TryCached(key, out var mesh)) return mesh;
        var b = new MeshBuilder();
        AddCylinderY(b, radius, height, segments);
        return Store(key, b.Build(Name("Cylinder", radius, height, segments)));
    }

    /// <summary>Cone, axis y: base disc at -height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments)
    {
        Positive(radius, nameof(radius)); Positive(height, nameof(height));
        segments = Math.Max(3, segments);
        var key = new Key("Cone", radius, height, 0, 0, segments, 0);
        if (TryCached(key, out var mesh)) return mesh;

        var b = new MeshBuilder();
        float h = height / 2;
        var apex = new Vector3(0, h, 0);
        for (int i = 0; i < segments; i++)
        {
            float p0 = i * MathF.Tau / segments, p1 = (i + 1) * MathF.Tau / segments, pm = (p0 + p1) / 2;
            int a = b.Vertex(Ring(p0, radius, -h), ConeNormal(p0, radius, height), new Vector2(i / (float)segments, 1));
            b.Vertex(Ring(p1, radius, -h), ConeNormal(p1, radius, height), new Vector2((i + 1) / (float)segments, 1));
            b.Vertex(apex, ConeNormal(pm, radius, height), new Vector2((i + 0.5f) / segments, 0));
            b.Triangle(a, a + 1, a + 2);
        }
        AddCapY(b, radius, -h, -1, segments);
        return Store(key, b.Build(Name("Cone", radius, height, segments)));
    }

    /// <summary>UV sphere: segments around y, rings from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        Positive(radius, nameof(radius));
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var key = new Key("Sphere", radius, 0, 0, 0, segments, rings);
        if (TryCached(key, out var mesh)) return mesh;
        var b = new MeshBuilder();
        AddSphere(b, Vector3.Zero, radius, segments, rings);
        return Store(key, b.Build(Name("Sphere", radius, segments, rings)));
    }

    /// <summary>Ring in the xy plane around the z axis.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int segMajor, int segMinor)
    {
        Positive(majorRadius, nameof(majorRadius)); Positive(minorRadius, nameof(minorRadius));
        segMajor = Math.Max(3, segMajor); segMinor = Math.Max(3, segMinor);
        var key = new Key("Torus", majorRadius, minorRadius, 0, 0, segMajor, segMinor);
        if (TryCached(key, out var mesh)) return mesh;
        var b = new MeshBuilder();
        b.Grid(segMajor, segMinor, (s, t) =>
        {
            float phi = s * MathF.Tau, psi = t * MathF.Tau;
            var dir = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0);
            var n = dir * MathF.Cos(psi) + Vector3.UnitZ * MathF.Sin(psi);
            return (dir * majorRadius + n * minorRadius, n);
        });
        return Store(key, b.Build(Name("Torus", majorRadius, minorRadius, segMajor, segMinor)));
    }

    /// <summary>
    /// A box whose top ramps down toward +z: full height at the back (-z), a sharp edge along the bottom
    /// at the front. Vehicle noses and fins.
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        Positive(size.X, nameof(size)); Positive(size.Y, nameof(size)); Positive(size.Z, nameof(size));
        var key = new Key("Wedge", size.X, size.Y, size.Z, 0, 0, 0);
        if (TryCached(key, out var mesh)) return mesh;
        var b = new MeshBuilder();
        AddWedge(b, Vector3.Zero, size);
        return Store(key, b.Build(Name("Wedge", size.X, size.Y, size.Z)));
    }

    /// <summary>Capsule, axis y, total height (caps included) at least 2 x radius.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 6)
    {
        Positive(radius, nameof(radius)); Positive(height, nameof(height));
        segments = Math.Max(3, segments); capRings = Math.Max(2, capRings);
        var key = new Key("Capsule", radius, height, 0, 0, segments, capRings);
        if (TryCached(key, out var mesh)) return mesh;

        float mid = MathF.Max(0, height / 2 - radius);
        int rows = 2 * capRings + 1;
        var b = new MeshBuilder();
        // Rows run pole to pole; the two equator rows share normals, so the straight part shades smooth.
        b.Grid(segments, rows, (s, t) =>
        {
            int row = (int)MathF.Round(t * rows);
            float theta = row <= capRings ? row * (MathF.PI / 2) / capRings : (row - 1) * (MathF.PI / 2) / capRings;
            float y = row <= capRings ? mid : -mid;
            float phi = s * MathF.Tau;
            var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
            return (n * radius + new Vector3(0, y, 0), n);
        });
        return Store(key, b.Build(Name("Capsule", radius, height, segments, capRings)));
    }

    /// <summary>Flat rectangle in the xy plane facing -z (toward a camera behind, looking along +z).
    /// uv (0, 0) is its top-left as seen from there.</summary>
    public static Mesh Quad(float width, float height)
    {
        Positive(width, nameof(width)); Positive(height, nameof(height));
        var key = new Key("Quad", width, height, 0, 0, 0, 0);
        if (TryCached(key, out var mesh)) return mesh;
        float w = width / 2, h = height / 2;
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int i = b.Vertex(new Vector3(w, h, 0), n, new Vector2(0, 0));
        b.Vertex(new Vector3(-w, h, 0), n, new Vector2(1, 0));
        b.Vertex(new Vector3(-w, -h, 0), n, new Vector2(1, 1));
        b.Vertex(new Vector3(w, -h, 0), n, new Vector2(0, 1));
        b.Quad(i, i + 1, i + 2, i + 3);
        return Store(key, b.Build(Name("Quad", width, height)));
    }

    /// <summary>Flat disc in the xy plane facing -z, uvs mapped like <see cref="Quad"/>.</summary>
    public static Mesh Disc(float radius, int segments)
    {
        Positive(radius, nameof(radius));
        segments = Math.Max(3, segments);
        var key = new Key("Disc", radius, 0, 0, 0, segments, 0);
        if (TryCached(key, out var mesh)) return mesh;
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int c = b.Vertex(Vector3.Zero, n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            var p = Around(i * MathF.Tau / segments) * radius;
            b.Vertex(p, n, new Vector2(0.5f - p.X / (2 * radius), 0.5f - p.Y / (2 * radius)));
        }
        for (int i = 0; i < segments; i++) b.Triangle(c, c + 1 + i, c + 2 + i);
        return Store(key, b.Build(Name("Disc", radius, segments)));
    }

    /// <summary>Extruded star in the xy plane, first point up (+y), depth along z.</summary>
    public static Mesh Star(int points, float outer, float inner, float depth)
    {
        Positive(outer, nameof(outer)); Positive(inner, nameof(inner)); Positive(depth, nameof(depth));
        points = Math.Max(3, points);
        var key = new Key("Star", outer, inner, depth, 0, points, 0);
        if (TryCached(key, out var mesh)) return mesh;
        var b = new MeshBuilder();
        AddStar(b, Vector3.Zero, points, outer, inner, depth);
        return Store(key, b.Build(Name("Star", points, outer, inner, depth)));
    }

    // ---------------------------------------------------------------- pickups and effects

    /// <summary>Gold coin, radius 0.5, faces toward -z and +z: a raised, bevelled rim around a
    /// recessed field with a raised star on each side, and a milled edge. Faces take
    /// <see cref="Textures.CoinSkin"/> mapped flat across the disc; the edge takes its milling strip.</summary>
    public static Mesh CoinMesh()
    {
        var key = new Key("Coin", 1, 0, 0, 0, 0, 0);
        if (TryCached(key, out var mesh)) return mesh;
        const int seg = 40;
        const float r = 0.5f, t = 0.07f, bevel = 0.02f, rimInner = 0.4f, recess = 0.025f, starHeight = 0.03f;
        var b = new MeshBuilder();
        static Vector2 FaceUv(float x, float y) => new(0.5f + x / (2 * r), 0.5f - y / (2 * r));
        static Vector3 Out(float a) => new(MathF.Cos(a), MathF.Sin(a), 0);

        // A band round the axis from (r0, z0) to (r1, z1), its normals tilted between the given ones.
        void Band(float r0, float z0, float r1, float z1, float radial0, float axial0, float radial1, float axial1)
        {
            int start = b.VertexCount;
            for (int i = 0; i <= seg; i++)
            {
                float a = i * MathF.Tau / seg;
                var o = Out(a);
                b.Vertex(o * r0 + new Vector3(0, 0, z0), o * radial0 + new Vector3(0, 0, axial0), FaceUv(o.X * r0, o.Y * r0));
                b.Vertex(o * r1 + new Vector3(0, 0, z1), o * radial1 + new Vector3(0, 0, axial1), FaceUv(o.X * r1, o.Y * r1));
            }
            for (int i = 0; i < seg; i++)
            {
                int v = start + 2 * i;
                b.Quad(v, v + 2, v + 3, v + 1);
            }
        }

        foreach (float side in new[] { 1f, -1f })
        {
            float top = side * t, field = side * (t - recess);
            Band(r, side * (t - bevel), r - bevel, top, 0.7f, side * 0.7f, 0.7f, side * 0.7f);
            Band(r - bevel, top, rimInner, top, 0f, side, 0f, side);
            Band(rimInner, top, rimInner, field, -1f, 0f, -1f, 0f);
            // The field: a fan from the centre.
            int c = b.Vertex(new Vector3(0, 0, field), new Vector3(0, 0, side), FaceUv(0, 0));
            for (int i = 0; i <= seg; i++)
            {
                var o = Out(i * MathF.Tau / seg) * rimInner;
                b.Vertex(new Vector3(o.X, o.Y, field), new Vector3(0, 0, side), FaceUv(o.X, o.Y));
            }
            for (int i = 0; i < seg; i++) b.Triangle(c, c + 1 + i, c + 2 + i);
            AddCoinStar(b, field, side, starHeight);
        }

        // The milled edge: each segment takes the whole milling strip, so the ridges repeat round the coin.
        float h = t - bevel;
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            var o0 = Out(a0); var o1 = Out(a1);
            var (u0, v0, u1, v1) = Textures.CoinEdgeStrip;
            int v = b.Vertex(o0 * r + new Vector3(0, 0, -h), o0, new Vector2(u0, v0));
            b.Vertex(o1 * r + new Vector3(0, 0, -h), o1, new Vector2(u1, v0));
            b.Vertex(o1 * r + new Vector3(0, 0, h), o1, new Vector2(u1, v1));
            b.Vertex(o0 * r + new Vector3(0, 0, h), o0, new Vector2(u0, v1));
            b.Quad(v, v + 1, v + 2, v + 3);
        }
        return Store(key, b.Build("Coin"));
    }

    /// <summary>A five-pointed star standing on a coin's field, uvs mapped flat like the face it stands on.</summary>
    static void AddCoinStar(MeshBuilder b, float field, float side, float height)
    {
        const int corners = 10;
        const float outer = 0.24f, inner = 0.1f, r = 0.5f;
        static Vector2 Uv(Vector3 p) => new(0.5f + p.X / (2 * r), 0.5f - p.Y / (2 * r));
        var outline = StarPoints(5, outer, inner);
        float z = field + side * height;
        var n = new Vector3(0, 0, side);
        // A low ridge at each point's spine makes the star faceted: it catches the light as it turns.
        int c = b.Vertex(new Vector3(0, 0, z + side * 0.012f), n, Uv(Vector3.Zero));
        for (int k = 0; k < corners; k++)
        {
            var p = outline[k];
            var tilt = Vector3.Normalize(new Vector3(p.X, p.Y, 0)) * 0.35f;
            b.Vertex(p + new Vector3(0, 0, z), Vector3.Normalize(n + tilt), Uv(p));
        }
        for (int k = 0; k < corners; k++) b.Triangle(c, c + 1 + k, c + 1 + (k + 1) % corners);
        for (int k = 0; k < corners; k++)
        {
            var p = outline[k];
            var q = outline[(k + 1) % corners];
            var wall = OutwardNormal(p, q);
            int v = b.Vertex(p + new Vector3(0, 0, field), wall, Uv(p));
            b.Vertex(q + new Vector3(0, 0, field), wall, Uv(q));
            b.Vertex(q + new Vector3(0, 0, z), wall, Uv(q));
            b.Vertex(p + new Vector3(0, 0, z), wall, Uv(p));
            b.Quad(v, v + 1, v + 2, v + 3);
        }
    }

    /// <summary>Alarm-clock pickup, face radius 0.5, faces toward -z and +z: bezel, twelve marks and
    /// raised hands on each face, a bell knob on top.</summary>
    public static Mesh ClockMesh()
    {
        var key = new Key("Clock", 0, 0, 0, 0, 0, 0);
        if (TryCached(key, out var mesh)) return mesh;
        const int seg = 40;
        const float r = 0.5f, t = 0.08f, rimInner = 0.42f, recess = 0.03f;
        var body = new MeshBuilder();
        Revolve(body, seg, new[] { (r, -t, 1f, 0f), (r, t, 1f, 0f) });
        foreach (float side in new[] { 1f, -1f })
        {
            Revolve(body, seg, new[] { (r, side * t, 0f, side), (rimInner, side * t, 0f, side) });
            Revolve(body, seg, new[] { (rimInner, side * t, -1f, 0f), (rimInner, side * (t - recess), -1f, 0f) });
            Revolve(body, seg, new[] { (rimInner, side * (t - recess), 0f, side), (0f, side * (t - recess), 0f, side) });
        }
        var b = new MeshBuilder();
        b.Append(body.Build("clock body"), Matrix4x4.CreateRotationX(MathF.PI / 2));
        foreach (float side in new[] { -1f, 1f })
        {
            float face = side * (t - recess);
            const float h = 0.03f;
            float z = face + side * h / 2;
            for (int k = 0; k < 12; k++)
            {
                float len = k % 3 == 0 ? 0.08f : 0.045f;
                var rot = Matrix4x4.CreateRotationZ(k * MathF.Tau / 12);
                AddBox(b, Vector3.Zero, new Vector3(0.03f, len, h),
                       Matrix4x4.CreateTranslation(0, rimInner - 0.02f - len / 2, z) * rot);
            }
            // Minute hand at twelve, hour hand off to one side: reads as a clock from either face.
            AddBox(b, Vector3.Zero, new Vector3(0.04f, 0.3f, h), Matrix4x4.CreateTranslation(0, 0.13f, z + side * 0.01f));
            AddBox(b, Vector3.Zero, new Vector3(0.05f, 0.2f, h),
                   Matrix4x4.CreateTranslation(0, 0.08f, z + side * 0.005f) * Matrix4x4.CreateRotationZ(MathF.Tau / 6));
            var cap = new MeshBuilder();
            AddCylinderY(cap, 0.05f, h * 2, 16);
            b.Append(cap.Build("cap"), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, face + side * h));
        }
        var knob = new MeshBuilder();
        AddCylinderY(knob, 0.06f, 0.1f, 16);
        var knobMesh = knob.Build("knob");
        b.Append(knobMesh, Matrix4x4.CreateTranslation(0, r + 0.04f, 0));
        AddSphere(b, new Vector3(0, r + 0.11f, 0), 0.05f, 12, 6);
        return Store(key, b.Build("Clock"));
    }

    /// <summary>Shield pickup: a faceted hexagonal gem about 1 wide and 1.1 tall, point up, facing -z and +z.</summary>
    public static Mesh ShieldMesh()
    {
        var key = new Key("Shield", 0, 0, 0, 0, 0, 0);
        if (TryCached(key, out var mesh)) return mesh;
        const float r = 0.56f, band = 0.06f, table = 0.31f, top = 0.16f;
        var b = new MeshBuilder();
        for (int k = 0; k < 6; k++)
        {
            var p = Around(k * MathF.Tau / 6);
            var q = Around((k + 1) * MathF.Tau / 6);
            OutwardQuad(b, p * r + new Vector3(0, 0, -band), q * r + new Vector3(0, 0, -band),
                           q * r + new Vector3(0, 0, band), p * r + new Vector3(0, 0, band));
            foreach (float side in new[] { -1f, 1f })
            {
                OutwardQuad(b, p * r + new Vector3(0, 0, side * band), q * r + new Vector3(0, 0, side * band),
                               q * table + new Vector3(0, 0, side * top), p * table + new Vector3(0, 0, side * top));
                b.FlatTriangle(new Vector3(0, 0, side * top), p * table + new Vector3(0, 0, side * top),
                               q * table + new Vector3(0, 0, side * top), new Vector3(0, 0, side));
            }
        }
        return Store(key, b.Build("Shield"));
    }

    /// <summary>Speed-line particle: a thin stick 1 long along z (scale z to stretch it).</summary>
    public static Mesh SpeedLine()
    {
        var key = new Key("SpeedLine", 0, 0, 0, 0, 0, 0);
        if (TryCached(key, out var mesh)) return mesh;
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, new Vector3(0.04f, 0.04f, 1f));
        return Store(key, b.Build("SpeedLine"));
    }

    // ---------------------------------------------------------------- building blocks

    /// <summary>Unit direction at an angle around z, measured from +y toward -x.</summary>
    internal static Vector3 Around(float angle) => new(-MathF.Sin(angle), MathF.Cos(angle), 0);

    static Vector3 Tangent(float angle) => new(-MathF.Cos(angle), -MathF.Sin(angle), 0);

    static Vector3 Ring(float phi, float radius, float y) => new(radius * MathF.Sin(phi), y, radius * MathF.Cos(phi));

    static Vector3 ConeNormal(float phi, float radius, float height) =>
        Vector3.Normalize(new Vector3(height * MathF.Sin(phi), radius, height * MathF.Cos(phi)));

    /// <summary>
    /// Surface of revolution about y from a profile of (radius, y, normal radial, normal y) points;
    /// one smooth strip per call.
    /// </summary>
    static void Revolve(MeshBuilder b, int segments, (float rho, float y, float nr, float ny)[] profile)
    {
        b.Grid(segments, profile.Length - 1, (s, t) =>
        {
            var (rho, y, nr, ny) = profile[(int)MathF.Round(t * (profile.Length - 1))];
            float phi = s * MathF.Tau;
            return (Ring(phi, rho, y), new Vector3(nr * MathF.Sin(phi), ny, nr * MathF.Cos(phi)));
        });
    }

    static void AddBox(MeshBuilder b, Vector3 centre, Vector3 size) => AddBox(b, centre, size, Matrix4x4.Identity);

    static void AddBox(MeshBuilder b, Vector3 centre, Vector3 size, Matrix4x4 transform)
    {
        var h = size / 2;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int f = 0; f < 6; f++)
        {
            var n = axes[f % 3] * (f < 3 ? 1 : -1);
            var u = axes[(f + 1) % 3];
            var v = axes[(f + 2) % 3];
            Vector3 Corner(float su, float sv) => centre + (n + u * su + v * sv) * h;
            Vector3 P(Vector3 p) => Vector3.Transform(p, transform);
            b.FlatQuad(P(Corner(-1, -1)), P(Corner(1, -1)), P(Corner(1, 1)), P(Corner(-1, 1)),
                       Vector3.TransformNormal(n, transform));
        }
    }

    static void AddWedge(MeshBuilder b, Vector3 centre, Vector3 size)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.FlatQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        b.FlatQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -Vector3.UnitZ);
        b.FlatQuad(P(-1, 1, -1), P(1, 1, -1), P(1, -1, 1), P(-1, -1, 1), new Vector3(0, h.Z, h.Y));
        b.FlatTriangle(P(1, -1, -1), P(1, -1, 1), P(1, 1, -1), Vector3.UnitX);
        b.FlatTriangle(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, -1), -Vector3.UnitX);
    }

    static void AddCylinderY(MeshBuilder b, float radius, float height, int segments)
    {
        float h = height / 2;
        Revolve(b, segments, new[] { (radius, -h, 1f, 0f), (radius, h, 1f, 0f) });
        AddCapY(b, radius, h, 1, segments);
        AddCapY(b, radius, -h, -1, segments);
    }

    static void AddCapY(MeshBuilder b, float radius, float y, float facing, int segments)
    {
        var n = new Vector3(0, facing, 0);
        int c = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            var p = Ring(i * MathF.Tau / segments, radius, y);
            b.Vertex(p, n, new Vector2(0.5f + p.X / (2 * radius), 0.5f + p.Z / (2 * radius)));
        }
        for (int i = 0; i < segments; i++) b.Triangle(c, c + 1 + i, c + 2 + i);
    }

    static void AddSphere(MeshBuilder b, Vector3 centre, float radius, int segments, int rings)
    {
        b.Grid(segments, rings, (s, t) =>
        {
            float theta = t * MathF.PI, phi = s * MathF.Tau;
            var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
            return (centre + n * radius, n);
        });
    }

    /// <summary>A star's outline in the xy plane, first point up, points and notches alternating.</summary>
    static Vector3[] StarPoints(int points, float outer, float inner)
    {
        var outline = new Vector3[points * 2];
        for (int k = 0; k < outline.Length; k++) outline[k] = Around(k * MathF.PI / points) * (k % 2 == 0 ? outer : inner);
        return outline;
    }

    /// <summary>The normal of a star's side between two outline points. The outline is star-shaped
    /// about its centre, so each edge's outward normal faces away from it.</summary>
    static Vector3 OutwardNormal(Vector3 p, Vector3 q)
    {
        var edge = q - p;
        var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
        return Vector3.Dot(n, p + q) < 0 ? -n : n;
    }

    static void AddStar(MeshBuilder b, Vector3 centre, int points, float outer, float inner, float depth)
    {
        int corners = points * 2;
        var outline = StarPoints(points, outer, inner);
        float h = depth / 2;
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(0, 0, side);
            int c = b.Vertex(centre + new Vector3(0, 0, side * h), n, new Vector2(0.5f, 0.5f));
            for (int k = 0; k < corners; k++)
            {
                var p = outline[k];
                b.Vertex(centre + p + new Vector3(0, 0, side * h), n, new Vector2(0.5f + p.X / (2 * outer), 0.5f - p.Y / (2 * outer)));
            }
            for (int k = 0; k < corners; k++) b.Triangle(c, c + 1 + k, c + 1 + (k + 1) % corners);
        }
        for (int k = 0; k < corners; k++)
        {
            var p = outline[k];
            var q = outline[(k + 1) % corners];
            var n = OutwardNormal(p, q);
            b.FlatQuad(centre + p + new Vector3(0, 0, -h), centre + q + new Vector3(0, 0, -h),
                       centre + q + new Vector3(0, 0, h), centre + p + new Vector3(0, 0, h), n);
        }
    }

    /// <summary>Flat quad of a convex solid around the origin: its normal is the one facing away from it.</summary>
    static void OutwardQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        if (Vector3.Dot(n, p0 + p1 + p2 + p3) < 0) n = -n;
        b.FlatQuad(p0, p1, p2, p3, n);
    }

    static void Positive(float value, string name)
    {
        if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "must be positive and finite");
    }

    static string Name(string kind, params float[] args)
    {
        var parts = new string[args.Length];
        for (int i = 0; i < args.Length; i++) parts[i] = args[i].ToString("0.###", CultureInfo.InvariantCulture);
        return kind + "(" + string.Join(", ", parts) + ")";
    }
}
