using System.Globalization;
using System.Numerics;
using System.Text;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>
/// CHALLENGE: a friend's code, typed (letters and digits, any case; dashes and spaces are left
/// out) or pasted, read strictly; START plays it once it checks out. A code that does not says
/// why, and nothing else changes.
/// </summary>
public static partial class KelMenuScene
{
    public sealed class Challenge
    {
        public SceneObject window = null!;
        public Button field = null!, paste = null!, start = null!, back = null!;
        public Text code = null!, message = null!;
        public ChallengeEntry entry = null!;
    }

    public const string ChallengeHint = "Type the 12 letters and digits, or paste them.";

    static void BuildChallenge(Menu menu, SceneObject parent, BootOptions? boot)
    {
        var tools = menu.tools;
        var c = menu.challengeWindow = new Challenge();
        var (window, panel, _) = Window("ChallengeWindow", parent, new Vector2(760f, 470f), "CHALLENGE", Gold, pops: true);
        c.window = window;
        Label("Line", panel, "A friend's code plays their tube, for their score.", fontSize: TextSize.Body, color: Dim, anchor: Top, position: new Vector2(0f, -96f), size: new Vector2(700f, 28f));
        c.field = MakeButton("CodeField", panel, "", color: PanelEdge, anchor: Top, position: new Vector2(0f, -146f), size: new Vector2(560f, 80f), onClick: null, fontSize: TextSize.Title);
        c.code = Label("Code", c.field.sceneObject, "", fontSize: TextSize.Title, color: Ink, anchor: Center, position: Vector2.Zero, size: new Vector2(520f, 64f), bold: true);
        c.message = Label("Message", panel, ChallengeHint, fontSize: TextSize.Hint, color: Dim, anchor: Top, position: new Vector2(0f, -246f), size: new Vector2(700f, 52f));
        var row = ButtonRow(panel, -340f, new Vector2(200f, 72f), TextSize.Heading,
            new RowButton("PasteButton", "PASTE", Accent, -220f, null),
            new RowButton("StartChallengeButton", "START", Go, 0f, null),
            new RowButton("ChallengeBackButton", "BACK", Hot, 220f, tools.CloseActual));
        (c.paste, c.start, c.back) = (row[0], row[1], row[2]);
        Grid(new Selectable[] { c.field }, new Selectable[] { c.paste, c.start, c.back });
        c.entry = window.Add(new ChallengeEntry { c = c, menu = menu });
        c.paste.onClick.AddListener(c.entry.Paste);
        c.start.onClick.AddListener(c.entry.Start);
        c.field.onClick.AddListener(c.entry.Start);
        // The pad cannot type: its way in is PASTE.
        window.Add(new SelectGamepadCursor { selectButton = c.paste.sceneObject });
        Opens(tools, menu.challenge, window);
        if (boot?.challenge != null) menu.canvas.Add(new ChallengeFromOutside { c = c, tools = tools, opener = menu.challenge, text = boot.challenge });
    }

    /// <summary>
    /// The code being entered: letters and digits typed while the window shows, Backspace and
    /// Delete, PASTE. Only a code that reads back whole lets START go.
    /// </summary>
    public sealed class ChallengeEntry : Behaviour
    {
        public Challenge c = null!;
        internal Menu menu = null!;
        readonly StringBuilder typed = new(ChallengeCode.Length);
        public ChallengeCode? ready { get; private set; }
        public string problem { get; private set; } = "";

        protected override void OnEnabled()
        {
            Input.lettersType = true;
            Show();
        }

        protected override void OnFrame()
        {
            // Claimed again every frame the window shows; gone with it.
            Input.lettersType = true;
            if (Input.GetKeyDown(KeyCode.Backspace) && typed.Length > 0) { typed.Length--; Read(); }
            if (Input.GetKeyDown(KeyCode.Delete) && typed.Length > 0) { typed.Clear(); Read(); }
            for (var k = KeyCode.A; k <= KeyCode.Z; k++)
                if (Input.GetKeyDown(k)) Type((char)('A' + (k - KeyCode.A)));
            for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
                if (Input.GetKeyDown(k)) Type((char)('0' + (k - KeyCode.Alpha0)));
        }

        void Type(char ch)
        {
            // Typing goes to the field: the cursor moves there, and Enter then starts the code.
            if (EventSystem.selected != c.field.sceneObject) UiSelection.Select(c.field.sceneObject, true);
            // One past a whole code is kept, so the player is told it is too long.
            if (typed.Length > ChallengeCode.Length) return;
            typed.Append(ch);
            Read();
        }

        /// <summary>The clipboard's text, read as a code; a bad one leaves what was typed as it was.</summary>
        public void Paste() => Offer(Clipboard.GetText() ?? "");

        /// <summary>Text from outside (the clipboard, the command line, a link): kept only when it reads as a code.</summary>
        public void Offer(string text)
        {
            var code = ChallengeCode.Parse(text, out string why);
            if (code == null)
            {
                ready = null;
                problem = why;
                Show();
                return;
            }
            typed.Clear().Append(code.Value.ToString().Replace("-", "", StringComparison.Ordinal));
            Read();
        }

        void Read()
        {
            ready = null;
            problem = "";
            if (typed.Length == ChallengeCode.Length || typed.Length > ChallengeCode.Length)
            {
                ready = ChallengeCode.Parse(typed.ToString(), out string why);
                problem = why;
            }
            Show();
        }

        void Show()
        {
            var s = new StringBuilder(16);
            for (int i = 0; i < typed.Length; i++)
            {
                if (i > 0 && i % 4 == 0) s.Append('-');
                s.Append(typed[i]);
            }
            c.code.text = typed.Length == 0 ? "XXXX-XXXX-XXXX" : s.ToString();
            c.code.color = typed.Length == 0 ? Dim : Ink;
            c.start.interactable = ready != null;
            if (ready is ChallengeCode code)
            {
                c.message.text = Describe(code);
                c.message.color = Go;
            }
            else if (problem.Length > 0)
            {
                c.message.text = problem;
                c.message.color = Hot;
            }
            else
            {
                c.message.text = typed.Length == 0 ? ChallengeHint : $"{typed.Length} of {ChallengeCode.Length}";
                c.message.color = Dim;
            }
        }

        public void Start()
        {
            if (ready is not ChallengeCode code) return;
            var ticket = RunTicket.Challenge(code);
            if (!menu.leaving.Leave(RunStages.All[ticket.stage].sceneName)) return;
            RunTicket.Set(ticket);
        }
    }

    /// <summary>What a code holds, in a line: the stage, the level or the daily tube, and the score to beat.</summary>
    public static string Describe(ChallengeCode code)
    {
        string stage = RunStages.All[code.stage].stageName;
        string level = code.daily ? "THE DAILY TUBE" : "LEVEL " + code.level.ToString(CultureInfo.InvariantCulture);
        return $"{stage}  ·  {level}  ·  SCORE TO BEAT {code.score.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>A code from the command line or a link: the window opens on it once the menu can be used.</summary>
    sealed class ChallengeFromOutside : Behaviour
    {
        public Challenge c = null!;
        public MenuTools tools = null!;
        public Button opener = null!;
        public string text = "";
        static readonly PerEngine<bool> taken = new();

        protected override void OnFrame()
        {
            if (taken.Value || !Game_Manager.instance.disclaimer || tools.windowsOpen > 0) return;
            taken.Value = true;
            tools.OpenWindow(c.window);
            tools.AddButton(opener.sceneObject);
            c.entry.Offer(text);
        }
    }
}
