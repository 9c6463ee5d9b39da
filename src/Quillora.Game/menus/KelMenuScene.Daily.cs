/*
 * Builds the window for the day's shared tube and starts a run on it. BuildDaily lays out the
 * labels and buttons, keeps them in menu.dailyWindow and ties the window to the menu's daily
 * button, so menu.tools and menu.daily must be set first. The figures hold placeholders until
 * DailyFigures fills them as the window is enabled, and PLAY goes to StartDaily, which leaves the
 * menu with a ticket for the day.
 */
using System.Globalization;
using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>The tube of the day: what it is today, how the player stands on it, and PLAY.</summary>
public static partial class KelMenuScene
{
    public sealed class Daily
    {
        public SceneObject window = null!;
        public Text when = null!, best = null!, attempts = null!, streak = null!;
        public Button play = null!, back = null!;
    }

    static void BuildDaily(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        var d = menu.dailyWindow = new Daily();
        var (window, panel, _) = Window("DailyWindow", parent, new Vector2(720f, 470f), "TUBE OF THE DAY", Go, pops: true);
        d.window = window;
        d.when = Label("When", panel, "", fontSize: TextSize.Heading, color: Accent, anchor: Top, position: new Vector2(0f, -96f), size: new Vector2(660f, 36f), bold: true);
        // The pace level is shown one higher than its stored value, so a PaceLevel of 4 would read
        // as level 5.
        Label("Rules", panel, $"The same tube for everyone today, endless at the pace of level {DailyTube.PaceLevel + 1}.", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -140f), size: new Vector2(660f, 24f));
        Label("Rules2", panel, "Scored until you crash. It pays gold and changes no level or star.", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -166f), size: new Vector2(660f, 24f));
        d.best = Figure(panel, "Best", "TODAY'S BEST", -220f);
        d.attempts = Figure(panel, "Attempts", "ATTEMPTS", 0f);
        d.streak = Figure(panel, "Streak", "DAYS IN A ROW", 220f);
        var row = ButtonRow(panel, -350f, new Vector2(240f, 72f), TextSize.Heading,
            new RowButton("DailyPlayButton", "PLAY", Go, -140f, () => StartDaily(menu)),
            new RowButton("DailyBackButton", "BACK", Hot, 140f, tools.CloseActual));
        (d.play, d.back) = (row[0], row[1]);
        Grid(new Selectable[] { d.play, d.back });
        window.Add(new SelectGamepadCursor { selectButton = d.play.sceneObject });
        window.Add(new DailyFigures { d = d });
        Opens(tools, menu.daily, window);
    }

    /// <summary>
    /// Places a 200-wide block at x from the panel's Top anchor and returns only the number's
    /// label, since the caption never changes. With x at -220, 0 and 220, neighbouring blocks stay
    /// 20 apart.
    /// </summary>
    static Text Figure(SceneObject panel, string name, string caption, float x)
    {
        var figure = Node(name, panel, Top, new Vector2(x, -214f), new Vector2(200f, 100f));
        Label("Caption", figure, caption, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: Vector2.Zero, size: new Vector2(200f, 24f));
        return Label("Number", figure, "0", fontSize: TextSize.Figure, color: Ink, anchor: Top, position: new Vector2(0f, -28f), size: new Vector2(200f, 60f), bold: true);
    }

    static void StartDaily(Menu menu)
    {
        var ticket = RunTicket.Daily(DailyTube.Today, RunStages.All.Length);
        string scene = RunStages.All[ticket.stage].sceneName;
        // The ticket is set only once the menu agrees to leave; after a refused Leave the method
        // returns without touching the ticket already in force.
        if (!menu.leaving.Leave(scene)) return;
        RunTicket.Set(ticket);
    }

    /// <summary>Today's figures, read each time the window opens (a day may turn while the menu shows).</summary>
    sealed class DailyFigures : Behaviour
    {
        public Daily d = null!;

        protected override void OnEnabled()
        {
            // Read once, so the date, the stage and the figures all belong to one day even if it
            // turns midway.
            int today = DailyTube.Today;
            var stage = RunStages.All[DailyTube.StageFor(today, RunStages.All.Length)];
            d.when.text = DailyTube.DateText(today) + "  ·  " + stage.stageName;
            var (best, attempts, streak) = RecordsFile.Current.DailyOn(today);
            d.best.text = best.ToString(CultureInfo.InvariantCulture);
            d.attempts.text = attempts.ToString(CultureInfo.InvariantCulture);
            d.streak.text = streak.ToString(CultureInfo.InvariantCulture);
        }
    }
}
