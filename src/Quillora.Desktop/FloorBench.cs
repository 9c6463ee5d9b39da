using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillora.Desktop;

/// <summary>
/// The floor of a game frame: the meshes the game's last frame drew, drawn again by a bare loop
/// of library calls with the library's own material, with no engine, interface or lighting.
/// Blocks of floor frames run between blocks of game frames, so both are timed on the same
/// machine at the same moment; a load that comes and goes weighs on both alike.
/// </summary>
sealed unsafe class FloorBench : IDisposable
{
    /// <summary>Game frames before the first block (start-up, first layouts), and the length of every block of either kind.</summary>
    public const int StartAfter = 60, Block = 10;

    readonly SceneRenderer scene;
    readonly GpuCache gpu;
    readonly List<SceneRenderer.Drawn> visible = new(256);
    readonly List<Texture2D> textures = new(256);
    Raylib_cs.Material material;
    readonly Texture2D whiteTex;

    public readonly FrameStats frames = new(), drawMs = new(), presentMs = new();
    /// <summary>Meshes the last block drew.</summary>
    public int meshes { get; private set; }

    public FloorBench(SceneRenderer scene, GpuCache gpu)
    {
        this.scene = scene;
        this.gpu = gpu;
        material = Raylib.LoadMaterialDefault();
        whiteTex = material.Maps[0].Texture;
    }

    /// <summary>Whether a block follows the game frame just shown (counted from 1).</summary>
    public static bool Due(int gameFrames) => gameFrames >= StartAfter && gameFrames % Block == 0;

    /// <summary>
    /// One block: the world as the main camera sees it now, which is what the frame just shown
    /// drew, <see cref="Block"/> times. Stops early if the window is asked to close.
    /// </summary>
    public void RunBlock(int width, int height)
    {
        var cam = Quillora.Platform.Camera.main;
        scene.Visible(width, height, visible);
        meshes = visible.Count;
        // Looked up once: a bare loop has no cache to ask.
        textures.Clear();
        foreach (var d in visible) textures.Add(d.texture != null ? gpu.Get(d.texture) : whiteTex);
        Camera3D c3 = default;
        RColor bg = RColor.Black;
        bool world = cam != null && cam.isActiveAndEnabled;
        if (world)
        {
            var t = cam!.transform;
            c3 = new Camera3D(t.position, t.position + t.forward, t.up, cam.FieldOfViewFor(width / (float)Math.Max(1, height)), CameraProjection.Perspective);
            bg = SceneRenderer.ToRl(cam.backgroundColor);
            Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        }
        for (int i = 0; i < Block && !Raylib.WindowShouldClose(); i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(bg);
            if (world)
            {
                Raylib.BeginMode3D(c3);
                for (int k = 0; k < visible.Count; k++)
                {
                    var d = visible[k];
                    material.Maps[0].Texture = textures[k];
                    material.Maps[0].Color = d.color;
                    Raylib.DrawMesh(d.mesh, material, d.model);
                }
                Raylib.EndMode3D();
            }
            long p0 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            frames.Add(Stopwatch.GetElapsedTime(t0, end).TotalMilliseconds);
            drawMs.Add(Stopwatch.GetElapsedTime(t0, p0).TotalMilliseconds);
            presentMs.Add(Stopwatch.GetElapsedTime(p0, end).TotalMilliseconds);
        }
        visible.Clear();
    }

    public void Dispose()
    {
        // The default material's texture and shader are the library's own; only the maps are ours to free.
        if (material.Maps != null) Raylib.MemFree(material.Maps);
        material.Maps = null;
    }
}
