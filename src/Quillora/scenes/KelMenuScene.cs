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

    public static void Register() => Scenes.Register(Name, () => Build());

    public sealed class Menu
    {
        public SceneObject canvas = null!;
        public Button play = null!, quit = null!;
    }

    public static Menu Build()
    {
        var menu = new Menu();
        var canvas = menu.canvas = CanvasRoot("MenuCanvas", 0);
        MenuBackdrop.Add(canvas);

        var title = Label("Title", canvas, "QUILLORA", 124f, Ink, Center, new Vector2(0f, 150f), new Vector2(1000f, 150f), bold: true);
        title.outline = Hot;
        Label("Tagline", canvas, "RACE THE TUBE", 28f, Accent, Center, new Vector2(0f, 62f), new Vector2(600f, 36f), bold: true);

        menu.play = MakeButton("PlayButton", canvas, "PLAY", Go, Center, new Vector2(0f, -80f), new Vector2(360f, 92f), Play, 42f);
        menu.quit = MakeButton("QuitButton", canvas, "QUIT", Hot, Center, new Vector2(0f, -190f), new Vector2(360f, 76f), Application.Quit, 32f);
        Column(menu.play, menu.quit);

        canvas.Add(new KelSelectButton { selectedButton = menu.play.sceneObject });
        World.Spawn(canvas);
        World.Spawn(RunScreens.Cursor(menu.play.sceneObject));
        return menu;
    }

    /// <summary>Starts the first level.</summary>
    public static void Play()
    {
        var gm = Game_Manager.instance;
        if (Alive.Is(gm)) gm.dificult = 0;
        Scenes.Load(FirstLevelScene);
    }
}
