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

    /// <summary>The chosen look over a row of buttons, one for each step of a setting, in its order.</summary>
    public static ChosenLook Chosen(Step[] steps, IReadOnlyList<Button> buttons)
    {
        var look = new ChosenLook();
        for (int i = 0; i < steps.Length && i < buttons.Count; i++) look.choices.Add((buttons[i], steps[i].chosen));
        return look;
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
