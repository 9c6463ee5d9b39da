using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>
/// Stands in for a scene that is not in the game yet: it says what is missing and goes back
/// to the main menu on any key, click or pad button, or by itself after a few seconds.
/// </summary>
public static class PlaceholderScene
{
    public const string BackTo = SceneNames.KelMenu;
    public const float BackAfterSeconds = 5f;
    /// <summary>The press that led here is still settling: keys count only after this.</summary>
    public const float IgnoreInputSeconds = 0.5f;

    public static void Register(string name, string whatIsMissing) => Scenes.Register(name, () => Build(name, whatIsMissing));

    public static void Build(string name, string whatIsMissing)
    {
        Fader.Spawn();
        var canvas = CanvasRoot("PlaceholderCanvas", 0);
        MenuBackdrop.Add(canvas);
        Label("Title", canvas, "COMING SOON", fontSize: TextSize.Headline, color: Ink, anchor: Center, position: new Vector2(0f, 150f), size: new Vector2(1000f, 90f), bold: true).outline = Hot;
        Label("Missing", canvas, whatIsMissing, fontSize: TextSize.Heading, color: Accent, anchor: Center, position: new Vector2(0f, 60f), size: new Vector2(1100f, 80f));
        var countdown = Label("Countdown", canvas, "", fontSize: TextSize.Body, color: Dim, anchor: Center, position: new Vector2(0f, -10f), size: new Vector2(900f, 30f));

        var back = new PlaceholderBack { countdown = countdown };
        var button = MakeButton("BackButton", canvas, "BACK TO MENU", color: Accent, anchor: Center, position: new Vector2(0f, -110f), size: new Vector2(380f, 80f), onClick: back.GoBack, fontSize: TextSize.Large);
        Links(button, null, null, null, null);
        canvas.Add(back);
        canvas.Add(new KelSelectButton { selectedButton = button.sceneObject });
        World.Spawn(canvas);
        World.Spawn(GameKit.Cursor(button.sceneObject));
    }

    /// <summary>Leaves once, on the first key, click or pad button, or when the wait runs out.</summary>
    sealed class PlaceholderBack : Behaviour
    {
        public Text? countdown;
        float time;
        int shown = -1;
        bool leaving;

        protected override void OnFrame()
        {
            if (leaving) return;
            // Counted unscaled: a run left from its pause screen may have stopped the clock.
            time += Clock.unscaledDt;
            int left = Math.Max(1, (int)MathF.Ceiling(BackAfterSeconds - time));
            if (countdown != null && left != shown)
            {
                shown = left;
                countdown.text = $"Back to the menu in {left} s, or press any key";
            }
            if (time >= BackAfterSeconds || (time >= IgnoreInputSeconds && Input.AnyKeyDown() != KeyCode.None)) GoBack();
        }

        public void GoBack()
        {
            if (leaving) return;
            leaving = true;
            LevelChanger.FadeOrLoad(BackTo);
        }
    }
}
