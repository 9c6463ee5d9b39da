using System.Globalization;
using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>
/// RECORDS: the totals of every run, the tube of the day, and for each stage's level that has
/// been played its bests and its five best runs, in a list the cursor walks and keeps in view.
/// </summary>
public static class RecordsScene
{
    public const string Name = SceneNames.Records;
    public const string MenuScene = SceneNames.KelMenu;
    public static readonly Vector2 CardSize = new(740f, 236f);
    /// <summary>A card's height with this many runs: the heading and the column captions, then a row each.</summary>
    public static float CardHeight(int runs) => 120f + Math.Max(1, runs) * RowHeight;
    const float ListHeight = 560f, RowHeight = 30f;

    public const string Empty = "No runs yet. Finish a run and it shows here.";
    public const string Newer = "These records were written by a newer Quillora: they are left as they are.";

    public static void Register() => Scenes.Register(Name, () => Build());

    /// <summary>What the builder made, for tests and tools.</summary>
    public sealed class Screen
    {
        public Button back = null!;
        public List<Button> cards = new();
        public ScrollView view = null!;
        public Scrollbar scrollbar = null!;
        public Text totals = null!;
    }

    public static Screen Build()
    {
        var s = new Screen();
        var records = RecordsFile.Current;
        var canvas = CanvasRoot("RecordsCanvas", 0);
        AddImage(Fill("Background", canvas), Textures.Gradient(SkyTop, SkyBottom), Color.White);
        var title = Label("Title", canvas, "RECORDS", fontSize: TextSize.Headline, color: Ink, anchor: TopLeft, position: new Vector2(250f, -22f), size: new Vector2(400f, 72f), alignment: TextAnchor.MiddleLeft, bold: true);
        title.outline = Hot;
        s.back = MakeButton("BackButton", canvas, "BACK", color: Hot, anchor: TopLeft, position: new Vector2(36f, -30f), size: new Vector2(190f, 64f), onClick: () => LevelChanger.FadeOrLoad(MenuScene), fontSize: TextSize.Heading);

        BuildTotals(canvas, records);

        // Room either side for the selected card, which is drawn a little larger than laid out.
        float side = MathF.Ceiling(CardSize.X * (SelectedLift - 1f) * 0.5f) + 2f;
        var view = Node("List", canvas, TopRight, new Vector2(-58f, -120f), new Vector2(CardSize.X + 2f * side, ListHeight));
        AddImage(view, null, Outline.WithAlpha(0.35f), catchesPointer: true);
        var content = Node("Content", view, anchorMin: new Vector2(0f, 1f), anchorMax: new Vector2(1f, 1f), pivot: new Vector2(0.5f, 1f), position: Vector2.Zero, sizeDelta: new Vector2(0f, 10f));
        content.Add(new VerticalLayout { spacing = 14f, padding = (side, side, 12f, 12f), fitContent = true });
        var bar = s.scrollbar = ScrollBar("Scrollbar", canvas, TopRight, new Vector2(-34f, -120f), new Vector2(14f, ListHeight));
        bar.navigation = Navigation.None;
        s.view = view.Add(new ScrollView { content = content.GetComponent<UiRect>(), vertical = true, verticalScrollbar = bar });

        foreach (var ((stage, level), r) in records.levels)
            s.cards.Add(Card(content, stage, level, r));
        if (s.cards.Count == 0)
            Label("Empty", view, RecordsFile.newerFile ? Newer : Empty, fontSize: TextSize.Body, color: Dim, anchor: Center, position: Vector2.Zero, size: new Vector2(CardSize.X - 40f, 60f));

        // BACK, then the cards top to bottom; up from the first card is BACK again.
        var column = new List<Selectable> { s.back };
        column.AddRange(s.cards);
        for (int i = 0; i < column.Count; i++)
            Links(column[i], i > 0 ? column[i - 1] : null, i + 1 < column.Count ? column[i + 1] : null, null, null);

        GameKit.HintLine(canvas, "{move}: scroll  ·  {cancel}: back");
        canvas.Add(new KeepInView { view = s.view, bar = bar, cards = s.cards });
        canvas.Add(new BackToMenu());
        var first = s.cards.Count > 0 ? s.cards[0].sceneObject : s.back.sceneObject;
        canvas.Add(new KelSelectButton { selectedButton = first });
        var cursor = GameKit.Cursor(first);
        World.Spawn(canvas);
        World.Spawn(cursor);
        Fader.Spawn();
        AddReport();
        return s;
    }

