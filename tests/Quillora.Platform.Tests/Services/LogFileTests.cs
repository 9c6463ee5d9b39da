/*
 * Checks how Log writes its file: when it turns over to a second one, and that it keeps off
 * special files. Log is static, so the constructor silences the console and Dispose undoes each
 * setting. The tests detach the folder with SetFolder(null) before they look at the files.
 */
namespace Quillora.Platform.Tests.Services;

public sealed class LogFileTests : IDisposable
{
    readonly TempDir dir = new();
    readonly bool toConsole = Log.ToConsole;

    public LogFileTests() => Log.ToConsole = false;

    public void Dispose()
    {
        Log.SetFolder(null);
        Log.ToConsole = toConsole;
        Log.ResetForTests();
        dir.Dispose();
    }

    /// <summary>
    /// Minus one tells a missing file from an empty one.
    /// </summary>
    long Size(string name) => File.Exists(dir.File(name)) ? new FileInfo(dir.File(name)).Length : -1;

    [Fact]
    public void Past_1_MiB_a_new_file_starts_and_only_the_one_before_is_kept()
    {
        Log.SetFolder(dir.Path);
        string line = new('w', 1000);
        // Three files' worth: the first is gone, the second kept, the third being written.
        for (int i = 0; i < 3 * 1100; i++) Log.Quiet(line);
        Log.SetFolder(null);

        Assert.Equal(new[] { Log.FileName, Log.OldFileName }, dir.Names());
        // The old file includes the line that took it to the bound, so it may run over by about
        // one line.
        Assert.InRange(Size(Log.OldFileName), Log.MaxFileBytes, Log.MaxFileBytes + 1100);
        Assert.InRange(Size(Log.FileName), 1, Log.MaxFileBytes);

        // A log already past the bound starts anew when the game opens it.
        File.WriteAllBytes(dir.File(Log.FileName), new byte[Log.MaxFileBytes + 1]);
        Log.SetFolder(dir.Path);
        Log.Quiet("fresh");
        Log.SetFolder(null);
        Assert.Equal(Log.MaxFileBytes + 1, Size(Log.OldFileName));
        Assert.EndsWith("fresh\n", File.ReadAllText(dir.File(Log.FileName)));
    }

    [Theory]
    [InlineData(HostileFiles.Fifo)]
    [InlineData(HostileFiles.Full)]
    public void A_log_path_that_is_no_regular_file_is_not_written_and_never_waited_on(string what)
    {
        HostileFiles.Make(what, dir.File(Log.FileName));
        // Opening a FIFO for writing blocks until someone reads, so Within turns such a hang into
        // a failure after 20 seconds.
        HostileFiles.Within(() =>
        {
            Log.SetFolder(dir.Path);
            Log.Warn("the game goes on");
            return true;
        });
        Assert.Contains("[warn] the game goes on", Log.Recent);
    }
}
