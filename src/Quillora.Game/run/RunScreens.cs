namespace Quillora.Game.Run;

/// <summary>
/// The run's interface: the in-play display, the level-up banner, the win, game-over and pause
/// screens, and the gamepad cursor that drives them.
/// </summary>
public static class RunScreens
{
    /// <summary>What the builder made, for whoever needs to reach a widget directly (tests, tools).</summary>
    public sealed class Screens
    {
        public SceneObject hud = null!, banner = null!, cursor = null!;
        public Button pause = null!;
        public RunMenus.WinScreen win = null!;
        public RunMenus.GameOverScreen gameOver = null!;
        public RunMenus.PauseScreen paused = null!;

        /// <summary>Each gamepad-driven screen: its name, the control the cursor lands on, and all its buttons.</summary>
        public IReadOnlyList<(string name, Selectable first, Selectable[] buttons)> Navigable()
        {
            var list = new List<(string, Selectable, Selectable[])>();
            list.Add(("win", win.next ?? (Selectable)win.restart, win.next != null
                ? new Selectable[] { win.next, win.restart, win.share, win.menu, win.copyCode }
                : new Selectable[] { win.restart, win.share, win.menu, win.copyCode }));
            list.Add(("offer", gameOver.watchVideo, new Selectable[] { gameOver.watchVideo }));
            list.Add(("gameOver", gameOver.restart, new Selectable[] { gameOver.restart, gameOver.menu, gameOver.copyCode }));
            list.Add(("pause", paused.resume, new Selectable[] { paused.resume, paused.controls, paused.sound, paused.menu }));
            list.Add(("controls", paused.gamePad, new Selectable[] { paused.gamePad, paused.touch, paused.tilt, paused.controlsBack }));
            list.Add(("sound", paused.soundSwitch, new Selectable[] { paused.soundSwitch, paused.musicSwitch, paused.soundBack }));
            return list;
        }
    }

    /// <summary>Creates the run's canvases as scene roots and hands every widget to the run's display.</summary>
    public static void Build(KelGameController controller) => Create(controller);

    /// <param name="goesOn">False for a run apart from the levels (daily, challenge): its win offers no next level.</param>
    /// <param name="scoreToBeat">A challenge's score to beat, shown on the display.</param>
    /// <param name="daily">Today's best on the tube of the day, for a daily run.</param>
    public static Screens Create(KelGameController controller, bool goesOn = true, int? scoreToBeat = null, int? daily = null)
    {
        var s = new Screens();
        (s.hud, s.banner, s.pause) = RunHud.Build(controller);
        if (scoreToBeat != null) RunHud.ScoreToBeat(s.hud, scoreToBeat.Value);
        if (daily != null) RunHud.DailyTag(s.hud, daily.Value);
        s.win = RunMenus.BuildWin(controller, goesOn && HasNextLevel());
        s.gameOver = RunMenus.BuildGameOver(controller);
        s.paused = RunMenus.BuildPause(controller);
        ControllerNotice.Build(s.paused.canvas, controller.state);
        s.cursor = GameKit.Cursor(s.paused.resume.sceneObject);

        World.Spawn(s.hud);
        World.Spawn(s.banner);
        World.Spawn(s.win.canvas);
        World.Spawn(s.gameOver.canvas);
        World.Spawn(s.paused.canvas);
        World.Spawn(s.cursor);
        return s;
    }

    /// <summary>The level after the current one exists; without a game state every level counts as having one.</summary>
    static bool HasNextLevel()
    {
        var gm = Game_Manager.instance;
        if (!Alive.Is(gm)) return true;
        return gm.dificult + 1 < gm.levels.Count;
    }
}
