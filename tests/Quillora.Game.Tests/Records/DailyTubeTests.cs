/*
 * Pins the tube of the day to its date: DayOf turns a UTC time into a day number, and SeedFor and
 * StageFor derive the tube from that number alone. Fixed dates guard the exact values, and a run
 * of 60 days guards the turn of the stages and the spread of the seeds.
 */
namespace Quillora.Game.Tests.Records;

public sealed class DailyTubeTests
{
    // Committed: a player on any machine, in any version, gets these on these days.
    public static TheoryData<string, uint, int> Days => new()
    {
        { "2027-01-05", 7293783u, 0 },
        { "2027-01-06", 7294891u, 1 },
        { "2027-01-07", 7294527u, 2 },
        { "2024-02-29", 10590405u, 0 },
        { "1970-01-01", 3698434u, 0 },
        { "2099-12-31", 11592968u, 0 },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_date_gives_the_same_seed_and_stage_everywhere(string date, uint seed, int stage)
    {
        // AssumeUniversal alone would hand back local time; AdjustToUniversal keeps the result in
        // UTC, so the test gives the same day in any time zone.
        var utc = DateTime.ParseExact(date, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        int day = DailyTube.DayOf(utc);
        Assert.Equal(date, DailyTube.DateText(day));
        Assert.Equal((seed, stage), (DailyTube.SeedFor(day), DailyTube.StageFor(day, 3)));
        // Any time of that day, UTC, is the same day.
        Assert.Equal(day, DailyTube.DayOf(utc.AddHours(23).AddMinutes(59)));
        Assert.Equal(day + 1, DailyTube.DayOf(utc.AddDays(1)));
    }

    [Fact]
    public void The_stages_take_turns_and_the_seeds_differ_from_day_to_day()
    {
        int start = DailyTube.DayOf(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var seeds = new HashSet<uint>();
        for (int d = start; d < start + 60; d++)
        {
            // With three stages, stage 2 is followed by (2 + 1) % 3 = 0.
            Assert.Equal((DailyTube.StageFor(d, 3) + 1) % 3, DailyTube.StageFor(d + 1, 3));
            // Keeps a daily seed within the range a challenge code can carry.
            Assert.True(DailyTube.SeedFor(d) <= ChallengeCode.SeedMask);
            seeds.Add(DailyTube.SeedFor(d));
        }
        // The set drops repeats, so a count of 60 means no two of these days share a seed.
        Assert.Equal(60, seeds.Count);
    }
}
