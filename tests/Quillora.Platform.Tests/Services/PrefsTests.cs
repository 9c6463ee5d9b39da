/*
 * Tests the saved-progress store through the static Prefs calls: exact round trips, tracking of
 * changes, and files that are damaged, of the wrong kind or impossible to write. Each case starts
 * with a reset engine and an empty temp folder, and the store has no file until Prefs.Open gives
 * it a path. Tests reopen the path, often after Prefs.ResetForTests, so that what they read comes
 * from disk and not from memory. GoodFile produces real bytes by saving, and Damage spoils them in
 * a named way. Log messages and the names left in the folder are checked as well as the values.
 */
namespace Quillora.Platform.Tests.Services;

public sealed class PrefsTests : IDisposable
{
    readonly TempDir dir = new();
    string StorePath => dir.File("prefs.txt");

    public PrefsTests()
    {
        Host.ResetEngine();
    }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The file is text with tabs between fields and a newline after each entry, so these keys hold
    /// its separators, backslashes, text that already looks like an escape, the header itself, and
    /// lone surrogates, which plain UTF-8 cannot carry.
    /// </summary>
    static readonly string[] OddKeys =
    {
        "", "money", "Level_12_score", "KelRun_3HighScore", "tab\there", "line\nbreak", "cr\rlf\r\n",
        "a=b=c", "back\\slash", "\\t not a tab", "\\u0041 not an A", "  spaces  ", "ünïcødé ✓ 🚀",
        "lone \ud800 surrogate", "\udc00", "ctl\u0001\u007f", "end\t3\t0", "quillora-prefs 1",
    };

    /// <summary>
    /// These are values that a careless conversion to text would change. The literal 16777217f is
    /// already rounded to 16777216 by the compiler, as a float has 24 bits of precision.
    /// </summary>
    static readonly float[] OddFloats =
    {
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN,
        float.PositiveInfinity, float.NegativeInfinity, 16777217f, 1.17549435e-38f,
        BitConverter.Int32BitsToSingle(0x7FC12345), // a NaN with a payload
    };

    static readonly int[] OddInts = { 0, -1, 1, int.MinValue, int.MaxValue, 1234567890 };

    [Fact]
    public void Values_come_back_exactly_after_a_reopen()
    {
        Prefs.Open(StorePath);
        // Even positions get an int and odd ones a float, with the value index wrapping round: key
        // 13 gets OddFloats[13 % 12], which is a third.
        for (int k = 0; k < OddKeys.Length; k++)
        {
            if (k % 2 == 0) Prefs.SetInt(OddKeys[k], OddInts[k % OddInts.Length]);
            else Prefs.SetFloat(OddKeys[k], OddFloats[k % OddFloats.Length]);
        }
        // The loop above gives floats to odd positions only, and as OddFloats has an even length
        // it reaches just half of them; this one stores them all.
        for (int f = 0; f < OddFloats.Length; f++) Prefs.SetFloat("float " + f, OddFloats[f]);
        Prefs.Save();
        Assert.False(Prefs.Dirty);

        // Drops the values held in memory, so the checks below can pass only on what the file gave
        // back.
        Prefs.ResetForTests();
        Prefs.Open(StorePath);

        for (int k = 0; k < OddKeys.Length; k++)
        {
            Assert.True(Prefs.HasKey(OddKeys[k]), $"key #{k} lost");
            // The default 42 is in neither table, so a key that was lost or came back as the other
            // type cannot pass by luck.
            if (k % 2 == 0) Assert.Equal(OddInts[k % OddInts.Length], Prefs.GetInt(OddKeys[k], 42));
            else Assert.Equal(Bits(OddFloats[k % OddFloats.Length]), Bits(Prefs.GetFloat(OddKeys[k], 42f)));
        }
        for (int f = 0; f < OddFloats.Length; f++)
            Assert.Equal(Bits(OddFloats[f]), Bits(Prefs.GetFloat("float " + f)));
        Assert.False(Prefs.HasKey("never set"));
        Assert.False(Prefs.Dirty);
        // The save must leave no temporary file beside the store.
        Assert.Equal(new[] { "prefs.txt" }, dir.Names());
    }

