using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Ui;

/// <summary>
/// Tells the player, once for each new problem, that progress is not reaching the disk and why,
/// in a band along the top of every screen for a few seconds. It never takes a click or a key.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string Lead = "Progress cannot be saved:";
    /// <summary>How long the band stays, in real seconds.</summary>
    public const float ShowSeconds = 8f;
    /// <summary>Above every screen and the share sheet, beneath an advertisement.</summary>
    public const int SortOrder = 27000;

    public SceneObject band = null!;
    public Text reason = null!;
    int shownNumber;
    float left;

    /// <summary>The notice, to be spawned with the game's other lasting objects.</summary>
    public static SceneObject Create()
    {
        var root = CanvasRoot("SaveNotice", SortOrder);
        // Over the hint line for its few seconds: clear of every button, the title, the gold and the run's bars.
        var band = Node("Band", root, anchor: Bottom, position: new Vector2(0f, 3f), size: new Vector2(1160f, 38f));
        band.Add(new LayoutOverlay());
        AddImage(band, Quillora.Game.Content.Textures.RoundedPanel(), Hot);
        AddImage(Fill("Inner", band, 3f), Quillora.Game.Content.Textures.RoundedPanel(), PanelFill);
        var reason = Label("Reason", band, "", fontSize: TextSize.Hint, color: Ink, anchor: Center, position: Vector2.Zero, size: new Vector2(1130f, 28f));
        band.SetActive(false);
        root.Add(new SaveNotice { band = band, reason = reason });
        return root;
    }

    /// <summary>What the band says: the lead, then the reason as a sentence, its control characters escaped.</summary>
    public static string Sentence(string words)
    {
        string text = Log.Escape(words, 120);
        return $"{Lead} {text}{(text.EndsWith('.') ? "" : ".")}";
    }

    protected override void OnStart() => World.SurviveLoads(sceneObject);

    protected override void OnFrame()
    {
        var problem = Prefs.Problem;
        if (problem != null && problem.number != shownNumber)
        {
            shownNumber = problem.number;
            reason.text = Sentence(problem.words);
            left = ShowSeconds;
            band.SetActive(true);
        }
        if (left <= 0f) return;
        // Real time: a paused run or a slow-motion clock must not hold it on screen.
        left -= Clock.unscaledDt;
        if (left <= 0f) band.SetActive(false);
    }
}