    static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Whole seconds as minutes and seconds, or hours and minutes past an hour.</summary>
    public static string Time(long seconds) =>
        seconds >= 3600 ? $"{seconds / 3600} h {seconds % 3600 / 60:00} min" : $"{seconds / 60} min {seconds % 60:00} s";

    static void BuildTotals(SceneObject canvas, RunRecords r)
    {
        var panel = Panel("Totals", canvas, anchor: TopLeft, position: new Vector2(36f, -120f), size: new Vector2(380f, ListHeight), rim: Accent);
        Label("TotalsTitle", panel, "ALL RUNS", fontSize: TextSize.Heading, color: Accent, anchor: Top, position: new Vector2(0f, -16f), size: new Vector2(340f, 34f), bold: true);
        var lines = new (string caption, string value)[]
        {
            ("RUNS", N(r.runs)), ("WINS", N(r.wins)), ("CRASHES", N(r.crashes)), ("DISTANCE FLOWN", N(r.distance) + " m"),
            ("GOLD EARNED", N(r.goldEarned)), ("GOLD SPENT", N(r.goldSpent)), ("TIME PLAYED", Time(r.seconds)),
        };
        for (int i = 0; i < lines.Length; i++) Line(panel, "Total" + i, lines[i].caption, lines[i].value, -60f - i * 38f);
        var (best, attempts, streak) = r.DailyOn(DailyTube.Today);
        Label("DailyTitle", panel, "TUBE OF THE DAY", fontSize: TextSize.Heading, color: Go, anchor: Top, position: new Vector2(0f, -340f), size: new Vector2(340f, 34f), bold: true);
        Line(panel, "DailyBest", "TODAY'S BEST", N(best), -384f);
        Line(panel, "DailyAttempts", "ATTEMPTS TODAY", N(attempts), -422f);
        Line(panel, "DailyStreak", "DAYS IN A ROW", N(streak), -460f);
    }