    [Fact]
    public void A_key_read_as_the_other_type_gives_the_default()
    {
        Prefs.Open(StorePath);
        Prefs.SetInt("anInt", 5);
        Prefs.SetFloat("aFloat", 2.5f);
        Prefs.Save();
        // Reopening makes the types come from the file, which records one with each entry.
        Prefs.Open(StorePath);

        Assert.Equal(7.5f, Prefs.GetFloat("anInt", 7.5f));
        Assert.Equal(9, Prefs.GetInt("aFloat", 9));
        Assert.Equal(0, Prefs.GetInt("aFloat"));
        Assert.True(Prefs.HasKey("anInt") && Prefs.HasKey("aFloat"));

        // Writing the other type replaces the value and its type.
        Prefs.SetFloat("anInt", 1.25f);
        Assert.Equal(1.25f, Prefs.GetFloat("anInt"));
        Assert.Equal(-3, Prefs.GetInt("anInt", -3));
    }

    [Fact]
    public void Save_writes_only_changes_and_deletions_persist()
    {
        Prefs.Open(StorePath);
        Prefs.Save();
        Assert.False(File.Exists(StorePath)); // nothing changed, nothing written

        Prefs.SetInt("keep", 1);
        Prefs.SetInt("drop", 2);
        Prefs.SetInt("also", 3);
        Prefs.Save();
        DateTime written = File.GetLastWriteTimeUtc(StorePath);

        Prefs.SetInt("keep", 1); // same value
        // Dirty follows the values and not the calls: setting an equal value or deleting an absent
        // key leaves nothing to save.
        Assert.False(Prefs.Dirty);
        Prefs.DeleteKey("absent");
        Assert.False(Prefs.Dirty);

        Prefs.DeleteKey("drop");
        Assert.True(Prefs.Dirty);
        Prefs.Save();
        Prefs.Open(StorePath);
        Assert.Equal(1, Prefs.GetInt("keep"));
        Assert.False(Prefs.HasKey("drop"));
        // Both saves may fall within one tick of the file system's clock, so equal times are
        // accepted.
        Assert.True(File.GetLastWriteTimeUtc(StorePath) >= written);

        Prefs.DeleteAll();
        Prefs.Save();
        Prefs.Open(StorePath);
        Assert.False(Prefs.HasKey("keep") || Prefs.HasKey("also"));
        // Deleting all keys empties the store but leaves its file in place.
        Assert.Equal(new[] { "prefs.txt" }, dir.Names());
    }

    [Fact]
    public void Without_a_file_the_store_lives_in_memory()
    {
        // No Prefs.Open here: after the engine reset the store has no path, and Save must neither
        // throw nor lose the values.
        Prefs.SetInt("money", 250);
        Prefs.SetFloat("KelRunHighScore", 12.5f);
        Prefs.Save();
        Assert.Null(Prefs.FilePath);
        Assert.Equal(250, Prefs.GetInt("money"));
        Assert.Equal(12.5f, Prefs.GetFloat("KelRunHighScore"));
    }

    /// <summary>
    /// Each name must match a case in Damage, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> UnreadableCases => new()
    {
        "garbage", "empty", "cut in half", "cut at a line", "no final newline", "wrong header", "edited value", "unknown type",
    };

    [Theory]
    [MemberData(nameof(UnreadableCases))]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_from_defaults(string damage)
    {
        byte[] good = GoodFile();
        byte[] bad = Damage(good, damage);
        File.WriteAllBytes(StorePath, bad);
        // GoodFile has opened and saved a store already, so the log is cleared to count only what
        // the damaged file causes.
        Log.ResetForTests();

        Prefs.Open(StorePath);

        Assert.Equal(0, Prefs.GetInt("money"));
        Assert.Equal(-1, Prefs.GetInt("Level_0_stars", -1));
        Assert.False(Prefs.HasKey("money"));
        Assert.False(Prefs.Dirty);

        string[] names = dir.Names();
        // A single name shows that the bad file was moved and not copied; its bytes are compared
        // next, since the player's data must survive unchanged.
        string aside = Assert.Single(names);
        Assert.StartsWith("prefs.txt.unreadable-", aside);
        Assert.Equal(bad, File.ReadAllBytes(dir.File(aside)));
        Assert.Single(Log.Recent, l => l.Contains("could not be read", StringComparison.Ordinal));

        // A second open of the same path in this process does not log again.
        File.WriteAllBytes(StorePath, bad);
        Prefs.Open(StorePath);
        Assert.Single(Log.Recent, l => l.Contains("could not be read", StringComparison.Ordinal));

        // The game goes on and its next save is a sound file again.
        Prefs.SetInt("money", 7);
        Prefs.Save();
        Prefs.Open(StorePath);
        Assert.Equal(7, Prefs.GetInt("money"));
    }

