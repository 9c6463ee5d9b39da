using System.Numerics;
using Quillora.Platform;

namespace Quillora.Desktop;

/// <summary>
/// Texts measured with the system fonts the window draws with, without a window: the headless
/// layout check sees the lines a player would.
/// </summary>
public sealed class FontMetrics : ITextMetrics
{
    readonly FontSet fonts;
    readonly TextLayout layout = new();

    FontMetrics(FontSet fonts) { this.fonts = fonts; }

    /// <summary>The system fonts' measures, or the estimate when there are none to read.</summary>
    public static ITextMetrics OrEstimate()
    {
        try
        {
            var fonts = new FontSet(metricsOnly: true);
            if (fonts.builtIn) return new EstimatedTextMetrics();
            // Both faces must read, or nothing is measured with them.
            fonts.Pick(28f, false);
            fonts.Pick(28f, true);
            return new FontMetrics(fonts);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or IOException)
        {
            return new EstimatedTextMetrics();
        }
    }

    /// <summary>Engines in parallel tests share one measure: its faces load and its lines fill one at a time.</summary>
    public Vector2 Block(Text text, float pixelSize, float wrapWidth)
    {
        lock (layout)
        {
            layout.face = fonts.Pick(pixelSize, text.bold);
            layout.Fill(text.text ?? "", pixelSize, wrapWidth);
            return new Vector2(layout.maxWidth, layout.lines * pixelSize * EstimatedTextMetrics.LineHeight);
        }
    }
}