    static void Line(SceneObject panel, string name, string caption, string value, float y)
    {
        Label(name + "Caption", panel, caption, fontSize: TextSize.Hint, color: Dim, anchor: TopLeft, position: new Vector2(24f, y), size: new Vector2(180f, 30f), alignment: TextAnchor.MiddleLeft);
        Label(name, panel, value, fontSize: TextSize.Body, color: Ink, anchor: TopRight, position: new Vector2(-24f, y), size: new Vector2(150f, 30f), alignment: TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>A level's card: the stage and level, its bests, and its best runs, one a row.</summary>
    static Button Card(SceneObject content, int stage, int level, LevelRecords r)
    {
        var o = new SceneObject($"Card {stage + 1}-{level + 1}");
        o.transform.SetParent(content.transform, false);
        o.Add(new UiRect { sizeDelta = new Vector2(CardSize.X, CardHeight(r.top.Count)) });
        var face = AddImage(o, Textures.RoundedPanel(), PanelFill, catchesPointer: true);
        var button = o.Add(new Button { targetGraphic = face, colors = ButtonColors });
        // What the card says, shown only while the card is near the view: a full list holds thousands of labels.
        var body = Fill("Body", o);
        string stageName = stage < RunStages.All.Length ? RunStages.All[stage].stageName : "STAGE " + (stage + 1);
        Label("Name", body, $"{stageName}  ·  LEVEL {level + 1}", fontSize: TextSize.Heading, color: Ink, anchor: TopLeft, position: new Vector2(20f, -12f), size: new Vector2(700f, 34f), alignment: TextAnchor.MiddleLeft, bold: true);
        string win = r.fewestSeconds > 0 ? $"WON IN {r.fewestSeconds} S" : "NOT WON YET";
        Label("Bests", body, $"BEST {N(r.bestScore)}  ·  {N(r.bestDistance)} M  ·  {win}", fontSize: TextSize.Hint, color: Gold, anchor: TopLeft, position: new Vector2(20f, -48f), size: new Vector2(700f, 26f), alignment: TextAnchor.MiddleLeft, bold: true);
        // Columns, so the runs read down as a table.
        var columns = new (string caption, float x, float width)[] { ("", 20f, 40f), ("SCORE", 64f, 110f), ("DISTANCE", 178f, 120f), ("PICKUPS", 302f, 100f), ("VEHICLE", 406f, 130f), ("DATE", 540f, 120f), ("", 664f, 60f) };
        for (int c = 0; c < columns.Length; c++)
            if (columns[c].caption.Length > 0)
                Label("Head" + c, body, columns[c].caption, fontSize: TextSize.Hint, color: Dim, anchor: TopLeft, position: new Vector2(columns[c].x, -80f), size: new Vector2(columns[c].width, 24f), alignment: TextAnchor.MiddleLeft);
        for (int i = 0; i < r.top.Count; i++)
        {
            var run = r.top[i];
            string vehicle = run.vehicle < Vehicles.Names.Length ? Vehicles.Names[run.vehicle].ToUpperInvariant() : "?";
            var cells = new[] { $"{i + 1}.", N(run.score), N(run.distance) + " m", N(run.pickups), vehicle, DailyTube.DateText(run.day), run.assisted ? "ASSIST" : "" };
            float y = -106f - i * RowHeight;
            for (int c = 0; c < cells.Length; c++)
                if (cells[c].Length > 0)
                    Label($"Run{i}Col{c}", body, cells[c], fontSize: TextSize.Hint, color: c == cells.Length - 1 ? Accent : i == 0 ? Ink : Dim, anchor: TopLeft,
                        position: new Vector2(columns[c].x, y), size: new Vector2(columns[c].width, RowHeight - 2f), alignment: TextAnchor.MiddleLeft, bold: i == 0 || c == cells.Length - 1);
        }
        return button;
    }

    /// <summary>
    /// The list scrolls with the cursor so the selected card is always whole in view, and only the
    /// cards within a view's height of it show what they say.
    /// </summary>
    sealed class KeepInView : Behaviour
    {
        public ScrollView view = null!;
        public Scrollbar bar = null!;
        public List<Button> cards = new();
        SceneObject? shown;
        UiRect? viewRect;

        protected override void OnFrame()
        {
            ShowNear();
            var selected = EventSystem.selected;
            if (selected == shown || selected == null) return;
            shown = selected;
            var rect = selected.GetComponent<UiRect>();
            if (rect == null || !selected.transform.IsChildOf(view.transform)) return;
            view.ScrollTo(rect);
            bar.value = view.verticalNormalizedPosition;
        }

        void ShowNear()
        {
            viewRect ??= view.GetComponent<UiRect>();
            // Nothing laid out yet: every card shows until the layout says where they are.
            if (viewRect == null || viewRect.screenRect.height <= 0f) return;
            var v = viewRect.screenRect;
            float margin = v.height;
            foreach (var card in cards)
            {
                var r = card.GetComponent<UiRect>()!;
                bool near = r.screenRect.height <= 0f || (r.screenRect.yMax >= v.yMin - margin && r.screenRect.yMin <= v.yMax + margin);
                var body = card.transform.GetChild(0).sceneObject;
                if (body.active != near) body.SetActive(near);
            }
        }
    }

    /// <summary>Escape, the pad's back button or the mapped cancel fade back to the menu, once.</summary>
    sealed class BackToMenu : Behaviour
    {
        bool leaving;

        protected override void OnFrame()
        {
            if (leaving) return;
            bool back = Actions.BackDown() || Input.GetButtonDown(Actions.PauseButton);
            if (!back || Input_Manager.instance?.isChanging == true) return;
            leaving = true;
            LevelChanger.FadeOrLoad(MenuScene);
        }
    }

    /// <summary>The screen's cards in the closing report.</summary>
    static void AddReport()
    {
        ReportFields.Add("recordsScreen", list =>
        {
            if (Scenes.activeName != Name) return;
            int cards = 0;
            var all = new List<Button>();
            World.Collect(all);
            foreach (var b in all) if (b.sceneObject.name.StartsWith("Card ", StringComparison.Ordinal)) cards++;
            list.Add(new("recordCards", cards));
        });
    }
}
