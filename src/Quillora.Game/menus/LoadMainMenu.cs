using System.Collections;

namespace Quillora.Game.Menus;

/// <summary>The splash: told to go on (by its title animation or a press), it waits a moment and loads the next scene.</summary>
public sealed class LoadMainMenu : Behaviour
{
    Animator anim = null!;
    string loadScene = "";
    float timeToLoad = 1f;

    public LoadMainMenu() { }
    public LoadMainMenu(string loadScene) { this.loadScene = loadScene; }

    protected override void OnCreate() => anim = sceneObject.GetComponent<Animator>()!;

    protected override void OnStart() => anim.Play(anim.defaultState);

    public void NextScene() => StartRoutine(Load());

    IEnumerator Load()
    {
        yield return new WaitSeconds(timeToLoad);
        Scenes.Load(loadScene);
    }
}