    [ImmutableFact]
    public void A_damaged_store_that_cannot_be_moved_is_left_alone_without_a_copy_on_every_start()
    {
        File.WriteAllBytes(StorePath, Damage(GoodFile(), "garbage"));
        Assert.Equal(0, HostileFiles.Run("chattr", "+i", StorePath)?.code);
        try
        {
            for (int start = 0; start < 3; start++)
            {
                // The message is given once until the log is reset, so each round clears it to
                // stand for a new start of the game.
                Log.ResetForTests();
                Prefs.Open(StorePath);
                Assert.False(Prefs.HasKey("money"));
                // The immutable flag blocks the rename, and falling back to a copy would add
                // another file at each start.
                Assert.Equal(new[] { "prefs.txt" }, dir.Names());
                string said = Assert.Single(Log.Recent, l => l.Contains("could not be read", StringComparison.Ordinal));
                Assert.Contains("nor moved aside", said);
                Assert.Contains("it is left as it is", said);
            }
        }
        finally
        {
            // While the flag is set the file cannot be deleted, so the temp folder could not be
            // cleaned up.
            HostileFiles.Run("chattr", "-i", StorePath);
        }
    }

    public static TheoryData<string> NotAStoreCases => new()
    {
        "a FIFO", "a link to a FIFO", "a link to /dev/zero", "a link to /dev/urandom", "a sound store past the size limit", "a folder",
    };

