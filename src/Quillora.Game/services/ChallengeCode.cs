using System.Text;

namespace Quillora.Game.Services;

/// <summary>
/// A challenge a player sends a friend: the stage, the level, the tube's seed and the score to
/// beat, in twelve letters and digits such as <c>QX7K-2M9P-4TAB</c>. The code arrives from
/// outside (typed, pasted, a link, the command line), so it is read strictly and refused with
/// a sentence a player understands.
/// </summary>
public readonly record struct ChallengeCode(int version, int stage, int level, uint seed, int score)
{
    /// <summary>The version this game writes; a newer one is refused, never guessed at.</summary>
    public const int Version = 1;
    /// <summary>Level 0 names the daily tube: endless, at the daily pace.</summary>
    public const int DailyLevel = 0;
    public const int Levels = 50;
    public const int Stages = 3;
    public const int SeedBits = 24, ScoreBits = 20;
    public const uint SeedMask = (1u << SeedBits) - 1;
    public const int ScoreLimit = (1 << ScoreBits) - 1;
    /// <summary>Letters and digits a code holds: eleven that carry it and one that checks them.</summary>
    public const int Length = 12;
    /// <summary>What is read at all; anything longer is refused before it is looked at.</summary>
    public const int MaxInput = 64;
    public const string LinkStart = "quillora://challenge/";

    // Digits and capitals without I, L, O and U, which are too easily read as others.
    const string Symbols = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public const string TooLong = "That code is too long.";
    public const string ControlCharacters = "That code holds control characters.";
    public const string Empty = "Type or paste a challenge code.";
    public const string WrongLength = "A challenge code has 12 letters and digits.";
    public const string BadCheck = "That code does not check out: a letter or digit is wrong.";
    public const string Newer = "That code was made by a newer Quillora.";
    public const string UnknownVersion = "That code is of a kind this Quillora does not know.";
    public const string NoSuchLevel = "That code names a level this Quillora does not have.";
    public const string NoSuchStage = "That code names a stage this Quillora does not have.";

    public bool daily => level == DailyLevel;

    /// <summary>The code for a run; the score is kept to what the code can carry.</summary>
    public static ChallengeCode For(int stage, int level, uint seed, float score) =>
        new(Version, stage, level, seed & SeedMask, (int)Math.Clamp(MathF.Round(score, MidpointRounding.ToEven), 0f, ScoreLimit));

    /// <summary>Twelve symbols in three groups of four.</summary>
    public override string ToString()
    {
        ulong bits = (ulong)version;
        bits = (bits << 2) | (uint)stage;
        bits = (bits << 6) | (uint)level;
        bits = (bits << SeedBits) | (seed & SeedMask);
        bits = (bits << ScoreBits) | (uint)score;
        // Spread the bits, so two runs that differ a little do not read almost the same.
        bits = Whiten(bits);
        var digits = new int[Length];
        for (int i = Length - 2; i >= 0; i--)
        {
            digits[i] = (int)(bits & 31);
            bits >>= 5;
        }
        digits[Length - 1] = Check(digits.AsSpan(0, Length - 1));
        var s = new StringBuilder(Length + 2);
        for (int i = 0; i < Length; i++)
        {
            if (i > 0 && i % 4 == 0) s.Append('-');
            s.Append(Symbols[digits[i]]);
        }
        return s.ToString();
    }

    /// <summary>
    /// Reads a code as a player gives it: any case, dashes and spaces anywhere, O for 0 and I or
    /// L for 1, or a whole <c>quillora://challenge/</c> link. Null and a reason when it is refused.
    /// </summary>
    public static ChallengeCode? Parse(string? input, out string problem)
    {
        problem = "";
        if (input == null) { problem = Empty; return null; }
        if (input.Length > MaxInput) { problem = TooLong; return null; }
        foreach (char c in input)
            if ((char.IsControl(c) && c is not ('\n' or '\r' or '\t')) || c is '\u2028' or '\u2029' or '\u200b' or '\ufeff')
            {
                problem = ControlCharacters;
                return null;
            }
        string text = input.Trim();
        if (text.StartsWith(LinkStart, StringComparison.OrdinalIgnoreCase)) text = text.Substring(LinkStart.Length).TrimEnd('/');
        var digits = new List<int>(Length);
        foreach (char raw in text)
        {
            if (raw is '-' or ' ') continue;
            if (raw is '\n' or '\r' or '\t')
            {
                // A pasted code may end in a line break; one inside it is not a code.
                problem = ControlCharacters;
                return null;
            }
            int d = SymbolOf(raw);
            if (d < 0)
            {
                problem = $"That code holds {Shown(raw)}, which no code uses.";
                return null;
            }
            if (digits.Count == Length) { problem = WrongLength; return null; }
            digits.Add(d);
        }
        if (digits.Count == 0) { problem = Empty; return null; }
        if (digits.Count != Length) { problem = WrongLength; return null; }
        if (Check(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(digits)[..(Length - 1)]) != digits[Length - 1])
        {
            problem = BadCheck;
            return null;
        }
        ulong bits = 0;
        for (int i = 0; i < Length - 1; i++) bits = (bits << 5) | (uint)digits[i];
        bits = Unwhiten(bits);
        int score = (int)(bits & ScoreLimit);
        bits >>= ScoreBits;
        uint seed = (uint)(bits & SeedMask);
        bits >>= SeedBits;
        int level = (int)(bits & 63);
        bits >>= 6;
        int stage = (int)(bits & 3);
        bits >>= 2;
        int version = (int)bits;
        if (version > Version) { problem = Newer; return null; }
        if (version < 1) { problem = UnknownVersion; return null; }
        if (level > Levels) { problem = NoSuchLevel; return null; }
        if (stage >= Stages) { problem = NoSuchStage; return null; }
        return new ChallengeCode(version, stage, level, seed, score);
    }

    static string Shown(char c) => c is >= ' ' and <= '~' ? "\"" + c + "\"" : $"U+{(int)c:X4}";

    static int SymbolOf(char c)
    {
        c = char.ToUpperInvariant(c);
        if (c == 'O') return 0;
        if (c is 'I' or 'L') return 1;
        return c is >= '0' and <= 'Z' ? Symbols.IndexOf(c) : -1;
    }

    /// <summary>Luhn mod 32: a single wrong symbol, or two neighbours swapped, never check out.</summary>
    static int Check(ReadOnlySpan<int> digits)
    {
        int sum = 0;
        bool twice = true;
        for (int i = digits.Length - 1; i >= 0; i--)
        {
            int d = digits[i];
            if (twice)
            {
                d *= 2;
                d = d / 32 + d % 32;
            }
            sum += d;
            twice = !twice;
        }
        return (32 - sum % 32) % 32;
    }

    // 55 bits, mixed by a reversible xor-shift and an odd multiplier modulo 2^55.
    const ulong Mask55 = (1UL << 55) - 1;
    const ulong Multiplier = 0x1B873593A5F1UL | 1;
    static readonly ulong Inverse = InverseOf(Multiplier);

    static ulong Whiten(ulong x)
    {
        x &= Mask55;
        x ^= x >> 29;
        x = (x * Multiplier) & Mask55;
        x ^= x >> 31;
        return x;
    }

    static ulong Unwhiten(ulong x)
    {
        x &= Mask55;
        x ^= x >> 31;
        x = (x * Inverse) & Mask55;
        x ^= x >> 29;
        return x;
    }

    static ulong InverseOf(ulong a)
    {
        // Newton's iteration for the inverse modulo 2^64, good modulo 2^55 too.
        ulong x = a;
        for (int i = 0; i < 6; i++) x *= 2 - a * x;
        return x;
    }
}
