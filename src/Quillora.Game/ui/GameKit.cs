using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Ui;

/// <summary>The kit's parts as the game's screens use them, bound to the game's state, sounds and prompts.</summary>
public static class GameKit
{
    /// <summary>The player's gold, following the purse.</summary>
    public static Text Purse(SceneObject parent, Vector2 position) =>
        UiKit.Purse(parent, position, Textures.CoinIcon(), static () => Game_Manager.instance.money);

    /// <summary>A line of hints along the bottom edge, in the words of the device in hand.</summary>
    public static PromptText HintLine(SceneObject parent, string template) => PromptText.On(HintLabel(parent), template);

    /// <summary>The marks of the declared steps, each shown while its step is the chosen one.</summary>
    public static ChosenMarks Marks(Step[] steps, params SceneObject?[] marks)
    {
        var shown = new ChosenMarks();
        for (int i = 0; i < steps.Length && i < marks.Length; i++) shown.marks.Add((marks[i], steps[i].chosen));
        return shown;
    }

    /// <summary>The cursor manager with its tick; the stick brings a lost cursor back to <paramref name="first"/>.</summary>
    public static SceneObject Cursor(SceneObject first)
    {
        var o = new SceneObject("GamepadCursor");
        var tick = o.Add(new AudioSource { volume = 0.6f });
        o.Add(new GamePadButton_Manager { source = tick, sound = Sounds.Cursor });
        o.Add(new TickFollowsSoundSwitch { source = tick });
        EventSystem.firstSelected = first;
        return o;
    }

    /// <summary>The cursor tick is an interface sound: it goes quiet with the sound switch.</summary>
    sealed class TickFollowsSoundSwitch : Behaviour
    {
        public AudioSource? source;

        protected override void OnFrame()
        {
            var gm = Game_Manager.instance;
            if (source != null && Alive.Is(gm)) source.mute = gm.muteSound;
        }
    }
}
