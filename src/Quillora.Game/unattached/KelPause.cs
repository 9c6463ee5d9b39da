namespace Kelvane;

/// <summary>Stops game time and gives back the time scale that held before.</summary>
public class KelPause : Behaviour
{
    internal float prevTimeScale = 1f;
    public bool pauseOnStart = true;

    protected override void OnStart()
    {
        if (pauseOnStart) Pause();
    }

    public void Pause()
    {
        // A second pause must not remember the stopped clock as the one to go back to.
        if (Clock.timeScale != 0f) prevTimeScale = Clock.timeScale;
        Clock.timeScale = 0f;
    }

    public void Resume() => Clock.timeScale = prevTimeScale;
}
