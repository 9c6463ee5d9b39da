/*
 * Builds the first-start notice as an overlay of its own and keeps its root and two buttons on the
 * menu. ACCEPT and QUIT only call into menu.tools, which must be set by then. The overlay starts
 * active only while gm.disclaimer is false, so true there means already accepted.
 */
using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>The first-start disclaimer, over everything until accepted.</summary>
public static partial class KelMenuScene
{
    static void BuildDisclaimer(Menu menu, Game_Manager gm)
    {
        var tools = menu.tools;
        var (root, panel) = Overlay("Disclaimer", 40, DeepBackdrop, "Panel", new Vector2(860f, 420f), rim: Accent, inside: SafePanel);
        menu.disclaimer = root;
        Label("Title", panel, "BEFORE YOU PLAY", fontSize: TextSize.Title, color: Ink, anchor: Top, position: new Vector2(0f, -30f), size: new Vector2(800f, 56f), bold: true);
        string[] lines =
        {
            "This copy of Quillora shows simulated advertisements.",
            "No ad network is contacted and nothing is bought or sent.",
            "Your gold, vehicles and progress are kept on this computer.",
        };
        // Lines sit 46 apart, at -120, -166 and -212. The last one, about progress kept on this
        // computer, gets the accent colour by its index, so reordering the array moves the
        // highlight to other text.
        for (int i = 0; i < lines.Length; i++)
            Label("Line" + i, panel, lines[i], fontSize: TextSize.Body, color: i == 2 ? Accent : Ink, anchor: Top, position: new Vector2(0f, -120f - i * 46f), size: new Vector2(800f, 32f));
        var answers = ButtonRow(panel, -300f, new Vector2(260f, 76f), TextSize.Large,
            new RowButton("AcceptButton", "ACCEPT", Go, -150f, tools.AceptDisclaimer),
            new RowButton("QuitButton", "QUIT", Hot, 150f, tools.CancelDisclaimer));
        (menu.accept, menu.quit) = (answers[0], answers[1]);
        Grid(new Selectable[] { menu.accept, menu.quit });
        root.Add(new KelSelectButton { selectedButton = menu.accept.sceneObject });
        // Shown from the first frame until accepted; the game state keeps it so.
        root.SetActive(!gm.disclaimer);
    }
}