    [Theory]
    [MemberData(nameof(NotAStoreCases))]
    public void Something_other_than_a_sound_store_file_is_refused_at_once_and_the_game_plays(string what)
    {
        // Windows has no FIFOs and no /dev; its devices are refused by name (BoundedFileTests).
        if (OperatingSystem.IsWindows() && (what.Contains("FIFO", StringComparison.Ordinal) || what.Contains("/dev/", StringComparison.Ordinal))) return;
        switch (what)
        {
            case "a FIFO": MakeFifo(StorePath); break;
            case "a link to a FIFO": MakeFifo(dir.File("pipe")); File.CreateSymbolicLink(StorePath, dir.File("pipe")); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(StorePath, "/dev/zero"); break;
            case "a link to /dev/urandom": File.CreateSymbolicLink(StorePath, "/dev/urandom"); break;
            // The assertion guards the case itself: a store within the limit would load normally
            // and test nothing about the bound.
            case "a sound store past the size limit": WriteLargeStore(60_000); Assert.True(new FileInfo(StorePath).Length > Prefs.MaxFileBytes); break;
            case "a folder": Directory.CreateDirectory(StorePath); break;
        }
        Log.ResetForTests();

        // A blocking open or an endless read would hang here; the bound turns that into a failure.
        Exception? failed = null;
        // An exception that escaped the thread would end the whole test process, so it is kept and
        // checked after Join. Being a background thread, a hung open cannot keep the process
        // alive.
        var opening = new Thread(() => { try { Prefs.Open(StorePath); } catch (Exception e) { failed = e; } }) { IsBackground = true };
        opening.Start();
        Assert.True(opening.Join(TimeSpan.FromSeconds(20)), "opening the store did not return");
        Assert.Null(failed);

        Assert.False(Prefs.HasKey("money"));
        Assert.False(Prefs.Dirty);
        // A folder is named as one and left where it is; the rest is moved out of the way, so the game saves a sound file again.
        Assert.Single(Log.Recent, l => l.Contains(what == "a folder" ? "prefs.txt is a folder, not a file; it is left as it is" : "could not be read", StringComparison.Ordinal));
        // The folder still occupies the store's name, so the save and reopen below cannot work in
        // this case.
        if (what == "a folder") return;
        Prefs.SetInt("money", 7);
        Prefs.Save();
        Prefs.ResetForTests();
        Prefs.Open(StorePath);
        Assert.Equal(7, Prefs.GetInt("money"));
        Assert.Contains(dir.Names(), n => n.StartsWith("prefs.txt.unreadable-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_far_larger_than_a_real_one_still_loads()
    {
        WriteLargeStore(20_000);
        // An entry such as Level_19999_score takes 26 bytes: type, tab, 17 for the key, tab, five
        // digits and a newline. All 20,000 come to nearly 500,000 bytes, large but still within
        // the limit.
        Assert.InRange(new FileInfo(StorePath).Length, 400_000, Prefs.MaxFileBytes);

        Prefs.Open(StorePath);
        // The entry written last is read back, so a load that stopped early would show.
        Assert.Equal(19_999, Prefs.GetInt("Level_19999_score"));
        Assert.Equal(new[] { "prefs.txt" }, dir.Names());
    }

    void WriteLargeStore(int entries)
    {
        Prefs.Open(StorePath);
        for (int i = 0; i < entries; i++) Prefs.SetInt("Level_" + i + "_score", i);
        Prefs.Save();
        // Forgets the entries in memory, so the caller's next Open has to read the file.
        Prefs.ResetForTests();
    }

    static void MakeFifo(string path) => HostileFiles.MakeFifo(path);

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_logs_once()
    {
        // A plain file where the folder should be: no folder can be made there.
        string blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        Prefs.Open(Path.Combine(blocker, "prefs.txt"));

        Prefs.SetInt("money", 99);
        Prefs.Save();
        Prefs.SetInt("money", 100);
        Prefs.Save();

        // A failed save keeps the changes marked as unsaved, and the newest value stays readable.
        Assert.True(Prefs.Dirty);
        Assert.Equal(100, Prefs.GetInt("money"));
        // Said once, when the store opened, before any save was tried.
        string said = Assert.Single(Log.Recent, l => l.Contains(" written", StringComparison.Ordinal));
        Assert.Contains("nothing will be saved", said);
    }

    /// <summary>
    /// Saves a real store and returns its bytes, then resets Prefs and deletes the file so the
    /// caller starts with an empty folder. Damage searches for the money entry as an int of 1200;
    /// with another value its replacement would change nothing and the file would stay sound.
    /// </summary>
    byte[] GoodFile()
    {
        Prefs.Open(StorePath);
        Prefs.SetInt("money", 1200);
        Prefs.SetInt("Level_0_stars", 3);
        Prefs.SetFloat("KelRunHighScore", 88.5f);
        Prefs.SetInt("tab\tkey", 4);
        Prefs.Save();
        Prefs.ResetForTests();
        byte[] bytes = File.ReadAllBytes(StorePath);
        File.Delete(StorePath);
        return bytes;
    }

    static byte[] Damage(byte[] good, string how)
    {
        string text = System.Text.Encoding.UTF8.GetString(good);
        switch (how)
        {
            case "garbage":
                var bytes = new byte[300];
                // The fixed seed gives the same garbage on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                bytes[0] = 0xFF; // never valid UTF-8
                return bytes;
            case "empty": return Array.Empty<byte>();
            case "cut in half": return good[..(good.Length / 2)];
            case "cut at a line":
                // Losing whole lines is the nastiest cut: every remaining line still parses.
                int lastEntryEnd = text.LastIndexOf('\n', text.LastIndexOf('\n', text.Length - 2) - 1) + 1;
                // The inner search finds the newline before the last line, the outer one the
                // newline before the line above it, so the last two lines go. For "H\nA\nB\nX\n"
                // they find 5 and then 3, and the first 4 characters, "H\nA\n", are kept.
                return System.Text.Encoding.UTF8.GetBytes(text[..lastEntryEnd]);
            case "no final newline": return good[..^1];
            case "wrong header": return System.Text.Encoding.UTF8.GetBytes(text.Replace("quillora-prefs 1", "quillora-prefs 9"));
            // The changed line is still well formed, so the load has to notice that the content
            // differs from what was saved.
            case "edited value": return System.Text.Encoding.UTF8.GetBytes(text.Replace("\t1200\n", "\t9999\n"));
            case "unknown type": return System.Text.Encoding.UTF8.GetBytes(text.Replace("i\tmoney", "s\tmoney"));
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// Compares floats by their bits, because Equals takes -0 and 0 as the same, and likewise any
    /// two NaNs whatever their payload.
    /// </summary>
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
