using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Progression;

/// <summary>The game's own scenes over a store set up first: the splash makes the game state, then a scene is opened.</summary>
public sealed class ProgressionWorld : IDisposable
{
    public readonly TestWorld world = new();

    public ProgressionWorld(Action? store = null)
    {
        // A store past its first start, with vehicle 0 owned and selected: the first start writes every key over.
        Prefs.SetInt(SaveKeys.FirstTimeEnterGame, 1);
        Prefs.SetInt(SaveKeys.VehicleSelected(0), 1);
        Prefs.SetInt(SaveKeys.VehicleOwned(0), 1);
        store?.Invoke();
        GameScenes.RegisterAll(new BootOptions { scene = SplashScene.Name });
        world.host.Boot(SplashScene.Name);
    }

    public Game_Manager State => Game_Manager.instance;

    /// <summary>Loads a scene at the end of a frame, as the game does, and runs its first frame.</summary>
    public void Open(string scene)
    {
        Scenes.Load(scene);
        world.Step(2);
    }

    public void Step(int frames = 1) => world.Step(frames);
    public void Press(KeyCode key) => world.Press(key);

    /// <summary>Frames until a fade asked for now has loaded its scene.</summary>
    public static int FadeFrames => (int)MathF.Ceiling(Fader.FadeOutSeconds / TestWorld.Dt) + 3;

    /// <summary>Holds a key for some frames, then lets it go.</summary>
    public void Hold(KeyCode key, int frames)
    {
        world.input.Hold(key);
        world.Step(frames);
        world.input.Release(key);
    }

    public void Dispose()
    {
        world.Dispose();
    }
}
