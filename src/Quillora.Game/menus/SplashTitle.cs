using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

public static partial class SplashScene
{
    /// <summary>The title animation; its end tells the splash to go on.</summary>
    public const float TitleSeconds = 2.2f;
    /// <summary>The screen darkens while the splash waits its moment before the menu.</summary>
    public const float OutSeconds = 1f;
    /// <summary>A key still held from the moment the window opened does not skip the title.</summary>
    public const float SkipAfterSeconds = 0.25f;

    public static readonly string[] Tips =
    {
        "Steer with the arrow keys, A and D, or the left stick: roll round the tube, not across it",
        "Escape, P or the pad's Start button pauses a run",
        "Gold you pick up stays in your purse and buys new vehicles",
        "A shield carries you through walls and mines for a few seconds",
        "The clock slows the whole tube down for a moment",
    };

    static void BuildTitle()
    {
        Fader.Spawn();
        var canvas = CanvasRoot("SplashCanvas", 0);
        MenuBackdrop.Add(canvas);

        var title = Label("Title", canvas, "QUILLORA", fontSize: TextSize.Logo * 1.2f, color: Ink, anchor: Center, position: new Vector2(0f, 90f), size: new Vector2(1000f, 150f), bold: true);
        title.outline = Hot;
        var tagline = Label("Tagline", canvas, "RACE THE TUBE", fontSize: TextSize.Heading, color: Accent, anchor: Center, position: new Vector2(0f, 2f), size: new Vector2(600f, 36f), bold: true);

        // The version, small in a corner, so a player can say which build they have.
        Label("Version", canvas, "v" + AppVersion.Text, fontSize: TextSize.Hint, color: Dim, anchor: BottomRight, position: new Vector2(-70f, 24f), size: new Vector2(120f, 24f));

        var tip = Label("Tip", canvas, Tips[0], fontSize: TextSize.Body, color: Dim, anchor: Bottom, position: new Vector2(0f, 110f), size: new Vector2(1160f, 30f));
        tip.sceneObject.Add(new KelRandomText { textList = new List<string>(Tips) });
        var prompt = Label("Prompt", canvas, "", fontSize: TextSize.Hint, color: Accent, anchor: Bottom, position: new Vector2(0f, 50f), size: new Vector2(900f, 26f));
        PromptText.On(prompt, "{any}");

        var dark = AddImage(Fill("Dark", canvas), null, Backdrop.WithAlpha(0f));

        var animator = title.sceneObject.Add(new Animator());
        animator.AddState(new AnimClip("Title", TitleSeconds, (_, t) =>
        {
            float rise = Ease(t / 0.9f);
            Show(title, rise);
            Show(tagline, Ease((t - 0.6f) / 0.5f));
            Show(tip, Ease((t - 1f) / 0.5f));
            Show(prompt, Ease((t - 1.3f) / 0.5f));
        })
        { endEvent = nameof(LoadMainMenu.NextScene), next = "Out" });
        animator.AddState(new AnimClip("Out", OutSeconds, (_, t) => dark.color = dark.color.WithAlpha(Ease(t / OutSeconds))));
        animator.defaultState = "Title";
        var loader = title.sceneObject.Add(new LoadMainMenu(Next));

        canvas.Add(new SplashSkip { animator = animator, loader = loader });
        World.Spawn(canvas);
    }

    static float Ease(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    /// <summary>Fades a label in; a bold label's outline goes with it.</summary>
    static void Show(Text text, float a)
    {
        text.color = text.color.WithAlpha(a);
        if (text.bold) text.outline = text.outline.WithAlpha(a * 0.85f);
    }

    /// <summary>A key, a click or a pad button cuts the title short, once.</summary>
    sealed class SplashSkip : Behaviour
    {
        public Animator animator = null!;
        public LoadMainMenu loader = null!;
        float time;

        protected override void OnFrame()
        {
            time += Clock.dt;
            if (time < SkipAfterSeconds || !animator.IsInState("Title") || Input.AnyKeyDown() == KeyCode.None) return;
            animator.Play("Out");
            loader.NextScene();
        }
    }
}
