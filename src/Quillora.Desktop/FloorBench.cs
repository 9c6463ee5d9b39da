using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillora.Desktop;

/// <summary>
/// The floor of a game frame: the picture the game's last frame drew, drawn again by a bare loop
/// of the plainest library calls: its meshes with the library's own material (no lighting or
/// fog), its particles, then its interface as <see cref="PlainInterface"/> writes it down (each
/// picture from its own texture, text by the library, in layout order). A second floor draws the
/// meshes alone. Blocks of either floor run between blocks of game frames, so all are timed on the same
/// machine at the same moment; a load that comes and goes weighs on them alike.
/// </summary>
sealed unsafe class FloorBench : IDisposable
{
    /// <summary>Game frames before the first block (start-up, first layouts), and the length of every block of any kind.</summary>
    public const int StartAfter = 60, Block = 10;

    readonly SceneRenderer scene;
    readonly GpuCache gpu;
    readonly UiRenderer ui;
    readonly ScaledView view;
    readonly PlainInterface plain = new();
    readonly List<SceneRenderer.Drawn> visible = new(256);
    readonly List<Texture2D> textures = new(256);
    Raylib_cs.Material material;
    readonly Texture2D whiteTex;
    int blocks;

    /// <summary>The floor with particles and interface: frames, their drawing and their showing.</summary>
    public readonly FrameStats frames = new(), drawMs = new(), presentMs = new();
    /// <summary>The floor of meshes alone.</summary>
    public readonly FrameStats meshFrames = new();
    /// <summary>With the view scaled: frames of nothing but the scaled view shown, and of nothing at all, to price that pass.</summary>
    public readonly FrameStats passFrames = new(), emptyFrames = new();
    /// <summary>Meshes and interface calls the last block drew.</summary>
    public int meshes { get; private set; }
    public int uiDraws { get; private set; }

    /// <summary>
    /// The check, made once before the first block: the interface drawn alone by the game and by
    /// the floor, the largest difference of any colour channel (0..255) and the pixels that
    /// differ at all; -1 before it ran.
    /// </summary>
    public int checkDiff { get; private set; } = -1;
    public int checkPixels { get; private set; }
    /// <summary>When set, the check's two pictures are written to this path with "-game.png" and "-floor.png".</summary>
    public string? checkPictures;

    public FloorBench(SceneRenderer scene, GpuCache gpu, UiRenderer ui, ScaledView view)
    {
        this.view = view;
        this.scene = scene;
        this.gpu = gpu;
        this.ui = ui;
        material = Raylib.LoadMaterialDefault();
        whiteTex = material.Maps[0].Texture;
    }

    /// <summary>Whether a block follows the game frame just shown (counted from 1).</summary>
    public static bool Due(int gameFrames) => gameFrames >= StartAfter && gameFrames % Block == 0;

    /// <summary>
    /// One block of each floor: the world as the main camera sees it now and the interface as
    /// laid out now, which is what the frame just shown drew, <see cref="Block"/> times each, its
    /// world at the render scale that frame drew at, through the same scaled target. Stops early
    /// if the window is asked to close.
    /// </summary>
    public void RunBlock(int width, int height, int scale)
    {
        var cam = Quillora.Platform.Camera.main;
        scene.Visible(width, height, visible);
        meshes = visible.Count;
        // Looked up once: a bare loop has no cache to ask.
        textures.Clear();
        foreach (var d in visible) textures.Add(d.texture != null ? gpu.Get(d.texture) : whiteTex);
        ui.Describe(plain);
        uiDraws = plain.Count;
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
        if (checkDiff < 0) Check(width, height, bg);
        // Each floor goes first in every other block.
        bool uiFirst = (blocks++ & 1) == 0;
        bool scaled = world && scale < Quillora.Platform.RenderScale.Full;
        Frames(uiFirst, world, c3, bg, width, height, scaled ? scale : 0);
        Frames(!uiFirst, world, c3, bg, width, height, scaled ? scale : 0);
        if (scaled)
        {
            PassFrames(true, width, height, bg);
            PassFrames(false, width, height, bg);
        }
        visible.Clear();
    }

    /// <summary>One floor's block; a <paramref name="scale"/> of 0 draws the world straight to the window.</summary>
    void Frames(bool withUi, bool world, Camera3D c3, RColor bg, int width, int height, int scale)
    {
        for (int i = 0; i < Block && !Raylib.WindowShouldClose(); i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (scale > 0) view.Begin(width, height, scale);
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
                if (withUi) scene.DrawParticlesAgain();
                Raylib.EndMode3D();
            }
            if (scale > 0) view.End(width, height);
            if (withUi) plain.Draw(width, height);
            long p0 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            if (!withUi)
            {
                meshFrames.Add(Stopwatch.GetElapsedTime(t0, end).TotalMilliseconds);
                continue;
            }
            frames.Add(Stopwatch.GetElapsedTime(t0, end).TotalMilliseconds);
            drawMs.Add(Stopwatch.GetElapsedTime(t0, p0).TotalMilliseconds);
            presentMs.Add(Stopwatch.GetElapsedTime(p0, end).TotalMilliseconds);
        }
    }

    void PassFrames(bool pass, int width, int height, RColor bg)
    {
        for (int i = 0; i < Block && !Raylib.WindowShouldClose(); i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (pass) view.Show(width, height);
            else Raylib.ClearBackground(bg);
            Raylib.EndDrawing();
            (pass ? passFrames : emptyFrames).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    /// <summary>The interface alone over the background, drawn by the game and then by the floor, compared pixel by pixel.</summary>
    void Check(int width, int height, RColor bg)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(bg);
        ui.Paint();
        var game = Read();
        Raylib.EndDrawing();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(bg);
        plain.Draw(width, height);
        var floor = Read();
        Raylib.EndDrawing();
        try
        {
            int worst = 0, differing = 0;
            if (game.Width != floor.Width || game.Height != floor.Height) worst = 255;
            else
            {
                var a = new ReadOnlySpan<byte>(game.Data, game.Width * game.Height * 4);
                var b = new ReadOnlySpan<byte>(floor.Data, floor.Width * floor.Height * 4);
                for (int i = 0; i < a.Length; i += 4)
                {
                    int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
                    if (d > 0) differing++;
                    worst = Math.Max(worst, d);
                }
            }
            (checkDiff, checkPixels) = (worst, differing);
            if (worst > 3) Quillora.Platform.Log.Warn($"the floor's interface differs from the game's by up to {worst}/255 in {differing} pixels; its ratio is not a fair one");
            if (checkPictures != null)
            {
                Raylib.ExportImage(game, checkPictures + "-game.png");
                Raylib.ExportImage(floor, checkPictures + "-floor.png");
            }
        }
        finally
        {
            Raylib.UnloadImage(game);
            Raylib.UnloadImage(floor);
        }
    }

    static Raylib_cs.Image Read()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }

    public void Dispose()
    {
        // The default material's texture and shader are the library's own; only the maps are ours to free.
        if (material.Maps != null) Raylib.MemFree(material.Maps);
        material.Maps = null;
    }
}
