using System.Numerics;
using Quillora.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillora.Desktop;

/// <summary>
/// The 3D view drawn into a target a share of the window's size and scaled up over the whole
/// window with filtering, for the interface to be drawn on at the window's own size. The game's
/// frame and the benchmark's floor draw through the same one.
/// </summary>
sealed class ScaledView : IDisposable
{
    RenderTexture2D target;
    bool loaded;

    /// <summary>The target's size now; (0, 0) before the first use.</summary>
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Draws from here into a target of <paramref name="percent"/> of the window; returns its size.</summary>
    public (int width, int height) Begin(int windowWidth, int windowHeight, int percent)
    {
        int w = RenderScale.Scaled(windowWidth, percent), h = RenderScale.Scaled(windowHeight, percent);
        if (!loaded || w != width || h != height)
        {
            Unload();
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            (width, height, loaded) = (w, h, true);
        }
        Raylib.BeginTextureMode(target);
        return (w, h);
    }

    /// <summary>Back to the window, the view scaled up over all of it.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        Raylib.EndTextureMode();
        Show(windowWidth, windowHeight);
    }

    /// <summary>The view last drawn, scaled up over the window: the pass a scaled frame adds.</summary>
    public void Show(int windowWidth, int windowHeight)
    {
        if (!loaded) return;
        // Copied as it stands: its alpha is what blending left behind, not a coverage.
        Rlgl.DisableColorBlend();
        // A target's rows run bottom to top.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void Unload()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
    }

    public void Dispose() => Unload();
}
