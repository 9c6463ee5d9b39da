/*
 * Builds the question asked before the game is left, a window with YES and NO. BuildExit stores
 * the window and both buttons in menu.exitQuestion and ties the window to the menu's exit button,
 * so menu.tools and menu.exit must be set before it runs.
 */
using System.Numerics;
using Kelvane;
using static Quillora.SceneData.UiKit;

namespace Quillora.SceneData;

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
        // Stored on the menu at once; Build later hands its window to MenuTools as exitWindow.
        var e = menu.exitQuestion = new Exit();
        var (window, panel, _) = Window("ExitWindow", parent, new Vector2(640f, 320f), "LEAVE THE GAME?", Hot, pops: true);
        e.window = window;
        Label("Line", panel, "Your progress stays saved on this computer.", fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(0f, -100f), size: new Vector2(580f, 28f));
        e.yes = MakeButton("YesButton", panel, "YES", color: Hot, anchor: Top, position: new Vector2(-130f, -206f), size: new Vector2(220f, 72f), onClick: tools.ExitGame, fontSize: TextSize.Heading);
        e.no = MakeButton("NoButton", panel, "NO", color: Go, anchor: Top, position: new Vector2(130f, -206f), size: new Vector2(220f, 72f), onClick: tools.CloseActual, fontSize: TextSize.Heading);
        Grid(new Selectable[] { e.yes, e.no });
        // The cursor is pointed at NO, the answer that keeps the game running.
        window.Add(new SelectGamepadCursor { selectButton = e.no.sceneObject });
        Opens(tools, menu.exit, window);
    }
}
