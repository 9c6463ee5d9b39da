using System.Numerics;

namespace Quillora.Game.Ui.Kit;

/// <summary>
/// A window so small that the smaller texts are drawn at the 12 px floor, larger than the layout
/// planned for them: the rectangles listed here take a roomier size and place, and give them back
/// when the window grows again.
/// </summary>
public sealed class CompactLayout : Behaviour
{
    /// <summary>Pixels per reference unit below which texts of 18 units and less reach the floor.</summary>
    public const float BelowScale = 2f / 3f;

    readonly List<(UiRect rect, Vector2 position, Vector2 size)> compact = new();
    readonly List<(Vector2 position, Vector2 size)> roomy = new();
    bool applied;

    /// <summary>Where and how large <paramref name="rect"/> is on a small window.</summary>
    public CompactLayout Set(SceneObject o, Vector2 position, Vector2 size)
    {
        var rect = o.GetComponent<UiRect>()!;
        compact.Add((rect, position, size));
        roomy.Add((rect.anchoredPosition, rect.sizeDelta));
        return this;
    }

    public static bool IsCompact(int width, int height) => MathF.Min(width / 1280f, height / 720f) < BelowScale;

    protected override void OnEnabled() => Follow();
    protected override void OnFrame() => Follow();

    void Follow()
    {
        bool want = IsCompact(Screen.width, Screen.height);
        if (want == applied) return;
        applied = want;
        for (int i = 0; i < compact.Count; i++)
        {
            var (rect, position, size) = compact[i];
            (rect.anchoredPosition, rect.sizeDelta) = want ? (position, size) : roomy[i];
        }
    }
}
