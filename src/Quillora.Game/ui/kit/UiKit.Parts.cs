using System.Numerics;

namespace Quillora.Game.Ui.Kit;

/// <summary>The kit's compound parts: the purse, the scroll bar and the grid of links.</summary>
public static partial class UiKit
{
    public static readonly Vector2 PurseSize = new(200f, 56f);

    /// <summary>
    /// Gold in a screen's top right corner: a coin and the figure. The figure follows
    /// <paramref name="gold"/> when given one; else its owner writes it (the shop rolls its own).
    /// </summary>
    public static Text Purse(SceneObject parent, Vector2 position, Sprite coin, Func<int>? gold = null)
    {
        var purse = Node("Purse", parent, TopRight, position, PurseSize);
        Picture("Coin", purse, coin, color: Gold, anchor: Left, position: Vector2.Zero, size: new Vector2(44f, 44f));
        var figure = Label("Gold", purse, "0", fontSize: TextSize.Figure, color: Gold, anchor: Left, position: new Vector2(56f, 0f), size: new Vector2(PurseSize.X - 56f, PurseSize.Y), alignment: TextAnchor.MiddleLeft, bold: true);
        if (gold != null) purse.Add(new PurseFollow { label = figure, gold = gold });
        return figure;
    }

    /// <summary>Keeps a label on the gold it follows.</summary>
    sealed class PurseFollow : Behaviour
    {
        public Text label = null!;
        public Func<int> gold = () => 0;
        int shown = int.MinValue;

        protected override void OnFrame()
        {
            int money = gold();
            if (money == shown) return;
            shown = money;
            label.text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A vertical scroll bar: a rounded track with a handle that lights like a button.</summary>
    public static Scrollbar ScrollBar(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var barObj = Node(name, parent, anchor, position, size);
        AddImage(barObj, Textures.RoundedPanel(), Track, catchesPointer: true);
        var handle = Fill("Handle", barObj, 2f);
        return barObj.Add(new Scrollbar
        {
            direction = ScrollDirection.BottomToTop, colors = ButtonColors,
            targetGraphic = AddImage(handle, Textures.RoundedPanel(), Accent), handleRect = handle.GetComponent<UiRect>(),
        });
    }

    /// <summary>
    /// Links a table of widgets, row by row: left and right along a row without wrapping, up and
    /// down to the row above or below, at the same place or its last widget when that row is shorter.
    /// </summary>
    public static void Grid(params Selectable[][] rows)
    {
        Selectable? At(int row, int column) =>
            row < 0 || row >= rows.Length || rows[row].Length == 0 ? null : rows[row][Math.Min(column, rows[row].Length - 1)];
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                Links(rows[r][c], At(r - 1, c), At(r + 1, c),
                    c > 0 ? rows[r][c - 1] : null, c + 1 < rows[r].Length ? rows[r][c + 1] : null);
    }

    /// <summary>One way out of a widget: a fixed neighbour, or the first of some candidates that can take the cursor.</summary>
    public sealed class Way
    {
        internal readonly Selectable[] candidates;
        internal readonly bool chooses;
        Way(Selectable[] candidates, bool chooses) { this.candidates = candidates; this.chooses = chooses; }

        /// <summary>The first candidate that can take the cursor; none when none can.</summary>
        public static Way First(params Selectable[] candidates) => new(candidates, true);
        public static implicit operator Way(Selectable s) => new(new[] { s }, false);

        internal Selectable? Pick()
        {
            if (!chooses) return candidates[0];
            foreach (var c in candidates)
                if (CanTakeCursor(c)) return c;
            return null;
        }

        /// <summary>Shown and not greyed out: a hidden offer or a closed start is passed by.</summary>
        internal static bool CanTakeCursor(Selectable s) => s.sceneObject.active && s.interactable;
    }

    /// <summary>
    /// Links that hang on what the screen shows, declared once: each way names its candidates in
    /// order. The links are laid when declared and again whenever what can take the cursor changes.
    /// </summary>
    public sealed class LiveLinks : Behaviour
    {
        readonly List<(Selectable from, Way? up, Way? down, Way? left, Way? right)> ways = new();
        readonly List<Selectable> watched = new();
        readonly List<bool> seen = new();

        public LiveLinks Add(Selectable from, Way? up = null, Way? down = null, Way? left = null, Way? right = null)
        {
            ways.Add((from, up, down, left, right));
            foreach (var way in new[] { up, down, left, right })
                if (way is { chooses: true })
                    foreach (var c in way.candidates)
                        if (!watched.Contains(c)) watched.Add(c);
            Lay();
            return this;
        }

        protected override void OnFrame()
        {
            for (int i = 0; i < watched.Count; i++)
                if (Way.CanTakeCursor(watched[i]) != seen[i])
                {
                    Lay();
                    return;
                }
        }

        void Lay()
        {
            seen.Clear();
            foreach (var c in watched) seen.Add(Way.CanTakeCursor(c));
            foreach (var (from, up, down, left, right) in ways)
                Links(from, up?.Pick(), down?.Pick(), left?.Pick(), right?.Pick());
        }
    }
}
