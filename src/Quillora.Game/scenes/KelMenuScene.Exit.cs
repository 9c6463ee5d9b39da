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
        var e = menu.exitQuestion = new Exit();
        var (window, panel, _) = Window("ExitWindow", parent, new Vector2(640f, 320f), "LEAVE THE GAME?", Hot, pops: true);
        e.window = window;
        Label("Line", panel, "Your progress stays saved on this computer.", TextSize.Body, Dim, Top, new Vector2(0f, -100f), new Vector2(580f, 28f));
        e.yes = MakeButton("YesButton", panel, "YES", Hot, Top, new Vector2(-130f, -206f), new Vector2(220f, 72f), tools.ExitGame, TextSize.Heading);
        e.no = MakeButton("NoButton", panel, "NO", Go, Top, new Vector2(130f, -206f), new Vector2(220f, 72f), tools.CloseActual, TextSize.Heading);
        Grid(new Selectable[] { e.yes, e.no });
        window.Add(new SelectGamepadCursor { selectButton = e.no.sceneObject });
        Opens(tools, menu.exit, window);
    }
}
