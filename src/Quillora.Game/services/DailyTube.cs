using System.Globalization;
using System.Text;

namespace Quillora.Game.Services;

/// <summary>
/// The tube of the day: everyone playing on one UTC date gets the same seed and stage. The seed
/// is a hash of the date's text, so it stays what it is on every machine and in every version.
/// </summary>
public static class DailyTube
{
    /// <summary>The pace of a middle level: level 25 (index 24), every day.</summary>
    public const int PaceLevel = 24;

    /// <summary>Whole days since 1970-01-01 (UTC).</summary>
    public static int DayOf(DateTime utc) => (int)(utc.Date - DateTime.UnixEpoch.Date).TotalDays;

    /// <summary>Today's day number; a test or a gallery state may fix it.</summary>
    public static int Today => fixedDay.Value ?? DayOf(DateTime.UtcNow);

    public static void FixToday(int? day) => fixedDay.Value = day;

    static readonly PerEngine<int?> fixedDay = new();

    public static string DateText(int day) =>
        DateTime.UnixEpoch.AddDays(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A 24-bit seed from the date: FNV-1a over "quillora-daily-yyyy-mm-dd", folded.</summary>
    public static uint SeedFor(int day)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.ASCII.GetBytes("quillora-daily-" + DateText(day))) h = (h ^ b) * 16777619;
        return (h ^ (h >> 24)) & ChallengeCode.SeedMask;
    }

    /// <summary>The stages take turns, one a day.</summary>
    public static int StageFor(int day, int stages) => stages <= 0 ? 0 : (int)(((long)day % stages + stages) % stages);
}
