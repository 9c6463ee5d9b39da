namespace Quillora.Game.State;

/// <summary>
/// What the next run scene plays: a level as chosen, the tube of the day or a friend's
/// challenge. A level run draws a new seed at every start; the daily tube and a challenge keep
/// theirs through restarts, until the player goes back to the menu.
/// </summary>
public sealed class RunTicket
{
    public RunKind kind;
    public uint seed;
    public int stage;
    /// <summary>Level index (0 to 49) whose pace and sections the run has.</summary>
    public int level;
    /// <summary>The score a challenge asks to beat.</summary>
    public int scoreToBeat;
    /// <summary>The day a daily run belongs to.</summary>
    public int day;
    /// <summary>The challenge names the daily tube: endless.</summary>
    public bool endless;

    /// <summary>A daily or challenge run: it changes no level's progress, stars or stage best.</summary>
    public bool apart => kind != RunKind.Level;

    static readonly PerEngine<RunTicket?> next = new();
    static readonly PerEngine<(bool set, uint seed, int sections)> continued = new();

    /// <summary>The daily or challenge run being played; null while levels are played as chosen.</summary>
    public static RunTicket? Current => next.Value;

    /// <summary>The level chosen before a run apart began, given back when it ends.</summary>
    int levelBefore;

    /// <summary>Plays the ticket from the next run scene on: its level becomes the current one meanwhile.</summary>
    public static void Set(RunTicket ticket)
    {
        var gm = Game_Manager.instance;
        var before = next.Value;
        ticket.levelBefore = before != null ? before.levelBefore : Alive.Is(gm) ? gm.dificult : 0;
        next.Value = ticket;
        continued.Value = default;
        if (Alive.Is(gm)) gm.dificult = ticket.level;
    }

    /// <summary>Back to levels as chosen (the main menu does this), with the level chosen before.</summary>
    public static void Clear()
    {
        var ticket = next.Value;
        next.Value = null;
        continued.Value = default;
        var gm = Game_Manager.instance;
        if (ticket != null && Alive.Is(gm)) gm.dificult = ticket.levelBefore;
    }

    public static RunTicket Daily(int day, int stages) => new()
    {
        kind = RunKind.Daily,
        day = day,
        seed = DailyTube.SeedFor(day),
        stage = DailyTube.StageFor(day, stages),
        level = DailyTube.PaceLevel,
        endless = true,
    };

    public static RunTicket Challenge(ChallengeCode code) => new()
    {
        kind = RunKind.Challenge,
        seed = code.seed,
        stage = code.stage,
        level = code.daily ? DailyTube.PaceLevel : code.level - 1,
        endless = code.daily,
        scoreToBeat = code.score,
        day = DailyTube.Today,
    };

    /// <summary>A continued run goes on with the tube it was on.</summary>
    public static void KeepForContinue(uint seed, int sections) => continued.Value = (true, seed, sections);

    /// <summary>The seed of the run starting now, and the sections its tube already had.</summary>
    public static (uint seed, int sectionsBefore) SeedForRun(bool continuing)
    {
        var carried = continued.Value;
        continued.Value = default;
        if (continuing && carried.set) return (carried.seed, carried.sections);
        var ticket = Current;
        if (ticket != null) return (ticket.seed, 0);
        return ((uint)Rng.Range(0, 1 << ChallengeCode.SeedBits), 0);
    }
}
