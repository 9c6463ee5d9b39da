using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Ui;

/// <summary>
/// Remaps all four gamepad slots in turn: accept, cancel, steer right, steer left, then back to
/// the main menu. Escape or STOP leaves at once.
/// </summary>
public static class TestInputMappingScene
{
    public const string Name = SceneNames.TestInputMapping;

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build()
    {
        var canvas = CanvasRoot("TestInputCanvas", 0);
        MenuBackdrop.Add(canvas);
        var safe = Fill("SafeArea", canvas);
        safe.Add(new SafeArea());
        Label("Title", safe, "GAMEPAD BUTTONS", fontSize: TextSize.Headline, color: Ink, anchor: Top, position: new Vector2(0f, -70f), size: new Vector2(1100f, 80f), bold: true).outline = Hot;
        Label("Ask", safe, "Press the gamepad button for", fontSize: TextSize.Heading, color: Dim, anchor: Center, position: new Vector2(0f, 90f), size: new Vector2(1000f, 36f));
        var slot = Label("Slot", safe, "", fontSize: TextSize.Headline, color: Gold, anchor: Center, position: new Vector2(0f, 30f), size: new Vector2(1000f, 70f), bold: true);
        slot.sceneObject.Add(new TestInputMapping());
        var mapped = Label("Mapped", safe, "", fontSize: TextSize.Body, color: Ink, anchor: Center, position: new Vector2(0f, -70f), size: new Vector2(1000f, 120f));
        Label("Hint", safe, "Steering buttons cannot be accept or cancel  ·  Esc to stop", fontSize: TextSize.Hint, color: Dim, anchor: Bottom, position: new Vector2(0f, 40f), size: new Vector2(1100f, 28f));
        var sequence = canvas.Add(new SlotSequence { mapped = mapped });
        // Escape's twin, for a player on the mouse alone.
        MakeButton("StopButton", safe, "STOP", color: Hot, anchor: Bottom, position: new Vector2(0f, 84f), size: new Vector2(200f, 60f), onClick: sequence.Stop, fontSize: TextSize.Body);

        var sound = new SceneObject("Sound") { tag = Tags.Sound };
        sound.Add(new AudioSource());
        World.Spawn(canvas);
        World.Spawn(sound);
    }

    /// <summary>
    /// Moves the capture on to the next slot once the last one has closed, and finally asks for
    /// the way back (slot 5). Shows the mapping as it stands.
    /// </summary>
    sealed class SlotSequence : Behaviour
    {
        public Text? mapped;
        int slot = 1;

        /// <summary>Leaves for the menu with the slots captured so far, ending the capture under way.</summary>
        public void Stop()
        {
            var mapping = Input_Manager.instance;
            // Left running, the capture would keep the menu from answering accept and cancel.
            mapping.AbortCapture();
            mapping.index = slot = 5;
        }

        protected override void OnFrame()
        {
            var mapping = Input_Manager.instance;
            if (Input.GetKeyDown(Actions.Back)) Stop();
            // Once a capture has closed, the next slot; after the last, the way back.
            else if (mapping.index == 0 && !mapping.isChanging && slot < 5) mapping.index = ++slot;
            if (mapped != null)
                mapped.text = $"Accept: {mapping.AcceptButton}    Cancel: {mapping.CancelButton}\nSteer right: {mapping.altRightButton}    Steer left: {mapping.altLeftButton}";
        }
    }
}
