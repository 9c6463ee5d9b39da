/*
 * Builds the main menu in code: backdrop, title, buttons with their navigation, and a second
 * canvas for the list of more games. Loading the scene runs Build, which spawns both canvases and
 * returns the parts to a direct caller. PLAY leads to Play, which loads the first level.
 */
using System.Numerics;
using Kelvane;
using Quillora.Content;
using static Quillora.SceneData.UiKit;

namespace Quillora.SceneData;

/// <summary>The title screen: the game's name, play and quit.</summary>
public static class KelMenuScene
{
    public const string Name = "KelMenu";
    public const string FirstLevelScene = "Level1";

    /// <summary>
    /// The lambda drops the Menu that Build returns.
    /// </summary>
    public static void Register() => Scenes.Register(Name, () => Build());

    public sealed class Menu
    {
        public SceneObject canvas = null!;
        public Button play = null!, moreGames = null!, share = null!, quit = null!;
        public MoreGamesWindow.Parts more = null!;
    }

    public static Menu Build()
    {
        var menu = new Menu();
        var canvas = menu.canvas = CanvasRoot("MenuCanvas", 0);
        MenuBackdrop.Add(canvas);

        var title = Label("Title", canvas, "QUILLORA", 124f, Ink, Center, new Vector2(0f, 150f), new Vector2(1000f, 150f), bold: true);
        title.outline = Hot;
        Label("Tagline", canvas, "RACE THE TUBE", 28f, Accent, Center, new Vector2(0f, 62f), new Vector2(600f, 36f), bold: true);

        menu.play = MakeButton("PlayButton", canvas, "PLAY", Go, Center, new Vector2(0f, -60f), new Vector2(360f, 84f), Play, 42f);
        menu.moreGames = MakeButton("MoreGamesButton", canvas, "MORE GAMES", Accent, Center, new Vector2(-92f, -150f), new Vector2(176f, 64f), () => { }, 22f);
        // This is the sharing helper, not the button; it has to exist first because its ShareGame
        // is the button's click action.
        var share = MenuShare.Add(canvas);
        menu.share = MakeButton("ShareButton", canvas, "SHARE", Gold, Center, new Vector2(92f, -150f), new Vector2(176f, 64f), share.ShareGame, 22f);
        menu.quit = MakeButton("QuitButton", canvas, "QUIT", Hot, Center, new Vector2(0f, -236f), new Vector2(360f, 68f), Application.Quit, 30f);
        // Navigation follows the layout, PLAY over the row of two over QUIT; PLAY and QUIT also
        // name each other, so the column closes into a ring.
        Links(menu.play, menu.quit, menu.moreGames, null, null);
        Row(menu.play, menu.quit, menu.moreGames, menu.share);
        Links(menu.quit, menu.moreGames, menu.play, null, null);

        // Until the menu has a window stack of its own, the list opens over the title and BACK closes it.
        var windows = CanvasRoot("MenuWindows", 10);
        var moreOpener = menu.moreGames.sceneObject;
        // The callback reads menu.more when BACK is pressed, by which time this assignment is
        // done. It hides the window, then returns the selection to the button that opened it.
        menu.more = MoreGamesWindow.Build(windows, () =>
        {
            menu.more.window.SetActive(false);
            UiSelection.Select(moreOpener, true);
        });
        // Added here because the window did not exist when the button was made with an empty
        // action.
        menu.moreGames.onClick.AddListener(() => menu.more.window.SetActive(true));
        World.Spawn(windows);

        canvas.Add(new KelSelectButton { selectedButton = menu.play.sceneObject });
        World.Spawn(canvas);
        World.Spawn(RunScreens.Cursor(menu.play.sceneObject));
        return menu;
    }

    /// <summary>Starts the first level.</summary>
    public static void Play()
    {
        var gm = Game_Manager.instance;
        // Without a live Game_Manager the reset is skipped and the level still loads.
        if (Alive.Is(gm)) gm.dificult = 0;
        Scenes.Load(FirstLevelScene);
    }
}
