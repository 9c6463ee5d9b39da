using System.Collections;

namespace Kelvane;

/// <summary>
/// A button's way out: after a delay it opens a web address, fades to a named scene or fades
/// back into the current one, with an optional effect and sound at the press.
/// </summary>
public class KelLoadLevel : Behaviour
{
    public float loadDelay = 1f;
    public string urlName = "";
    public string levelName = "";
    public SceneObject? transitionEffect;
    public AudioClip? soundLoad;
    public string soundSourceTag = Tags.GameController;
    public SceneObject? soundSource;
    /// <summary>Told the address and whether it was handed to the browser, so a screen can say so.</summary>
    public Action<string, bool>? urlOpened;

    protected override void OnStart()
    {
        if (soundSource == null) soundSource = SceneObject.FindWithTag(soundSourceTag);
    }

    public void LoadURL() => Request(nameof(ExecuteLoadURL));
    public void LoadLevel() => Request(nameof(ExecuteLoadLevel));
    public void RestartLevel() => Request(nameof(ExecuteRestartLevel));

    void Request(string routine)
    {
        StartRoutine(routine);
        if (transitionEffect != null) World.Instantiate(transitionEffect, transitionEffect.transform.position, transitionEffect.transform.rotation);
        if (Alive.Is(soundSource) && soundLoad != null) soundSource!.GetComponent<AudioSource>()?.PlayOneShot(soundLoad);
    }

    public IEnumerator ExecuteLoadURL()
    {
        Clock.timeScale = 1f;
        yield return new WaitSeconds(loadDelay);
        // Only an absolute http or https address is handed on, as one argument to the opener.
        bool opened = Browser.OpenUrl(urlName);
        urlOpened?.Invoke(urlName, opened);
    }

    public IEnumerator ExecuteLoadLevel()
    {
        Clock.timeScale = 1f;
        yield return new WaitSeconds(loadDelay);
        LevelChanger.FadeOrLoad(levelName);
    }

    public IEnumerator ExecuteRestartLevel()
    {
        Clock.timeScale = 1f;
        yield return new WaitSeconds(loadDelay);
        LevelChanger.FadeOrLoad(Scenes.activeName);
    }
}
