/*
 * Builds the keyboard window from Actions.KeyRows and keeps its labels in step with the key
 * bindings. BuildKeys lays the rows out in two columns, links them for the cursor and stores the
 * widgets in menu.keys. A click on a slot only starts the shared KeyCapture; KeysText, polling
 * each frame, then writes the slot names and the line below from the capture and
 * ActionMap.current. BuildSettings must run first, because the window is hooked to the keyboard
 * button made there.
 */
using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>The KEYBOARD window: every action with its two key slots, a slot waits for a key when chosen.</summary>
public static partial class KelMenuScene
{
    public sealed class KeysWindow
    {
        public SceneObject window = null!;
        /// <summary>Each action's two slot buttons, in the table's order.</summary>
        public readonly Dictionary<GameAction, Button[]> slots = new();
        /// <summary>
        /// Same keys and slot order as the buttons; KeysText writes through these, so every row
        /// needs an entry here.
        /// </summary>
        public readonly Dictionary<GameAction, Text[]> names = new();
        public Button reset = null!, back = null!;
        public KeyCapture capture = null!;
        public Text line = null!;
    }

    /// <summary>
    /// Heights run down from the panel's top edge, hence the negative start and the subtracted
    /// pitch.
    /// </summary>
    const float KeyRowTop = -132f, KeyRowPitch = 70f;
    static readonly Vector2 KeySlot = new(150f, 56f);

