/*
 * Checks that a run's stage, level, seed and score survive being written as a twelve-symbol
 * challenge code and read back, and that a bad code is refused with a fitting sentence.
 * ChallengeCode.For makes the code and ToString writes it; Parse returns null on refusal and gives
 * the reason through its out parameter. The table of bad codes mixes spoiled copies of one good
 * code with codes from Forged, whose check character fits, so there the version, stage or level
 * itself must cause the refusal.
 */
namespace Quillora.Game.Tests.Records;

public sealed class ChallengeCodeTests
{
    public static TheoryData<int, int, uint, int> Challenges => new()
    {
        { 0, 1, 0u, 0 },
        { 2, 50, ChallengeCode.SeedMask, ChallengeCode.ScoreLimit },
        { 1, 12, 123456u, 4321 },
        { 0, ChallengeCode.DailyLevel, 9_876_543u, 88_000 },
        { 2, 25, 1u, 1 },
    };

    [Theory]
    [MemberData(nameof(Challenges))]
    public void A_code_reads_back_as_it_was_made_however_it_is_typed(int stage, int level, uint seed, int score)
    {
        var made = ChallengeCode.For(stage, level, seed, score);
        string code = made.ToString();
        // The pattern leaves out I, L, O and U, which makes 32 symbols.
        Assert.Matches("^[0-9A-HJKMNP-TV-Z]{4}-[0-9A-HJKMNP-TV-Z]{4}-[0-9A-HJKMNP-TV-Z]{4}$", code);

        string plain = code.Replace("-", "", StringComparison.Ordinal);
        // Spacing in threes cuts across the groups of four, so Parse cannot depend on where
        // separators stand. O has to read as 0 and l as 1, since neither letter is in the
        // alphabet.
        foreach (string typed in new[]
        {
            code, code.ToLowerInvariant(), plain, " " + string.Join(' ', plain.Chunk(3).Select(c => new string(c))) + " \n",
            code.Replace('0', 'O').Replace('1', 'l'), ChallengeCode.LinkStart + code, ChallengeCode.LinkStart + code + "/",
        })
        {
            var read = ChallengeCode.Parse(typed, out string problem);
            Assert.True(read != null, $"{typed}: {problem}");
            Assert.Equal(made, read!.Value);
        }
        // The round trip alone would still pass if For changed a field before encoding it, so the
        // fields are compared with the inputs too.
        Assert.Equal((ChallengeCode.Version, stage, level, seed, score), (made.version, made.stage, made.level, made.seed, made.score));
    }

    [Fact]
    public void Neighbouring_runs_get_codes_that_do_not_look_alike_and_a_score_too_high_is_kept_to_the_limit()
    {
        string a = ChallengeCode.For(0, 1, 1000u, 500).ToString(), b = ChallengeCode.For(0, 1, 1001u, 500).ToString();
        Assert.True(a.Zip(b).Count(p => p.First != p.Second) >= 4, $"{a} and {b}");
        // 5e9 does not fit an int, so the limit has to be applied before the float is converted.
        Assert.Equal(ChallengeCode.ScoreLimit, ChallengeCode.For(0, 1, 1u, 5e9f).score);
        Assert.Equal(0, ChallengeCode.For(0, 1, 1u, -20f).score);
    }

    /// <summary>A code of the given fields with a check character that fits, as a newer or broken game would write it.</summary>
    static string Forged(int version, int stage, int level) =>
        new ChallengeCode(version, stage, level, 77u, 1000).ToString();

    public static TheoryData<string, string> BadCodes()
    {
        string good = ChallengeCode.For(1, 7, 4242u, 1500).ToString();
        // Picks a symbol that surely differs from the last one, or the row would hold a good code.
        char wrong = good[^1] == 'Z' ? 'Y' : 'Z';
        // Index 4 is the dash, so this swaps the first two symbols of the second group. It only
        // spoils the code while those two differ, which matters if the sample fields change.
        string swapped = good.Substring(0, 5) + good[6] + good[5] + good.Substring(7);
        // A newline is refused here between groups, though the test above accepts one at the end.
        // In the last row h, t, t and p are all valid symbols, so the colon is the first one to be
        // named.
        return new()
        {
            { good[..^1] + wrong, ChallengeCode.BadCheck },
            { swapped, ChallengeCode.BadCheck },
            { good[..^2], ChallengeCode.WrongLength },
            { good + "7", ChallengeCode.WrongLength },
            { Forged(2, 0, 1), ChallengeCode.Newer },
            { Forged(7, 0, 1), ChallengeCode.Newer },
            { Forged(0, 0, 1), ChallengeCode.UnknownVersion },
            { Forged(1, 0, 51), ChallengeCode.NoSuchLevel },
            { Forged(1, 0, 63), ChallengeCode.NoSuchLevel },
            { Forged(1, 3, 5), ChallengeCode.NoSuchStage },
            { new string('A', ChallengeCode.MaxInput + 1), ChallengeCode.TooLong },
            { good[..4] + "\u0007" + good[4..], ChallengeCode.ControlCharacters },
            { good[..4] + "\u001b[2J" + good[4..], ChallengeCode.ControlCharacters },
            { good[..4] + "\n" + good[4..], ChallengeCode.ControlCharacters },
            { good[..4] + "\u200b" + good[5..], ChallengeCode.ControlCharacters },
            { "", ChallengeCode.Empty },
            { " - - ", ChallengeCode.Empty },
            { good[..3] + "U" + good[4..], "That code holds \"U\", which no code uses." },
            { good[..3] + "é" + good[4..], "That code holds U+00E9, which no code uses." },
            { "http://example.com/" + good, "That code holds \":\", which no code uses." },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_is_refused_with_a_sentence_that_says_why(string input, string message)
    {
        Assert.Null(ChallengeCode.Parse(input, out string problem));
        Assert.Equal(message, problem);
    }

    [Fact]
    public void Every_single_wrong_symbol_is_caught_by_the_check()
    {
        string plain = ChallengeCode.For(2, 33, 999_999u, 77_777).ToString().Replace("-", "", StringComparison.Ordinal);
        const string symbols = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        // Twelve places with 31 other symbols each make 372 typos.
        for (int at = 0; at < plain.Length; at++)
            foreach (char c in symbols)
            {
                if (c == plain[at]) continue;
                string typo = plain[..at] + c + plain[(at + 1)..];
                Assert.Null(ChallengeCode.Parse(typo, out string problem));
                Assert.Equal(ChallengeCode.BadCheck, problem);
            }
    }
}
