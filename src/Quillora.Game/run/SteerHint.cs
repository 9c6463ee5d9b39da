using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Run;

/// <summary>
/// The first run of a fresh store says how to steer while it starts, then never again: a new
/// player otherwise meets the first wall before finding the keys.
/// </summary>
public sealed class SteerHint : Behaviour
{
    public const float ShowSeconds = 5f;
    const float FadeSeconds = 0.6f;

    /// <summary>Worded for the device in hand and the control mode.</summary>
    public const string Template = "STEER: {steer}";

    public Text label = null!;
    public Image plate = null!;
    float time;

    /// <summary>
    /// A label on a dark plate along the foot of the run's display, under the vehicle and clear of
    /// the tube's middle, where the walls come from; it shows itself when the store has never shown it.
    /// </summary>
    public static void Build(SceneObject hud)
    {
        var o = Node("SteerHint", hud, Bottom, new Vector2(0f, 6f), new Vector2(860f, 44f));
        var plate = AddImage(o, Textures.RoundedPanel(), PanelFill.WithAlpha(0.8f));
        var label = Label("Text", o, "", fontSize: TextSize.Body, color: Ink, anchor: Center, position: Vector2.Zero, size: new Vector2(840f, 40f), bold: true);
        PromptText.On(label, Template);
        o.Add(new SteerHint { label = label, plate = plate });
    }

    protected override void OnStart()
    {
        if (Prefs.GetInt(SaveKeys.SteerHintShown, 0) != 0) { sceneObject.SetActive(false); return; }
        Prefs.SetInt(SaveKeys.SteerHintShown, 1);
    }

    protected override void OnFrame()
    {
        time += Clock.dt;
        float a = Math.Clamp((ShowSeconds - time) / FadeSeconds, 0f, 1f);
        label.color = label.color.WithAlpha(a);
        plate.color = plate.color.WithAlpha(0.8f * a);
        label.outline = label.outline.WithAlpha(Outline.a * a);
        if (time >= ShowSeconds) sceneObject.SetActive(false);
    }
}
