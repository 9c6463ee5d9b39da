namespace Quillora.Game.Menus;

/// <summary>The back key of a scene: fades to the main menu. A gamepad player's back is the mapped cancel button, anyone else's is Escape.</summary>
public sealed class GoToMainMenu : Behaviour
{
    public const string MenuScene = SceneNames.KelMenu;

    protected override void OnFrame()
    {
        bool back = Game_Manager.instance.GamePad
            ? Input.GetKeyDown(Input_Manager.instance.CancelButton)
            : Input.GetKeyDown(KeyCode.Escape);
        if (back) LevelChanger.FadeOrLoad(MenuScene);
    }
}
