using Quillora.Game.Tests.Harness;

namespace Quillora.Game.Tests.Ads;

/// <summary>
/// The first scene of the game as far as ads go: game state, button mapping and the advertising
/// manager, over a fresh simulated network with quick loads.
/// </summary>
sealed class AdScene : IDisposable
{
    public readonly TestWorld world = new();
    public readonly SimulatedAdNetwork net;
    readonly IAdNetwork networkBefore = AdNetwork.current;
    public ADManager manager => ADManager.instance;
    public const float Load = 0.5f;

    public AdScene(Action<SimulatedAdNetwork>? configure = null, Action<ADManager>? setup = null, Action? extra = null)
    {
        net = new SimulatedAdNetwork { loadSeconds = Load, failLoads = false, interstitialCloseDelay = 3f, rewardSeconds = 5f };
        configure?.Invoke(net);
        AdNetwork.current = net;
        world.Boot("Menu", () =>
        {
            var state = new SceneObject("Game state");
            state.Add(new Game_Manager());
            World.Spawn(state);
            var mapping = new SceneObject("Mapping");
            mapping.Add(new Input_Manager().WithDefaultMapping());
            World.Spawn(mapping);
            var ads = new SceneObject("Ads");
            var m = ads.Add(new ADManager());
            setup?.Invoke(m);
            World.Spawn(ads);
            extra?.Invoke();
        });
    }

    /// <summary>Runs real seconds of frames.</summary>
    public void Wait(float seconds) => world.Step((int)MathF.Ceiling(seconds / TestWorld.Dt));

    /// <summary>Past the first loads.</summary>
    public AdScene Ready()
    {
        Wait(Load + 0.1f);
        return this;
    }

    public void Dispose()
    {
        AdNetwork.current = networkBefore;
        world.Dispose();
    }
}
