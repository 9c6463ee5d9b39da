using System.Numerics;
using static Quillora.SceneData.UiKit;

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
        var band = Node("Band", root, anchor: Top, position: new Vector2(0f, -10f), size: new Vector2(1220f, 78f));
        band.Add(new LayoutOverlay());
        AddImage(band, Quillora.Content.Textures.RoundedPanel(), Hot);
        AddImage(Fill("Inner", band, 3f), Quillora.Content.Textures.RoundedPanel(), PanelFill);
        Label("Lead", band, Lead, fontSize: TextSize.Body, color: Hot, anchor: Top, position: new Vector2(0f, -6f), size: new Vector2(1180f, 32f), bold: true);
        var reason = Label("Reason", band, "", fontSize: TextSize.Hint, color: Ink, anchor: Top, position: new Vector2(0f, -42f), size: new Vector2(1180f, 28f));
        band.SetActive(false);
        root.Add(new SaveNotice { band = band, reason = reason });
        return root;
    }

    /// <summary>The reason as the band shows it: a sentence, its control characters escaped.</summary>
    public static string Sentence(string words)
    {
        string text = Log.Escape(words, 160);
        return text.Length > 0 ? char.ToUpperInvariant(text[0]) + text[1..] + (text.EndsWith('.') ? "" : ".") : "";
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
