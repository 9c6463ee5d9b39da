namespace Quillora.Game.Unattached;

/// <summary>The back key of a scene: fades to the main menu. A gamepad player's back is the mapped cancel button, anyone else's is Escape, the cancel keys or the right mouse button.</summary>
public sealed class GoToMainMenu : Behaviour
{
    public const string MenuScene = SceneNames.KelMenu;

    protected override void OnFrame()
    {
        bool back = Game_Manager.instance.GamePad
            ? Actions.Down(GameAction.PadCancel)
            : Actions.KeyBackDown();
        if (back) LevelChanger.FadeOrLoad(MenuScene);
    }
}
