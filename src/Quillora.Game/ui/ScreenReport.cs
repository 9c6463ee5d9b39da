namespace Quillora.Game.Ui;

/// <summary>What every screen adds to the closing report: the selected widget and the open windows of the screen's owner.</summary>
public static class ScreenReport
{
    public static void Add()
    {
        ReportFields.Add("screen", list =>
        {
            list.Add(new("selected", EventSystem.selected?.name!));
            list.Add(new("windowsOpen", WindowsOpen()!));
            // What the screen shows as the run ends, laid out afresh.
            UiLayout.Compute();
            list.Add(new("selectedVisible", EventSystem.selected == null ? null! : UiLayout.SelectedWhollyVisible));
            list.Add(new("texts", VisibleTexts()));
        });
    }

    /// <summary>A plain opaque rectangle drawn later hides the whole of this part of the screen (a full-screen ad does).</summary>
    static bool Covered(IReadOnlyList<Graphic> gs, int drawnAt, Rect seen)
    {
        for (int j = drawnAt + 1; j < gs.Count; j++)
        {
            if (gs[j] is not Image img || img.sprite != null || !img.IsAlive || !img.isActiveAndEnabled || img.drawColor.a < 0.99f) continue;
            if (img.type == ImageType.Filled && img.fillAmount < 1f) continue;
            var r = img.screenRect;
            var c = img.clipRect;
            if (seen.x >= MathF.Max(r.x, c.x) && seen.y >= MathF.Max(r.y, c.y) && seen.xMax <= MathF.Min(r.xMax, c.xMax) && seen.yMax <= MathF.Min(r.yMax, c.yMax))
                return true;
        }
        return false;
    }

    /// <summary>The texts of the labels on screen, top to bottom, left to right on one line.</summary>
    public static List<string> VisibleTexts()
    {
        var shown = new List<(Rect at, string text)>();
        var gs = UiLayout.Graphics;
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        for (int i = 0; i < gs.Count; i++)
        {
            if (gs[i] is not Text t || !t.IsAlive || !t.isActiveAndEnabled || string.IsNullOrWhiteSpace(t.text)) continue;
            if (t.drawColor.a <= 0.001f && t.outline.a <= 0.001f) continue;
            var r = t.screenRect;
            var c = t.clipRect;
            float x0 = MathF.Max(MathF.Max(r.x, c.x), screen.x), x1 = MathF.Min(MathF.Min(r.xMax, c.xMax), screen.xMax);
            float y0 = MathF.Max(MathF.Max(r.y, c.y), screen.y), y1 = MathF.Min(MathF.Min(r.yMax, c.yMax), screen.yMax);
            if (x1 <= x0 || y1 <= y0) continue;
            if (Covered(gs, i, new Rect(x0, y0, x1 - x0, y1 - y0))) continue;
            shown.Add((r, t.text));
        }
        // By the middle's height to the pixel, then left to right.
        shown.Sort((a, b) =>
        {
            int byLine = MathF.Round(a.at.center.Y).CompareTo(MathF.Round(b.at.center.Y));
            return byLine != 0 ? byLine : a.at.x.CompareTo(b.at.x);
        });
        return shown.ConvertAll(s => s.text);
    }

    /// <summary>The open-window count of the current screen's owner, or null on a screen without one.</summary>
    public static object? WindowsOpen()
    {
        var owners = new List<IOwnsWindows>();
        World.Collect(owners);
        return owners.Count == 0 ? null : owners[0].windows.windowsOpen;
    }
}
