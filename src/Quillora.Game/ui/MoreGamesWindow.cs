using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Ui;

/// <summary>
/// The main menu's MORE GAMES window: a scrolling list of other free desktop games, one button
/// each with a picture made from its title, opening the game's home page in the browser.
/// </summary>
public static class MoreGamesWindow
{
    public static readonly Vector2 EntrySize = new(600f, 112f);
    const float ListHeight = 456f;

    public sealed class Parts
    {
        public SceneObject window = null!, template = null!;
        public Button back = null!;
        public Scrollbar scrollbar = null!;
        public CreateMoreGamesElements list = null!;
        /// <summary>Says what became of the last entry opened; empty each time the window shows.</summary>
        public Text status = null!;
    }

    public const string CouldNotOpen = "Could not open ", Opened = "Opened ";

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>; BACK calls <paramref name="onBack"/>.</summary>
    public static Parts Build(SceneObject parent, Action onBack, IReadOnlyList<MoreGamesList.Entry>? entries = null)
    {
        var parts = new Parts();
        // The title moves over for BACK beside it.
        var (window, panel, _) = Window("MoreGamesWindow", parent, new Vector2(720f, 620f), "MORE GAMES", shade: WindowBackdrop, titleShift: 60f);
        parts.window = window;
        var hint = Label("Hint", panel, "Free, open-source games for your desktop: each opens its home page", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -84f), size: new Vector2(660f, 24f));
        // On a small window the hint's floor-sized line needs the panel wider.
        window.Add(new CompactLayout()
            .Set(panel, Vector2.Zero, new Vector2(900f, 620f))
            .Set(hint.sceneObject, new Vector2(0f, -84f), new Vector2(860f, 24f)));
        parts.back = MakeButton("BackButton", panel, "BACK", color: Hot, anchor: TopLeft, position: new Vector2(28f, -28f), size: new Vector2(150f, 54f), onClick: onBack, fontSize: TextSize.Body);

        // Room either side for the selected card, which is drawn a little wider than laid out.
        float side = MathF.Ceiling(EntrySize.X * (SelectedLift - 1f) * 0.5f) + 2f;
        var view = Node("List", panel, Top, new Vector2(-12f, -122f), new Vector2(EntrySize.X + 2f * side, ListHeight));
        AddImage(view, null, Outline.WithAlpha(0.35f), catchesPointer: true);
        var content = Node("Content", view, anchorMin: new Vector2(0f, 1f), anchorMax: new Vector2(1f, 1f), pivot: new Vector2(0.5f, 1f), position: Vector2.Zero, sizeDelta: new Vector2(0f, 10f));
        content.Add(new VerticalLayout { spacing = 12f, padding = (side, side, 8f, 8f), fitContent = true });

        var bar = parts.scrollbar = ScrollBar("Scrollbar", panel, TopRight, new Vector2(-30f, -122f), new Vector2(14f, ListHeight));
        // The cursor moves through the entries; the list keeps the bar with it.
        bar.navigation = Navigation.None;
        var scroll = view.Add(new ScrollView { content = content.GetComponent<UiRect>(), vertical = true, verticalScrollbar = bar });

        parts.template = Template();
        entries ??= MoreGamesList.Load();
        var elements = new CreateMoreGamesElements.MoreGames_Buttons[entries.Count];
        for (int i = 0; i < entries.Count; i++)
            elements[i] = new CreateMoreGamesElements.MoreGames_Buttons { title = entries[i].title, url = entries[i].url, gameImage = Textures.TitleCard(entries[i].title) };
        parts.list = panel.Add(new CreateMoreGamesElements
        {
            elements = elements,
            ButtonTemplate = parts.template,
            GridLayOut = content,
            scrollbar = bar,
            exitButton = parts.back,
            view = scroll,
        });
        var status = parts.status = Label("Status", panel, "", fontSize: TextSize.Hint, color: Dim, anchor: Bottom, position: new Vector2(0f, 8f), size: new Vector2(660f, 30f));
        parts.list.opened = (url, ok) =>
        {
            status.text = (ok ? Opened : CouldNotOpen) + url;
            status.color = ok ? Dim : Hot;
        };
        window.Add(new ClearedOnShow { status = status });

        // From BACK the cursor goes down into the list; the list links itself below it.
        Links(parts.back, null, null, null, null);
        // The list puts the cursor on its first entry as it opens; with none, BACK takes it.
        if (elements.Length == 0) window.Add(new SelectGamepadCursor { selectButton = parts.back.sceneObject });
        return parts;
    }

    sealed class ClearedOnShow : Behaviour
    {
        public Text status = null!;
        protected override void OnEnabled() => status.text = "";
    }

    /// <summary>An entry's button: its picture as the face, the title and address over it, and the loader that opens the address.</summary>
    static SceneObject Template()
    {
        var o = new SceneObject("GameEntry");
        o.Add(new UiRect { sizeDelta = EntrySize });
        var face = o.Add(new Image { color = Color.White, raycastTarget = true });
        var button = o.Add(new Button { targetGraphic = face, colors = ButtonColors });
        Links(button, null, null, null, null);
        o.Add(new KelLoadLevel { loadDelay = 0.2f });
        var title = Label("Title", o, "", fontSize: TextSize.Large, color: Ink, anchor: Left, position: new Vector2(24f, 10f), size: new Vector2(EntrySize.X - 48f, 46f), alignment: TextAnchor.MiddleLeft, bold: true);
        title.outline = Outline;
        Label("Open", o, "OPEN HOME PAGE", fontSize: TextSize.Hint, color: Accent, anchor: Left, position: new Vector2(24f, -30f), size: new Vector2(EntrySize.X - 48f, 22f), alignment: TextAnchor.MiddleLeft, bold: true);
        return o;
    }
}
