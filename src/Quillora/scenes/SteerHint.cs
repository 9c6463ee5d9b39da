using System.Numerics;
using Quillora.Content;
using static Quillora.SceneData.UiKit;

namespace Quillora.SceneData;

/// <summary>
/// The first run of a fresh store says how to steer while it starts, then never again: a new
/// player otherwise meets the first wall before finding the keys.
/// </summary>
public sealed class SteerHint : Behaviour
{
    public const float ShowSeconds = 5f;
    const float FadeSeconds = 0.6f;

    public const string KeysAndPad = "STEER: LEFT / RIGHT, A / D, THE LEFT STICK,\nOR HOLD THE MOUSE ON THE LEFT OR RIGHT HALF";
    public const string MouseOrStick = "STEER: MOVE THE MOUSE LEFT OR RIGHT, OR PUSH THE RIGHT STICK";

    public Text label = null!;
    public Image plate = null!;
    float time;

    /// <summary>A label on a dark plate in the run's display; it shows itself when the store has never shown it.</summary>
    public static void Build(SceneObject hud)
    {
        var o = Node("SteerHint", hud, Center, new Vector2(0f, -140f), new Vector2(860f, 96f));
        var plate = AddImage(o, Textures.RoundedPanel(), PanelFill.WithAlpha(0.8f));
        var label = Label("Text", o, KeysAndPad, 24f, Ink, Center, Vector2.Zero, new Vector2(840f, 84f), bold: true);
        o.Add(new SteerHint { label = label, plate = plate });
    }

    protected override void OnStart()
    {
        if (Prefs.GetInt(SaveKeys.SteerHintShown, 0) != 0) { sceneObject.SetActive(false); return; }
        Prefs.SetInt(SaveKeys.SteerHintShown, 1);
        var gm = Game_Manager.instance;
        label.text = Alive.Is(gm) && gm.tilt ? MouseOrStick : KeysAndPad;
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
