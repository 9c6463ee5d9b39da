using System.Numerics;
using Kelvane;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.SceneData;

/// <summary>
/// A second game started on a data folder another one holds: it says so and ends on any key,
/// click or pad button, touching none of the folder's files.
/// </summary>
public static class AlreadyRunningScene
{
    public const string Name = "AlreadyRunning";
    /// <summary>The exit code of a game that found its data folder held.</summary>
    public const int ExitCode = 5;
    public const string Title = "Quillora is already running";
    /// <summary>The press that started the game may still be down: keys count only after this.</summary>
    public const float IgnoreInputSeconds = 0.5f;
    /// <summary>How much of the folder's path the screen shows.</summary>
    public const int FolderBytes = 90;

    /// <summary>The folder the other game holds.</summary>
    public static string folder = "";

    /// <summary>The one line for standard error.</summary>
    public static string Line(string dataFolder) =>
        $"{Title}: another game holds the data folder {Log.Escape(dataFolder, 400)}. Close it first, or give this one another --data-dir.";

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build()
    {
        // The pad's buttons and the cursor read the mapping; no other of the game's objects is made.
        var mapping = new SceneObject("InputManager");
        mapping.Add(new Input_Manager().WithDefaultMapping());
        World.Spawn(mapping);
        var canvas = CanvasRoot("AlreadyRunningCanvas", 0);
        MenuBackdrop.Add(canvas);
        var panel = Panel("Panel", canvas, anchor: Center, position: Vector2.Zero, size: new Vector2(1000f, 380f), rim: Hot);
        Label("Title", panel, Title.ToUpperInvariant(), fontSize: TextSize.Title, color: Ink, anchor: Top, position: new Vector2(0f, -34f), size: new Vector2(940f, 56f), bold: true);
        Label("Line0", panel, "Another Quillora game has this data folder open:", fontSize: TextSize.Body, color: Ink, anchor: Top, position: new Vector2(0f, -118f), size: new Vector2(940f, 32f));
        Label("Folder", panel, Log.Escape(folder, FolderBytes), fontSize: TextSize.Body, color: Accent, anchor: Top, position: new Vector2(0f, -156f), size: new Vector2(940f, 32f));
        Label("Line1", panel, "Close it first, or start this one with another --data-dir.", fontSize: TextSize.Body, color: Ink, anchor: Top, position: new Vector2(0f, -194f), size: new Vector2(940f, 32f));
        var leave = new Leave();
        var button = MakeButton("CloseButton", panel, "CLOSE", color: Hot, anchor: Bottom, position: new Vector2(0f, 36f), size: new Vector2(300f, 76f), onClick: leave.Go, fontSize: TextSize.Large);
        Links(button, null, null, null, null);
        canvas.Add(leave);
        canvas.Add(new KelSelectButton { selectedButton = button.sceneObject });
        World.Spawn(canvas);
        World.Spawn(GameKit.Cursor(button.sceneObject));
    }

    /// <summary>Ends the game once, on the first key, click or pad button.</summary>
    sealed class Leave : Behaviour
    {
        float time;
        bool gone;

        protected override void OnFrame()
        {
            time += Clock.unscaledDt;
            if (time >= IgnoreInputSeconds && Input.AnyKeyDown() != KeyCode.None) Go();
        }

        public void Go()
        {
            if (gone) return;
            gone = true;
            Application.Quit();
        }
    }
}
