using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.RunScenes;

/// <summary>Boots the game as a process does (splash, then the run) at a chosen level.</summary>
public sealed class RunFixture : IDisposable
{
    public readonly TestWorld world;

    /// <param name="beforeBoot">Runs on the fresh world before the splash is built (a store as an earlier start left it).</param>
    public RunFixture(int level, bool autopilot, int seed = 1234, string scene = Level1Scene.Name, Action? beforeBoot = null)
    {
        world = new TestWorld(seed);
        beforeBoot?.Invoke();
        var boot = new BootOptions { level = level, autopilot = autopilot, scene = scene };
        Autopilot.Device.steer = 0;
        Autopilot.Device.inner = world.input;
        if (autopilot) world.host.input = Autopilot.Device;
        Level1Scene.Register(boot);
        RunStages.Register(boot);
        world.Boot(SplashScene.Name, () => SplashScene.Build(boot));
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
        Autopilot.Device.steer = 0;
        Autopilot.Device.inner = null;
        world.Dispose();
    }
}
