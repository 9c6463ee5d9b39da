using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>The GAMEPAD BUTTONS window, its prompt for a new button and the notice of a refused one.</summary>
public static partial class KelMenuScene
{
    public sealed class Remap
    {
        public SceneObject window = null!;
        /// <summary>Accept, cancel, steer right, steer left: the slots 1 to 4.</summary>
        public Button[] slots = null!;
        public Button test = null!, back = null!;
        /// <summary>PAD FACES: follows the pad's name, or a family chosen by hand.</summary>
        public Button faces = null!;
        public Text facesLine = null!;
    }

    /// <summary>One slot's row: its action (the caption is the action's) and the pad button it names now.</summary>
    sealed record SlotRow(GameAction action, string padName)
    {
        public string caption => Actions.Row(action).caption;
        public int slot => Actions.Row(action).padSlot;
    }

    static readonly SlotRow[] SlotRows =
    {
        new(GameAction.PadAccept, "{pad accept}"),
        new(GameAction.PadCancel, "{pad cancel}"),
        new(GameAction.PadRight, "{pad right}"),
        new(GameAction.PadLeft, "{pad left}"),
    };

    static void BuildRemap(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        var r = menu.remap = new Remap();
        var (window, panel, _) = Window("RemapWindow", parent, new Vector2(780f, 620f), "GAMEPAD BUTTONS", pops: true);
        r.window = window;
        Opens(tools, menu.window.gamepadButtons, window);
        PromptText.On(Label("Hint", panel, "", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -86f), size: new Vector2(750f, 26f)),
            "{accept}: choose a slot, then its new button  ·  {cancel}: back");