    static void BuildKeys(Menu menu, SceneObject parent)
    {
        var tools = menu.tools;
        var k = menu.keys = new KeysWindow();
        var rows = Actions.KeyRows.ToArray();
        // Rounds up, so the first column takes the odd row: 7 rows split into 4 and 3, and the
        // window is 132 + 4 * 70 + 128 = 540 high.
        int perColumn = (rows.Length + 1) / 2;
        // The window grows with the table: a new action needs no place of its own here.
        var (window, panel, _) = Window("KeysWindow", parent, new Vector2(1120f, -KeyRowTop + perColumn * KeyRowPitch + 128f), "KEYBOARD", pops: true);
        k.window = window;
        Opens(tools, menu.window.keyboard, window);
        Label("Rule", panel, "ESC always backs out of a menu, whatever is bound", fontSize: TextSize.Hint, color: Gold, anchor: Top, position: new Vector2(0f, -84f), size: new Vector2(1060f, 26f), bold: true);
        k.capture = panel.Add(new KeyCapture());

        // Two columns, in the table's order.
        var grid = new Button[rows.Length][];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            // With 7 rows, index 5 lands in column 1 at r = 1, so x = 275 and y = -132 - 70 =
            // -202.
            int column = i / perColumn, r = i % perColumn;
            float x = column == 0 ? -275f : 275f, y = KeyRowTop - r * KeyRowPitch;
            // Escape does these whatever their slots hold.
            Label("Caption" + row.id, panel, row.escapeToo ? row.caption + " + ESC" : row.caption, fontSize: TextSize.Body, color: Ink, anchor: Top, position: new Vector2(x - 165f, y), size: new Vector2(200f, KeySlot.Y), alignment: TextAnchor.MiddleLeft, bold: true);
            var buttons = new Button[ActionMap.Slots];
            var names = k.names[row.action] = new Text[ActionMap.Slots];
            for (int s = 0; s < ActionMap.Slots; s++)
            {
                // The click handler needs its own copy: a for loop's variable is shared by its
                // closures, so every button would otherwise pass the final value, ActionMap.Slots.
                int slot = s;
                var button = buttons[s] = MakeButton("Key" + row.id + (s + 1), panel, "", color: Accent, anchor: Top, position: new Vector2(x + 20f + s * 160f, y), size: KeySlot, onClick: () => k.capture.Begin(row.action, slot));
                names[s] = Fill("Name", button.sceneObject, 8f).Add(new Text { fontSize = TextSize.Body, color = Ink, bold = true, outline = Outline, raycastTarget = false });
            }
            k.slots[row.action] = grid[i] = buttons;
        }
        // One pitch below the longest column's last row: -412 for 7 rows, which puts the line at
        // -402 and the two buttons at -460.
        float below = KeyRowTop - perColumn * KeyRowPitch;
        k.line = Label("Line", panel, KeyCapture.IdleLine, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, below + 10f), size: new Vector2(1060f, 26f));
        k.reset = MakeButton("ResetKeysButton", panel, "RESET TO DEFAULTS", color: Accent, anchor: Top, position: new Vector2(-150f, below - 48f), size: new Vector2(320f, 60f), onClick: () =>
        {
            // The slot labels are not touched here; KeysText rewrites them once the map's version
            // moves.
            ActionMap.current.ResetToDefaults();
            k.capture.Clear();
        }, fontSize: TextSize.Body);
        k.back = MakeButton("BackButton", panel, "BACK", color: Hot, anchor: Top, position: new Vector2(150f, below - 48f), size: new Vector2(240f, 60f), onClick: () => tools.closeWindow(window), fontSize: TextSize.Heading);

        // Along a row from slot to slot and over into the other column; down each column to the buttons.
        for (int i = 0; i < rows.Length; i++)
        {
            int column = i / perColumn, r = i % perColumn;
            for (int s = 0; s < ActionMap.Slots; s++)
            {
                // Null outside the table or in the other column, so up and down never cross
                // columns: with 7 rows, index 4 is not below index 3.
                Button? At(int index) => index >= 0 && index < rows.Length && index / perColumn == column ? grid[index][s] : null;
                Button? left = s > 0 ? grid[i][s - 1] : column > 0 ? grid[i - perColumn][ActionMap.Slots - 1] : null;
                // The last slot of the left column leads to the first slot beside it. If the right
                // column is one row shorter, the bottom left row has no neighbour and the link
                // stays null.
                Button? right = s + 1 < ActionMap.Slots ? grid[i][s + 1] : column == 0 && i + perColumn < rows.Length ? grid[i + perColumn][0] : null;
                // Below a column's last row the cursor drops to the button on that side, RESET on
                // the left and BACK on the right.
                Links(grid[i][s], At(i - 1), At(i + 1) ?? (column == 0 ? k.reset : k.back), left, right);
            }
        }
        // Up from RESET returns to the left column's last row, up from BACK to the table's last
        // row. Both index the grid directly, so the table must hold at least one row.
        Links(k.reset, grid[perColumn - 1][ActionMap.Slots - 1], null, null, k.back);
        Links(k.back, grid[rows.Length - 1][0], null, k.reset, null);

        panel.Add(new KeysText { keys = k, rows = rows });
        window.Add(new ClearsOnOpen { capture = k.capture });
        window.Add(new SelectGamepadCursor { selectButton = grid[0][0].sceneObject });
    }

    /// <summary>The slots' keys, the slot that waits and the line under the rows, written when they change.</summary>
    sealed class KeysText : Behaviour
    {
        public KeysWindow keys = null!;
        public ActionRow[] rows = Array.Empty<ActionRow>();
        /// <summary>
        /// Versions last written; -1 means nothing has been written yet.
        /// </summary>
        int shownMap = -1, shownCapture = -1;

        protected override void OnFrame()
        {
            var map = ActionMap.current;
            var c = keys.capture;
            // Text is rewritten only when one of the two versions moves, so a change to a binding,
            // the pending slot or the countdown shows only if it also changes a version.
            if (map.version == shownMap && c.version == shownCapture) return;
            shownMap = map.version;
            shownCapture = c.version;
            foreach (var row in rows)
                for (int s = 0; s < ActionMap.Slots; s++)
                {
                    // With no capture pending the comparison against null is false, so every slot
                    // shows its key name.
                    bool waits = c.pending == row.action && c.pendingSlot == s;
                    var name = keys.names[row.action][s];
                    name.text = waits ? "KEY? " + c.countdown.ToString(System.Globalization.CultureInfo.InvariantCulture) : ActionMap.KeyName(map.Key(row.action, s));
                    name.color = waits ? Gold : Ink;
                }
            keys.line.text = c.pending is { } waiting ? KeyCapture.WaitLine(waiting, c.countdown) : c.line;
            // A waiting slot takes precedence over a refusal, matching the choice of text above.
            keys.line.color = c.pending != null ? Gold : c.refused ? Hot : Dim;
        }
    }

    /// <summary>Opened again, the window says how conflicts go rather than what happened last time.</summary>
    sealed class ClearsOnOpen : Behaviour
    {
        public KeyCapture? capture;

        protected override void OnEnabled() => capture?.Clear();
    }
}
