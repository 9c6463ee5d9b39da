
namespace Quillora.Game.Tests.State;

/// <summary>A scene holding a game state with the given vehicles and levels, and the tagged sound and music objects.</summary>
internal sealed class GameStateScene
{
    public Game_Manager gm = null!;
    public AudioSource sound = null!;
    public AudioSource music = null!;
    public SceneObject disclaimerPanel = null!;

    public static Action Build(GameStateScene into, int vehicles = 3, int levels = 5, bool withGameState = true)
    {
        return () =>
        {
            if (withGameState)
            {
                var state = new SceneObject("GameState");
                var gm = new Game_Manager { listOfObject = Vehicles(vehicles), levels = Levels(levels) };
                var panel = new SceneObject("Disclaimer");
                panel.SetActive(false);
                gm.disclaimerObject = panel;
                state.Add(gm);
                into.gm = gm;
                into.disclaimerPanel = panel;
                World.Spawn(panel);
                World.Spawn(state);
            }
            var sound = new SceneObject("Sound") { tag = "Sound" };
            into.sound = sound.Add(new AudioSource());
            var music = new SceneObject("Music") { tag = "Music" };
            into.music = music.Add(new AudioSource());
            World.Spawn(sound);
            World.Spawn(music);
        };
    }

    public static List<VehiclesToBuy> Vehicles(int n)
    {
        var list = new List<VehiclesToBuy>();
        for (int i = 0; i < n; i++) list.Add(new VehiclesToBuy { price = i * 100 });
        return list;
    }

    public static List<Game_Manager.LevelsInGame> Levels(int n)
    {
        var list = new List<Game_Manager.LevelsInGame>();
        for (int i = 0; i < n; i++) list.Add(new Game_Manager.LevelsInGame { level = i + 1 });
        return list;
    }
}

/// <summary>A preference file in a temporary folder, reopened as a new process would.</summary>
internal sealed class TempStore : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "quillora-state-" + Guid.NewGuid().ToString("N"));
    public string File => Path.Combine(folder, "prefs.txt");

    /// <summary>Opens the store from disk, forgetting what is in memory.</summary>
    public void Open() => Prefs.Open(File);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

internal static class RunStub
{
    /// <summary>Stands a run controller up as the instance without running its lifecycle.</summary>
    public static KelGameController Install(bool win, bool gameOver)
    {
        var c = new KelGameController { win = win, isGameOver = gameOver };
        new SceneObject("GameController").Add(c);
        KelGameController.instance = c;
        return c;
    }
}
