using System.Numerics;

namespace Quillora.Game.Tests.Harness;

/// <summary>A clean headless engine with scripted input for one test.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly ScriptedInput input = new();
    public readonly Host host;
    public const float Dt = 1f / 60f;

    public TestWorld(int seed = 1234)
    {
        // A new engine: nothing of the test before (objects, scenes, store, log, ads, share sheet, backends) is left.
        Host.ResetEngine();
        Log.ToConsole = false;
        Rng.Seed(seed);
        host = new Host(input);
    }

    /// <summary>Registers a scene under a name and builds it at once.</summary>
    public void Boot(string name, Action build)
    {
        Scenes.Register(name, build);
        host.Boot(name);
    }

    public void Step(int frames = 1, float dt = Dt) => host.Run(frames, dt);

    /// <summary>Steps past the moment in which a newly shown screen ignores input.</summary>
    public void Settle() => Step((int)MathF.Ceiling(EventSystem.SettleSeconds / Dt) + 1);

    /// <summary>Holds a key for one frame, then releases it for one frame.</summary>
    public void Press(KeyCode key, float dt = Dt)
    {
        input.Hold(key);
        host.Step(dt);
        input.Release(key);
        host.Step(dt);
    }

    public void Touch(Vector2? at) => input.SetTouch(at);

    public void Dispose() => Host.ResetEngine();
}