        r.slots = new Button[SlotRows.Length];
        var names = new Text[SlotRows.Length];
        for (int i = 0; i < SlotRows.Length; i++)
        {
            int slot = SlotRows[i].slot;
            float y = -128f - i * 72f;
            Label("Caption" + slot, panel, SlotRows[i].caption, fontSize: TextSize.Heading, color: Ink, anchor: Top, position: new Vector2(-190f, y + 6f), size: new Vector2(300f, 40f), alignment: TextAnchor.MiddleLeft, bold: true);
            PromptText.On(Label("PadName" + slot, panel, "", fontSize: TextSize.Hint, color: Gold, anchor: Top, position: new Vector2(-190f, y - 32f), size: new Vector2(300f, 24f), alignment: TextAnchor.MiddleLeft, bold: true), SlotRows[i].padName);
            var button = r.slots[i] = MakeButton("RemapButton" + slot, panel, "", color: Accent, anchor: Top, position: new Vector2(150f, y), size: new Vector2(360f, 64f), onClick: null);
            names[i] = Fill("Name", button.sceneObject, 12f).Add(new Text { fontSize = TextSize.Body, color = Ink, bold = true, outline = Outline, raycastTarget = false });
            button.onClick.AddListener(() =>
            {
                tools.OpenWindow(menu.prompt);
                tools.AddButton(button.sceneObject);
                menu.mappingText.Index(slot);
                tools.SelectInput(slot);
            });
        }
        panel.Add(new ChangeInputsText { altRight = names[2], altLeft = names[3] });
        panel.Add(new PlainSlotNames { accept = names[0], cancel = names[1] });
        // The window's settings as declared, in the slots' columns (one today: the pad's faces).
        var faces = (Choice)GameSettings.In(SettingPlace.GamepadButtons)[0];
        Label("FacesCaption", panel, faces.caption, fontSize: TextSize.Heading, color: Ink, anchor: Top, position: new Vector2(-190f, -410f), size: new Vector2(300f, 40f), alignment: TextAnchor.MiddleLeft, bold: true);
        r.faces = MakeButton(faces.name, panel, "", color: Accent, anchor: Top, position: new Vector2(150f, -410f), size: new Vector2(360f, 64f), onClick: faces.next);
        var facesName = Fill("Name", r.faces.sceneObject, 12f).Add(new Text { fontSize = TextSize.Body, color = Ink, bold = true, outline = Outline, raycastTarget = false });
        r.facesLine = Label("FacesLine", panel, "", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -482f), size: new Vector2(740f, 24f));
        panel.Add(new FacesText { setting = faces, choice = facesName, line = r.facesLine });
        Label("Rule", panel, "The steering buttons cannot be the accept or cancel button", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -510f), size: new Vector2(700f, 24f));

        r.test = MakeButton("TestButton", panel, "TEST ALL", color: Accent, anchor: Top, position: new Vector2(-140f, -542f), size: new Vector2(240f, 62f),
            onClick: () => LevelChanger.FadeOrLoad(TestInputMappingScene.Name), fontSize: TextSize.Heading);
        r.back = MakeButton("BackButton", panel, "BACK", color: Hot, anchor: Top, position: new Vector2(140f, -542f), size: new Vector2(240f, 62f), onClick: () => tools.closeWindow(window), fontSize: TextSize.Heading);
        Chain(r.slots[0], r.slots[1], r.slots[2], r.slots[3], r.faces, r.back);
        Links(r.back, r.faces, null, r.test, null);
        Links(r.test, r.faces, null, null, r.back);
        window.Add(new SelectGamepadCursor { selectButton = r.slots[0].sceneObject });
    }

    /// <summary>The faces the prompts use, and what the pad in hand says about itself.</summary>
    sealed class FacesText : Behaviour
    {
        public Choice setting = null!;
        public Text? choice, line;
        int shownKey = -1;
        PadFamily? shownDetected;
        string? shownName;

        protected override void OnFrame()
        {
            int key = setting.valueKey();
            var detected = PadFaces.detected;
            var name = Input.gamepadName;
            if (key == shownKey && detected == shownDetected && ReferenceEquals(name, shownName)) return;
            (shownKey, shownDetected, shownName) = (key, detected, name);
            if (choice != null) choice.text = setting.valueText(key);
            if (line != null)
                line.text = name.Length == 0 ? "No pad named: AUTO shows the usual A B X Y"
                    : "Your pad: \u201C" + Shorten(name) + "\u201D, " + PadFaces.Title(detected ?? PadFamily.Generic);
        }

        static string Shorten(string name) => name.Length <= 30 ? name : name[..29] + "\u2026";
    }

    /// <summary>The prompt's slot as mapped now: the pad's own mark beside the stored name.</summary>
    sealed class SlotNow : Behaviour
    {
        public MappingText? slot;
        public Text? line;
        string? shownName;
        int shownStamp = -1, shownIndex = -1;

        protected override void OnFrame()
        {
            if (slot == null || line == null) return;
            var name = ActionMap.PadField(slot.index);
            int stamp = Prompts.Stamp();
            if (ReferenceEquals(name, shownName) && stamp == shownStamp && slot.index == shownIndex) return;
            (shownName, shownStamp, shownIndex) = (name, stamp, slot.index);
            line.text = Actions.PadSlot(slot.index) == null ? "" : "Now: " + Prompts.PadButton(name) + (name.Length > 0 ? "  (" + name + ")" : "");
        }
    }

    /// <summary>Shows the accept and cancel buttons as they are mapped now.</summary>
    sealed class PlainSlotNames : Behaviour
    {
        public Text? accept, cancel;

        protected override void OnFrame()
        {
            var mapping = Input_Manager.instance;
            if (accept != null) accept.text = mapping.AcceptButton;
            if (cancel != null) cancel.text = mapping.CancelButton;
        }
    }

    static void BuildPrompt(Menu menu, SceneObject parent)
    {
        var (prompt, panel, _) = Window("PromptWindow", parent, new Vector2(720f, 330f), "NEW BUTTON", Gold, pops: true);
        menu.prompt = prompt;
        var label = Label("Prompt", panel, "", fontSize: TextSize.Heading, color: Gold, anchor: Top, position: new Vector2(0f, -110f), size: new Vector2(680f, 40f), bold: true);
        menu.mappingText = label.sceneObject.Add(new MappingText());
        var now = Label("Now", panel, "", fontSize: TextSize.Hint, color: Ink, anchor: Top, position: new Vector2(0f, -208f), size: new Vector2(680f, 26f));
        panel.Add(new SlotNow { slot = menu.mappingText, line = now });
        Label("Hint", panel, "Press a button on the gamepad  ·  Esc to give up", fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -176f), size: new Vector2(680f, 26f));
        // Without it a player on the mouse alone could not leave the prompt.
        menu.giveUp = MakeButton("GiveUpButton", panel, "GIVE UP", color: Hot, anchor: Top, position: new Vector2(0f, -254f), size: new Vector2(220f, 60f), onClick: () => GiveUp(menu.tools), fontSize: TextSize.Body);
        Links(menu.giveUp, null, null, null, null);
        menu.prompt.Add(new PromptDropsPendingCapture());
        menu.prompt.Add(new NoCursorBeneath());
    }

    /// <summary>GIVE UP: what Escape does on the prompt, before the capture starts or while it waits.</summary>
    static void GiveUp(MenuTools tools)
    {
        var mapping = Input_Manager.instance;
        if (mapping.index > 0)
        {
            mapping.index = 0;
            mapping.AbortCapture();
        }
        // A button already taken closes the prompt by itself.
        else if (!mapping.isChanging) tools.CloseActual();
    }

    /// <summary>
    /// The cursor stays off the prompt (its GIVE UP is for the mouse): while it shows, a lost cursor is not
    /// brought back onto the menu under it, or an arrow and Enter would press PLAY behind the prompt.
    /// </summary>
    sealed class NoCursorBeneath : Behaviour
    {
        SceneObject? first;

        protected override void OnEnabled()
        {
            first = EventSystem.firstSelected;
            EventSystem.firstSelected = null;
        }

        protected override void OnDisabled()
        {
            if (EventSystem.firstSelected == null) EventSystem.firstSelected = first;
        }
    }

    /// <summary>
    /// The prompt closed (Escape) in the half second before its capture started: that capture is
    /// dropped, or it would run unseen, take the next pad button and close the window beneath.
    /// </summary>
    sealed class PromptDropsPendingCapture : Behaviour
    {
        protected override void OnDisabled()
        {
            var mapping = Input_Manager.instance;
            var tools = MenuTools.instance;
            if (Alive.Is(tools) && Alive.Is(mapping) && mapping.index == 0 && !mapping.isChanging) tools.StopAllRoutines();
        }
    }

    /// <summary>"Already in use": shown over the prompt by a refused button, gone by itself.</summary>
    static void BuildNotice(Menu menu)
    {
        var root = menu.notice = CanvasRoot("AlreadyInUse", 30);
        var safe = SafePanel(root);
        var panel = Panel("Panel", safe, anchor: Top, position: new Vector2(0f, -36f), size: new Vector2(820f, 92f), rim: Hot);
        Label("Line", panel, "Already in use: accept and cancel keep that button", fontSize: TextSize.Heading, color: Ink, anchor: Center, position: Vector2.Zero, size: new Vector2(780f, 40f), bold: true);
        root.Add(new DeactivateWhenShown());
        // A passing notice over whatever the screen shows.
        root.Add(new LayoutOverlay());
        Hidden(root);
    }
}
