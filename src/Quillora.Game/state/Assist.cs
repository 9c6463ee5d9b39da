namespace Quillora.Game.State;

/// <summary>
/// ASSIST, for players still finding the keys: the run moves at three quarters of its pace and
/// the gaps in the walls open a quarter wider. A level won with it is marked until it is won
/// without; its stars count as any others.
/// </summary>
public static class Assist
{
    /// <summary>The share of its speed an assisted run moves at.</summary>
    public const float Pace = 0.75f;
    /// <summary>How much wider an assisted run's gaps are, as a share of their width.</summary>
    public const float GapWidening = 1.25f;

    public static bool on => GameSettings.Assist.on;

    public static void Set(bool value) => GameSettings.Assist.Set(value);

    /// <summary>Level index i is marked as won with ASSIST.</summary>
    public static bool WonWith(int level) => level >= 0 && Prefs.GetInt(SaveKeys.LevelAssisted(level), 0) != 0;

    /// <summary>
    /// A win of level index i: with ASSIST it marks the level, unless an earlier win went without;
    /// without ASSIST it clears the mark.
    /// </summary>
    public static void BookWin(int level, bool assisted, bool passedBefore)
    {
        if (level < 0) return;
        bool mark = assisted && (!passedBefore || WonWith(level));
        Prefs.SetInt(SaveKeys.LevelAssisted(level), mark ? 1 : 0);
    }
}
