using Kelvane;
using Quillora.Game.Tests.Harness;
using Quillora.SceneData;

namespace Quillora.Game.Tests.RunScenes;

/// <summary>Boots the game as a process does (splash, then the run) at a chosen level.</summary>
public sealed class RunFixture : IDisposable
{
    public readonly TestWorld world;
    readonly LaunchOptions saved = LaunchOptions.current;

    /// <param name="beforeBoot">Runs on the fresh engine before the game starts (a store on disk, saved values).</param>
    public RunFixture(int level, bool autopilot, int seed = 1234, string scene = Level1Scene.Name, Action? beforeBoot = null)
    {
        world = new TestWorld(seed);
        beforeBoot?.Invoke();
        LaunchOptions.current = new LaunchOptions { level = level, autopilot = autopilot, headless = true, scene = scene };
        Autopilot.Device.steer = 0;
        Autopilot.Device.inner = world.input;
        if (autopilot) world.host.input = Autopilot.Device;
        Scenes.Register(Level1Scene.Name, () => Level1Scene.Build());
        RunStages.Register();
        world.Boot(SplashScene.Name, SplashScene.Build);
        world.Step();
    }

    public KelGameController Run => KelGameController.instance!;

    /// <summary>Steps until the run is won or lost (plus a moment) or the budget runs out; returns frames run.</summary>
    public int PlayOut(int maxFrames)
    {
        int i = 0;
        for (; i < maxFrames; i++)
        {
            world.Step();
            if (Autopilot.RunEnded()) break;
        }
        return i;
    }

    public void Dispose()
    {
        LaunchOptions.current = saved;
        Autopilot.Device.steer = 0;
        Autopilot.Device.inner = null;
        Quillora.Simulation.finished = null;
        world.Dispose();
    }
}
