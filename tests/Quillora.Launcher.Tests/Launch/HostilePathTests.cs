/*
 * Points the game's file options at FIFOs, devices, folders, links and the game's own files, and
 * checks that it refuses them or writes a sound recording whole. The reading tests call AppPaths
 * and LaunchOptions in this process; the others start the built game and look at its exit code,
 * its error lines and the bytes left on disk. Prefs and Log keep static state, so a test that uses
 * them here resets them before going on. The recording tests read the WAV header by its offsets:
 * the file size field at byte 4, the data size at byte 40, and sound from byte 44.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Quillora;

namespace Quillora.Game.Tests.Launch;

/// <summary>Paths the player or the command line names, outside the store, met with what may sit there.</summary>
public class HostilePathTests : GameProcess
{
    /// <summary>
    /// GameProcess only names dir, and these tests put files in it before the game runs. The log is
    /// emptied because its entries are static and would otherwise carry over from one case to the
    /// next.
    /// </summary>
    public HostilePathTests()
    {
        Directory.CreateDirectory(dir);
        Log.ResetForTests();
    }

    [Theory]
    [MemberData(nameof(HostileFiles.ForReading), MemberType = typeof(HostileFiles))]
    public void A_file_read_for_the_player_is_refused_at_once_unless_it_is_a_small_regular_file(string what)
    {
        // The user-dirs file: the pictures go to ~/Pictures, and the sheet is told why.
        string config = Path.Combine(dir, "config"), home = Path.Combine(dir, "home");
        Directory.CreateDirectory(config);
        // Each reader has its own size limit, so the limit passed is the one of the reader under
        // test: this one here, and PressScript.MaxFileBytes for the press file below.
        HostileFiles.Make(what, Path.Combine(config, "user-dirs.dirs"), AppPaths.MaxUserDirsBytes);
        // The out parameter is handed back in a tuple, so that one call under Within gives both
        // the folder and the reason.
        var (folder, problem) = HostileFiles.Within(() => (AppPaths.FindPicturesFolder(null, config, home, out string? p), p));
        Assert.Equal(Path.Combine(home, "Pictures"), folder);
        Assert.StartsWith("user-dirs.dirs could not be read (", problem);

        // With the folder set in the environment the file is never opened, so nothing is said of it.
        Log.ResetForTests();
        var (chosen, none) = HostileFiles.Within(() => (AppPaths.FindPicturesFolder("/srv/photos", config, home, out string? p), p));
        Assert.Equal("/srv/photos", chosen);
        Assert.Null(none);
        Assert.DoesNotContain(Log.Recent, l => l.Contains("user-dirs"));

        // --press-file: one line naming the file and why.
        string script = Path.Combine(dir, "press.txt");
        HostileFiles.Make(what, script, PressScript.MaxFileBytes);
        string? error = HostileFiles.Within(() => { LaunchOptions.Parse(new[] { "--press-file", script }, out string? e); return e; });
        Assert.StartsWith($"--press-file cannot read {script}: ", error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void A_press_file_that_is_a_FIFO_ends_the_game_at_once_with_exit_2_and_one_line()
    {
        string script = Path.Combine(dir, "press.txt");
        HostileFiles.MakeFifo(script);
        // Opening a FIFO to read normally waits for a writer, and none ever comes here. A game
        // that opened it that way would hang, so the limit is 30 seconds, not the usual 120, and
        // passing it throws.
        var (code, stdout, err) = Game(null, 30_000, "--headless", "--data-dir", dir, "--press-file", script);
        Assert.Equal(2, code);
        Assert.Contains($"--press-file cannot read {script}: a FIFO, not a file", Assert.Single(err.Trim().Split('\n')));
        Assert.Equal("", stdout);
    }

    const string Store = "the store", StoreLink = "a link to the store", StoreHardLink = "a second name for the store",
        TheLog = "the log", UnmadeGhost = "a ghost not made yet", FifoWithReader = "a FIFO with a reader",
        DevFull = "/dev/full", NewFile = "a new file", OldFile = "a regular file that is not the game's",
        MoreGames = "the player's more-games list", MoreGamesLink = "a link to the more-games list", TheLock = "the folder's lock",
        StoreThroughFolderLink = "the store through a link to its folder";

    /// <summary>
    /// The flag says whether the recording is to be written. With false the game must exit with
    /// code 2 and leave the store as it was.
    /// </summary>
    public static TheoryData<string, bool> RecordingTargets => new()
    {
        { HostileFiles.Fifo, false }, { FifoWithReader, false }, { HostileFiles.Full, false }, { DevFull, false },
        { HostileFiles.Folder, false }, { Store, false }, { StoreLink, false }, { StoreHardLink, false },
        { TheLog, false }, { UnmadeGhost, false }, { NewFile, true }, { OldFile, true },
        { MoreGames, false }, { MoreGamesLink, false }, { TheLock, false }, { StoreThroughFolderLink, false },
    };

    [Theory]
    [MemberData(nameof(RecordingTargets))]
    public void A_recording_goes_only_to_a_new_or_regular_file_that_is_none_of_the_game_s_own(string what, bool written)
    {
        // A store the recording must never touch, whatever it is pointed at.
        string store = Path.Combine(dir, Prefs.FileName);
        // The store is made through Prefs in this process, then Prefs is reset so that the later
        // Open reads the file again and not values left in memory.
        Prefs.Open(store);
        Prefs.SetInt(SaveKeys.Money, 4200);
        Prefs.Save();
        Prefs.ResetForTests();
        byte[] progress = File.ReadAllBytes(store);
        // The cases below either put something at out.wav or move target to another path;
        // /dev/full is used as it is.
        string target = what == DevFull ? DevFull : Path.Combine(dir, "out.wav");
        FileStream? reader = null;
        switch (what)
        {
            case Store: target = store; break;
            case StoreLink: File.CreateSymbolicLink(target, store); break;
            // A hard link has no link target to follow: it is the same file under another name, so
            // comparing paths cannot reveal it.
            case StoreHardLink: Assert.Equal(0, HostileFiles.Run("ln", store, target)?.code); break;
            case TheLog: target = Path.Combine(dir, Log.FileName); break;
            case MoreGames: target = Path.Combine(dir, MoreGamesList.FileName); File.WriteAllText(target, "My game | https://example.com/\n"); break;
            case MoreGamesLink:
                File.WriteAllText(Path.Combine(dir, MoreGamesList.FileName), "My game | https://example.com/\n");
                File.CreateSymbolicLink(target, Path.Combine(dir, MoreGamesList.FileName));
                break;
            case TheLock: target = Path.Combine(dir, KeptFiles.LockFileName); break;
            // This link stands beside dir, not in it, so Dispose would leave it behind; it is
            // deleted by hand after the run.
            case StoreThroughFolderLink:
                Directory.CreateSymbolicLink(dir + "-link", dir);
                target = Path.Combine(dir + "-link", Prefs.FileName);
                break;
            case UnmadeGhost: target = Path.Combine(dir, "ghost-Level1-07.ghost"); break;
            case FifoWithReader:
                HostileFiles.MakeFifo(target);
                // Read and write, so opening it never waits for a writer.
                reader = new FileStream(target, FileMode.Open, FileAccess.ReadWrite);
                break;
            case OldFile: File.WriteAllText(target, "an old file"); break;
            // Nothing to prepare for these two. They need a case of their own, since the default
            // hands the name to HostileFiles.Make.
            case NewFile or DevFull: break;
            default: HostileFiles.Make(what, target); break;
        }
        // Keeps the FIFO's reader open for the whole run, so opening the FIFO to write would
        // succeed at once. In the other cases reader is null, which using accepts.
        using (reader)
        {
            var (code, stdout, err) = Game(null, 60_000, "--headless", "--scene", "KelMenu", "--frames", "30", "--data-dir", dir, "--audio-out", target);
            if (what == StoreThroughFolderLink) Directory.Delete(dir + "-link");
            if (!written)
            {
                // Byte for byte the same, so a refused run may not even save the store on its way
                // out.
                Assert.Equal(progress, File.ReadAllBytes(store));
                if (what is MoreGames or MoreGamesLink) Assert.Equal("My game | https://example.com/\n", File.ReadAllText(Path.Combine(dir, MoreGamesList.FileName)));
                Assert.Equal(2, code);
                Assert.Contains(target, Assert.Single(err.Trim().Split('\n')));
                Assert.Equal("", stdout);
                return;
            }
            Assert.True(code == 0, err);
        }
        // The game saved on the way out, over the progress it read.
        Prefs.Open(store);
        Assert.Equal(4200, Prefs.GetInt(SaveKeys.Money));
        Prefs.ResetForTests();
        var wav = File.ReadAllBytes(target);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The data size must count all that follows the 44 header bytes. Thirty frames at 60 a
        // second are half a second: 44100 * 4 / 2 = 88,200 bytes, inside the range below, which
        // leaves room for a few blocks more or less.
        Assert.Equal(wav.Length - 44, (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40)));
        // Half a second of 16-bit stereo at 44100 Hz.
        Assert.InRange(wav.Length - 44, 80_000, 100_000);
    }

    const int SIGTERM = 15;

    /// <summary>
    /// Process.Kill ends a process with SIGKILL, which it cannot handle, so SIGTERM is sent through
    /// libc. The result is 0 when the signal was sent.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    static extern int Kill(int pid, int signal);

    [Fact]
    public void A_recording_ended_by_a_signal_still_gets_its_sizes_in_the_header()
    {
        string target = Path.Combine(dir, "run.wav");
        // Game returns only after the exit, and this test needs the process id while the game
        // runs. Both streams are read in the background so that a full pipe cannot stall it.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillora.dll"), "--headless", "--scene", "KelMenu", "--frames", "100000000", "--data-dir", dir, "--audio-out", target })
            psi.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(psi)!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits for more than 1 MiB, about six seconds of sound at 176,400 bytes a second, so the
        // signal lands in the middle of a recording. It gives up after 30 seconds or if the game
        // has already ended.
        while (!(File.Exists(target) && new FileInfo(target).Length > 1 << 20))
        {
            Assert.True(clock.Elapsed.TotalSeconds < 30 && !game.HasExited, "the recording never grew");
            Thread.Sleep(20);
        }
        Assert.Equal(0, Kill(game.Id, SIGTERM));
        if (!game.WaitForExit(30_000)) { game.Kill(true); Assert.Fail("the game did not end on SIGTERM"); }

        var wav = File.ReadAllBytes(target);
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal((uint)(wav.Length - 44), data);
        // The size at byte 4 leaves out the first 8 bytes of the file, so it is the data plus 44 -
        // 8 = 36.
        Assert.Equal(data + 36, BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(4)));
    }

    [FullDiskFact]
    public void A_recording_that_fills_the_disk_stops_with_one_line_and_the_game_plays_on_to_a_complete_header()
    {
        // Ten seconds of sound is 1.7 MB: the disk fills a few seconds in.
        using var disk = new FullDisk(256);
        string target = Path.Combine(disk.Path, "run.wav");
        // Only the recording goes to the small disk; the data folder stays on the usual one, so
        // the store and the log are not what runs out of room.
        var (code, stdout, err) = Game(null, 60_000, "--headless", "--scene", "Level1", "--frames", "600", "--data-dir", dir, "--audio-out", target, "--report");
        Assert.True(code == 0, err);
        Assert.Single(err.Split('\n'), l => l.Contains("sound recording"));
        using var report = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
        Assert.Equal(600, report.RootElement.GetProperty("frames").GetInt32());

        var wav = File.ReadAllBytes(target);
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(data + 36, BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(4)));
        // The file may hold more bytes than the header counts, but never fewer, and some sound
        // must have been kept.
        Assert.InRange(data, 1u, (uint)(wav.Length - 44));
        // One sample for both channels takes 4 bytes, so the counted data may not end inside one.
        Assert.Equal(0u, data % 4);
    }
}
