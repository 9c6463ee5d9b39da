using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Run;

/// <summary>Over the pause panel: the gamepad that steered went away, and how to carry on.</summary>
public sealed class ControllerNotice : Behaviour
{
    public const string Title = "CONTROLLER DISCONNECTED";
    public const string Hint = "Plug it back in, or play on with the keyboard or mouse  ·  {accept}: RESUME";

    public RunState run = null!;
    public SceneObject panel = null!;

    /// <summary>Adds the notice to the pause screen's canvas, above its panel.</summary>
    public static ControllerNotice Build(SceneObject pauseCanvas, RunState run)
    {
        var holder = Fill("ControllerNotice", pauseCanvas);
        var panel = Panel("Panel", holder, anchor: Top, position: new Vector2(0f, -12f), size: new Vector2(760f, 98f), rim: Hot);
        Label("Title", panel, Title, fontSize: TextSize.Heading, color: Hot, anchor: Top, position: new Vector2(0f, -10f), size: new Vector2(720f, 40f), bold: true);
        var hint = Label("Hint", panel, "", fontSize: TextSize.Hint, color: Ink, anchor: Top, position: new Vector2(0f, -56f), size: new Vector2(720f, 28f));
        PromptText.On(hint, Hint);
        // On a small window the hint's floor-sized line needs the panel wider.
        holder.Add(new CompactLayout()
            .Set(panel, new Vector2(0f, -12f), new Vector2(1100f, 98f))
            .Set(hint.sceneObject, new Vector2(0f, -56f), new Vector2(1060f, 28f)));
        var notice = holder.Add(new ControllerNotice { run = run, panel = panel });
        panel.SetActive(false);
        return notice;
    }

    protected override void OnFrame()
    {
        bool show = run != null && run.controllerLost;
        if (panel.active != show) panel.SetActive(show);
    }
}
