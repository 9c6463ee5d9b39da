namespace Quillora.Game.Run;

/// <summary>
/// The one place a finished run is handed on: when the controller has booked a win or a crash,
/// the run goes into the records and gets its challenge code, and a challenge says whether it
/// was beaten. Reads the controller; changes nothing of the run.
/// </summary>
public sealed class RunBook : Behaviour
{
    public KelGameController run = null!;
    /// <summary>The daily or challenge run being played, or null for a level as chosen.</summary>
    public RunTicket? ticket;
    /// <summary>Labels that show the code once the run is over, and the challenge's verdict.</summary>
    public List<Text> codeLabels = new();
    public List<Text> verdictLabels = new();

    /// <summary>Seconds of play: not paused, not counting down, not over.</summary>
    public float seconds;
    public FinishedRun? finished { get; private set; }
    public ChallengeCode? code { get; private set; }
    /// <summary>A challenge run ended above the score it had to beat.</summary>
    public bool beaten { get; private set; }

    public static RunBook? instance { get => slot.Value; set => slot.Value = value; }
    static readonly PerEngine<RunBook?> slot = new();

    /// <summary>The code of the run that finished last in this process, for the share sheet.</summary>
    public static string? lastCode { get => last.Value; private set => last.Value = value; }
    static readonly PerEngine<string?> last = new();

    protected override void OnCreate() => instance = this;

    protected override void OnFrame()
    {
        if (finished != null) return;
        if (run.win && !run.winOnces) Finish(true);
        else if (run.isGameOver && !run.loseOnces) Finish(false);
        else if (!run.startCountDown && !run.win && !run.isGameOver && !run.isPaused) seconds += Clock.unscaledDt;
    }

    void Finish(bool won)
    {
        var gm = Game_Manager.instance;
        int vehicle = 0;
        for (int i = 0; i < gm.listOfObject.Count; i++)
            if (gm.listOfObject[i].setActive) vehicle = i;
        var kind = ticket?.kind ?? RunKind.Level;
        finished = new FinishedRun(kind, run.tubeStage, gm.dificult, run.tubeSeed, run.finalScore, run.totalDistance, run.finalGold,
            vehicle, seconds, won, run.assisted, ticket?.kind == RunKind.Daily ? ticket.day : DailyTube.Today);
        RecordsFile.Add(finished);

        bool endless = ticket?.endless == true;
        code = ChallengeCode.For(run.tubeStage, endless ? ChallengeCode.DailyLevel : gm.dificult + 1, run.tubeSeed, run.finalScore);
        lastCode = code.ToString();
        foreach (var label in codeLabels) label.text = "CODE " + lastCode;

        if (ticket?.kind == RunKind.Challenge)
        {
            beaten = MathX.RoundToInt(run.finalScore) > ticket.scoreToBeat;
            string verdict = beaten ? "CHALLENGE BEATEN" : $"NOT BEATEN: {ticket.scoreToBeat} TO BEAT";
            foreach (var label in verdictLabels) label.text = verdict;
        }
    }

    /// <summary>Puts the finished run's code on the clipboard; false when there is none yet or the copy failed.</summary>
    public bool CopyCode() => code != null && Clipboard.SetText(code.Value.ToString());

    /// <summary>
    /// The records' counts and today's daily seed on every scene; in a run its tube's digest, and
    /// once it is over its challenge code (registered once for the engine).
    /// </summary>
    public static void AddReport()
    {
        ReportFields.Add("records", list =>
        {
            list.Add(new("dailySeed", (long)DailyTube.SeedFor(DailyTube.Today)));
            var r = RecordsFile.Current;
            list.Add(new("records", new List<KeyValuePair<string, object>>
            {
                new("runs", r.runs), new("wins", r.wins), new("crashes", r.crashes),
                new("levels", r.levels.Count), new("runLines", r.runLines),
                new("dailyAttempts", r.DailyOn(DailyTube.Today).attempts), new("streak", r.DailyOn(DailyTube.Today).streak),
            }));
            var book = instance;
            if (!Alive.Is(book)) return;
            book!.digest ??= digestOf?.Invoke(book.run);
            if (book.digest != null) list.Add(new("tubeDigest", book.digest));
            list.Add(new("tubeSeed", (long)book.run.tubeSeed));
            list.Add(new("runKind", (book.ticket?.kind ?? RunKind.Level).ToString()));
            if (book.ticket?.kind == RunKind.Challenge)
            {
                list.Add(new("scoreToBeat", book.ticket.scoreToBeat));
                list.Add(new("challengeBeaten", book.finished != null ? book.beaten : null!));
            }
            list.Add(new("challengeCode", book.code?.ToString()!));
        });
    }

    /// <summary>How the run scene works out its tube's digest (the stages live with the scenes).</summary>
    public static Func<KelGameController, string>? digestOf;
    string? digest;
}
