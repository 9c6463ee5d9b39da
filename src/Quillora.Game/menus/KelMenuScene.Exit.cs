/*
 * Asks for confirmation before the game closes. BuildExit hooks the window to the EXIT button, so
 * BuildMain must have made that button first. YES runs tools.ExitGame and NO runs
 * tools.CloseActual, and Build later reads the stored window from menu.exitQuestion to set
 * tools.exitWindow.
 */
using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>The question before the game closes.</summary>
public static partial class KelMenuScene
{
    public sealed class Exit
    {
        public SceneObject window = null!;
        public Button yes = null!, no = null!;
    }

    static void BuildExit(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        var e = menu.exitQuestion = new Exit();
        var (window, panel, _) = Window("ExitWindow", parent, new Vector2(640f, 320f), "LEAVE THE GAME?", Hot, pops: true);
        e.window = window;
        Label("Line", panel, "Your progress stays saved on this computer.", fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(0f, -100f), size: new Vector2(580f, 28f));
        var answers = ButtonRow(panel, -206f, new Vector2(220f, 72f), TextSize.Heading,
            new RowButton("YesButton", "YES", Hot, -130f, tools.ExitGame),
            new RowButton("NoButton", "NO", Go, 130f, tools.CloseActual));
        (e.yes, e.no) = (answers[0], answers[1]);
        Grid(new Selectable[] { e.yes, e.no });
        // The cursor starts on NO, so accept pressed straight after opening keeps the player in
        // the game.
        window.Add(new SelectGamepadCursor { selectButton = e.no.sceneObject });
        Opens(tools, menu.exit, window);
    }
}
