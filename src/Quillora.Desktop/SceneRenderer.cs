using System.Numerics;
using Quillora.Platform;
using Raylib_cs;
using PCamera = Quillora.Platform.Camera;
using PColor = Quillora.Platform.Color;
using PTexture = Quillora.Platform.Texture;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Quillora.Desktop;

/// <summary>
/// Draws the 3D world as the main camera sees it: meshes with the lit surface shader, then
/// transparent meshes back to front, then particles.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    struct DrawItem
    {
        public MeshRenderer renderer;
        public GpuCache.MeshEntry entry;
        public Matrix4x4 model;
        /// <summary>Bounding sphere in the world.</summary>
        public Vector3 center;
        public float radius;
        public float distance;
    }

    /// <summary>A mesh as the last frame drew it, for a bare loop to draw again.</summary>
    public struct Drawn
    {
        public Raylib_cs.Mesh mesh;
        public PTexture? texture;
        public RColor color;
        /// <summary>In the library's (column-vector) layout.</summary>
        public Matrix4x4 model;
    }

    /// <summary>One compiled variant of the surface shader, and what was last sent to it.</summary>
    sealed class Program
    {
        public Shader shader;
        public int locUv, locEmission, locAmbient, locLightDir, locLightColor, locPointPos, locPointColor,
            locViewPos, locFogColor, locFogRange;
        /// <summary>The frame whose shared uniforms it holds; -1 before its first use.</summary>
        public int frame = -1;
        public Vector4 uv;
        public Vector3 emission;
        /// <summary>Which of the frame's point lights it holds, one bit each.</summary>
        public int lights;
    }

    readonly GpuCache cache;
    readonly bool es;
    readonly Program?[] programs = new Program?[Shaders.VariantCount];
    RMaterial material;
    Texture2D white, softDot;

    readonly List<MeshRenderer> renderers = new();
    readonly List<Light> lights = new();
    readonly List<ParticleEffect> effects = new();
    DrawItem[] opaque = new DrawItem[256];
    DrawItem[] transparent = new DrawItem[64];
    int opaqueCount, transparentCount;
    // The frame's lights; each mesh is sent only the point lights that reach it.
    readonly Vector4[] pointPos = new Vector4[Shaders.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[Shaders.MaxPointLights];
    readonly Vector4[] sendPos = new Vector4[Shaders.MaxPointLights];
    readonly Vector3[] sendColor = new Vector3[Shaders.MaxPointLights];
    int pointCount, frame;
    Vector3 ambient, lightDir, lightColor, viewPos, fogColor;
    Vector2 fogRange;
    bool twoSidedNow, blendNow = true;
    readonly Vector4[] planes = new Vector4[6];

    /// <summary>Meshes drawn and skipped as outside the view in the last frame.</summary>
    public int drawn { get; private set; }
    public int culled { get; private set; }
    public int triangles { get; private set; }
    public int particles { get; private set; }
    /// <summary>Shader variants built so far.</summary>
    public int programsBuilt { get; private set; }

    public SceneRenderer(GpuCache cache)
    {
        this.cache = cache;
        es = Rlgl.GetVersion() == GlVersion.OpenGlEs20;
        material = Raylib.LoadMaterialDefault();
        // All of them now: building one mid-run would stall that frame and allocate in it.
        for (int v = 0; v < Shaders.VariantCount; v++) Use(v);
        material.Shader = programs[0]!.shader;

        var img = Raylib.GenImageColor(1, 1, RColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        softDot = MakeSoftDot(32);
    }

    Program Use(int variant)
    {
        var p = programs[variant];
        if (p != null) return p;
        var s = Raylib.LoadShaderFromMemory(Shaders.Vertex(es, variant), Shaders.Fragment(es, variant));
        if (!Raylib.IsShaderValid(s)) Log.Once("desktop.shader", "the surface shader did not compile; drawing unlit");
        p = new Program
        {
            shader = s,
            locUv = Raylib.GetShaderLocation(s, "uvTransform"),
            locEmission = Raylib.GetShaderLocation(s, "emission"),
            locAmbient = Raylib.GetShaderLocation(s, "ambient"),
            locLightDir = Raylib.GetShaderLocation(s, "lightDir"),
            locLightColor = Raylib.GetShaderLocation(s, "lightColor"),
            locPointPos = Raylib.GetShaderLocation(s, "pointPosRange"),
            locPointColor = Raylib.GetShaderLocation(s, "pointColor"),
            locViewPos = Raylib.GetShaderLocation(s, "viewPos"),
            locFogColor = Raylib.GetShaderLocation(s, "fogColor"),
            locFogRange = Raylib.GetShaderLocation(s, "fogRange"),
        };
        programs[variant] = p;
        programsBuilt++;
        return p;
    }

    static Texture2D MakeSoftDot(int size)
    {
        var img = Raylib.GenImageColor(size, size, RColor.Blank);
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new RColor((byte)255, (byte)255, (byte)255, (byte)(a * a * 255f)));
            }
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public static RColor ToRl(PColor c) => new(c.R8, c.G8, c.B8, c.A8);

    const int CullFront = 0, CullBack = 1;

    /// <summary>Clears to the camera's background and draws the world. No camera: a black screen.</summary>
    public void Draw(int width, int height)
    {
        drawn = culled = triangles = particles = 0;
        var cam = PCamera.main;
        if (cam == null || !cam.isActiveAndEnabled)
        {
            Raylib.ClearBackground(RColor.Black);
            return;
        }
        Raylib.ClearBackground(ToRl(cam.backgroundColor));

        var ct = cam.transform;
        Vector3 eye = ct.position, fwd = ct.forward, up = ct.up;
        float near = MathF.Max(0.001f, cam.nearClip), far = MathF.Max(near + 0.01f, cam.farClip);
        FrustumPlanes(cam, width, height);

        SetFrameUniforms(cam, eye);
        Collect(eye);

        Rlgl.SetClipPlanes(near, far);
        var c3 = new Camera3D(eye, eye + fwd, up, cam.FieldOfViewFor(width / (float)Math.Max(1, height)), CameraProjection.Perspective);
        Raylib.BeginMode3D(c3);
        // The game's world is laid out with +x on the right of a camera looking along +z (steering
        // right rolls the vehicle to the right of the screen), so the picture is mirrored across
        // its vertical axis. That turns every winding around: cull the other face.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        twoSidedNow = false;
        blendNow = true;

        for (int i = 0; i < opaqueCount; i++) DrawItemNow(ref opaque[i]);
        if (!blendNow) { Rlgl.EnableColorBlend(); blendNow = true; }
        if (transparentCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentCount; i++) DrawItemNow(ref transparent[i]);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        DrawParticles(eye, fwd, up);
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);

        // Drop references so destroyed objects are not kept alive by the lists.
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);
    }

    /// <summary>
    /// The meshes the main camera sees now, as <see cref="Draw"/> would draw them (opaque near to
    /// far, then transparent far to near), into <paramref name="list"/>. For benchmarks.
    /// </summary>
    public void Visible(int width, int height, List<Drawn> list)
    {
        list.Clear();
        var cam = PCamera.main;
        if (cam == null || !cam.isActiveAndEnabled) return;
        int wasCulled = culled;
        FrustumPlanes(cam, width, height);
        Collect(cam.transform.position);
        culled = wasCulled;
        for (int pass = 0; pass < 2; pass++)
        {
            var items = pass == 0 ? opaque : transparent;
            int n = pass == 0 ? opaqueCount : transparentCount;
            for (int i = 0; i < n; i++)
            {
                var m = items[i].renderer.material;
                list.Add(new Drawn { mesh = items[i].entry.mesh, texture = m.mainTexture, color = ToRl(m.color), model = Matrix4x4.Transpose(items[i].model) });
            }
        }
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(transparent, 0, transparentCount);
        opaqueCount = transparentCount = 0;
    }

    void SetFrameUniforms(PCamera cam, Vector3 eye)
    {
        frame++;
        lights.Clear();
        World.Collect(lights);
        Vector3 amb = Vector3.Zero, dirColor = Vector3.Zero, dir = new(0, -1, 0);
        bool anyAmbient = false, anyDir = false;
        int points = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            var col = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            switch (l.kind)
            {
                case LightKind.Ambient: amb += col; anyAmbient = true; break;
                case LightKind.Directional:
                    if (anyDir) break;
                    anyDir = true; dirColor = col;
                    dir = Vector3.Normalize(l.Direction);
                    break;
                case LightKind.Point:
                    if (points >= Shaders.MaxPointLights) break;
                    pointPos[points] = new Vector4(l.transform.position, MathF.Max(0.01f, l.range));
                    pointColor[points] = col;
                    points++;
                    break;
            }
        }
        lights.Clear();
        ambient = anyAmbient ? amb : new Vector3(0.22f, 0.22f, 0.26f);
        lightDir = dir;
        lightColor = dirColor;
        pointCount = points;
        viewPos = eye;
        var fc = cam.fogColor;
        fogColor = new Vector3(fc.r, fc.g, fc.b);
        // Start and one over the length; no fog is a length of zero.
        fogRange = cam.fogEnd > cam.fogStart ? new Vector2(cam.fogStart, 1f / (cam.fogEnd - cam.fogStart)) : Vector2.Zero;
    }

    /// <summary>The uniforms every mesh of the frame shares, sent once a frame to each variant used.</summary>
    void SendFrameUniforms(Program p)
    {
        var s = p.shader;
        Raylib.SetShaderValue(s, p.locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.locFogRange, fogRange, ShaderUniformDataType.Vec2);
        if (p.locAmbient >= 0)
        {
            Raylib.SetShaderValue(s, p.locAmbient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.locLightDir, lightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.locLightColor, lightColor, ShaderUniformDataType.Vec3);
        }
        p.frame = frame;
        p.lights = -1;
    }

    void Collect(Vector3 eye)
    {
        opaqueCount = transparentCount = 0;
        renderers.Clear();
        World.Collect(renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh == null || r.material == null) continue;
            var e = cache.Get(r.mesh);
            if (e.empty) continue;
            var model = r.transform.LocalToWorld();
            var center = Vector3.Transform(e.center, model);
            float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
                MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
            float radius = e.radius * scale;
            if (!Visible(center, radius)) { culled++; continue; }
            var item = new DrawItem { renderer = r, entry = e, model = model, center = center, radius = radius, distance = Vector3.DistanceSquared(center, eye) };
            if (r.material.transparent) Add(ref transparent, ref transparentCount, item);
            else Add(ref opaque, ref opaqueCount, item);
        }
        renderers.Clear();
        // Near first saves shading hidden pixels; see-through ones blend far to near.
        SortByDistance(opaque, opaqueCount, false);
        SortByDistance(transparent, transparentCount, true);
    }

    /// <summary>
    /// Insertion sort: the order hardly changes from one frame to the next, so this is close to
    /// one pass, and unlike the library sort it makes no comparison delegate.
    /// </summary>
    static void SortByDistance(DrawItem[] items, int count, bool farFirst)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && (farFirst ? items[j].distance < item.distance : items[j].distance > item.distance))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    static void Add(ref DrawItem[] list, ref int count, in DrawItem item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    void FrustumPlanes(PCamera cam, int width, int height)
    {
        var ct = cam.transform;
        Vector3 eye = ct.position, fwd = ct.forward, up = ct.up;
        float near = MathF.Max(0.001f, cam.nearClip), far = MathF.Max(near + 0.01f, cam.farClip);
        float aspect = width / (float)Math.Max(1, height);
        var view = Matrix4x4.CreateLookAt(eye, eye + fwd, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfViewFor(aspect) * MathX.Deg2Rad, aspect, near, far);
        var m = view * proj;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 0f) planes[i] = p / len;
        }
    }

    bool Visible(Vector3 c, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius) return false;
        }
        return true;
    }

    void DrawItemNow(ref DrawItem item)
    {
        var m = item.renderer.material;
        // Lights whose reach misses the mesh's bounding sphere add nothing to it.
        int mask = 0, count = 0;
        if (!m.unlit)
            for (int k = 0; k < pointCount; k++)
            {
                var lp = pointPos[k];
                float reach = lp.W + item.radius;
                if (Vector3.DistanceSquared(new Vector3(lp.X, lp.Y, lp.Z), item.center) >= reach * reach) continue;
                mask |= 1 << k;
                sendPos[count] = lp;
                sendColor[count] = pointColor[k];
                count++;
            }
        var p = Use(Shaders.Variant(m.unlit, m.doubleSided, count));
        var s = p.shader;
        var uv = new Vector4(m.textureOffset.X, m.textureOffset.Y, m.textureScale.X, m.textureScale.Y);
        var em = new Vector3(m.emission.r, m.emission.g, m.emission.b);
        // Only what differs from the last mesh drawn with this variant is sent: each change makes
        // the driver re-check its state.
        if (p.frame != frame)
        {
            SendFrameUniforms(p);
            Raylib.SetShaderValue(s, p.locUv, uv, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, p.locEmission, em, ShaderUniformDataType.Vec3);
            p.uv = uv; p.emission = em;
        }
        else
        {
            if (uv != p.uv) { Raylib.SetShaderValue(s, p.locUv, uv, ShaderUniformDataType.Vec4); p.uv = uv; }
            if (em != p.emission) { Raylib.SetShaderValue(s, p.locEmission, em, ShaderUniformDataType.Vec3); p.emission = em; }
        }
        if (count > 0 && mask != p.lights)
        {
            Raylib.SetShaderValueV(s, p.locPointPos, sendPos.AsSpan(0, count), ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(s, p.locPointColor, sendColor.AsSpan(0, count), ShaderUniformDataType.Vec3, count);
            p.lights = mask;
        }
        if (m.doubleSided != twoSidedNow)
        {
            if (m.doubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
            twoSidedNow = m.doubleSided;
        }
        material.Shader = s;
        bool texOpaque = true;
        material.Maps[0].Texture = m.mainTexture != null ? cache.Get(m.mainTexture, out texOpaque) : white;
        var color = ToRl(m.color);
        material.Maps[0].Color = color;
        // A surface that cannot be see-through anywhere is written without blending: the same
        // pixels, with no read of what lies behind.
        if (!m.transparent)
        {
            bool blend = !(texOpaque && color.A == 255 && item.entry.opaque);
            if (blend != blendNow)
            {
                if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                blendNow = blend;
            }
        }
        // The library's matrices are the transpose of System.Numerics' row-vector ones.
        Raylib.DrawMesh(item.entry.mesh, material, Matrix4x4.Transpose(item.model));
        drawn++;
        triangles += item.entry.mesh.TriangleCount;
    }

    /// <summary>
    /// The live particles again, as the last frame drew them (its quads are already the library's
    /// plainest calls), for a bare loop inside its own 3D mode. Not counted in the figures.
    /// </summary>
    public void DrawParticlesAgain()
    {
        var cam = PCamera.main;
        if (cam == null || !cam.isActiveAndEnabled) return;
        var ct = cam.transform;
        int was = particles;
        DrawParticles(ct.position, ct.forward, ct.up);
        particles = was;
    }

    void DrawParticles(Vector3 eye, Vector3 fwd, Vector3 up)
    {
        effects.Clear();
        World.Collect(effects);
        // Effects with nothing alive (most of them, most of the time) change no state and flush nothing.
        int live = 0;
        for (int e = 0; e < effects.Count; e++) live += effects[e].AliveCount;
        if (live == 0) { effects.Clear(); return; }
        Vector3 screenRight = Vector3.Normalize(Vector3.Cross(fwd, up));
        Vector3 screenUp = Vector3.Normalize(Vector3.Cross(screenRight, fwd));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        bool additive = false;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (fx.AliveCount == 0) continue;
            if (fx.additive != additive)
            {
                additive = fx.additive;
                Raylib.EndBlendMode();
                Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            }
            particles += fx.AliveCount;
            var tex = fx.sprite?.texture != null ? cache.Get(fx.sprite.texture) : softDot;
            Rlgl.CheckRenderBatchLimit(fx.AliveCount * 4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var ps = fx.Particles;
            // A local effect's transform, found once rather than walked up for every particle.
            bool local = !fx.worldSpace;
            var toWorld = local ? fx.transform.LocalToWorld() : Matrix4x4.Identity;
            var turn = local ? fx.transform.rotation : Quaternion.Identity;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                if (!p.alive) continue;
                var col = ToRl(fx.ColorOf(p));
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                float half = p.size * 0.5f;
                if (fx.stretch)
                {
                    var vel = local ? Vector3.Transform(p.velocity, turn) : p.velocity;
                    float speed = vel.Length();
                    if (speed > 1e-4f)
                    {
                        var dir = vel / speed;
                        var side = Vector3.Cross(dir, pos - eye);
                        float sl = side.Length();
                        if (sl > 1e-5f)
                        {
                            side *= half / sl;
                            var head = pos + dir * half;
                            var tail = pos - vel * fx.stretchFactor - dir * half;
                            Quad(tail - side, tail + side, head + side, head - side, col);
                            continue;
                        }
                    }
                }
                var r = screenRight * half;
                var u = screenUp * half;
                Quad(pos - r - u, pos + r - u, pos + r + u, pos - r + u, col);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        effects.Clear();
    }

    /// <summary>Corners bottom-left, bottom-right, top-right, top-left of the picture.</summary>
    static void Quad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(softDot);
        // The shaders are ours: free each once, and the maps with the material.
        for (int i = 0; i < programs.Length; i++)
        {
            if (programs[i] is { } p) Raylib.UnloadShader(p.shader);
            programs[i] = null;
        }
        material.Shader = default;
        Raylib.MemFree(material.Maps);
        material.Maps = null;
    }
}
