/*
 * Checks how BoundedFile tells device paths from file paths and how it reads a file within a byte
 * limit. DeviceProblem is tested on the text of a path alone, so the Windows rules are checked on
 * every OS. Read is tested against real files, folders and absent paths, most of them in a
 * temporary folder made anew for each test case.
 */
namespace Quillora.Platform.Tests.Services;

public sealed class BoundedFileTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The last part of the path decides, in either letter case and without extension, trailing dot
    /// or space: "aux .txt" is a device, C:\CON\prefs.txt is not. COM takes a single digit,
    /// superscript ones included, so COM10 is a file.
    /// </summary>
    [Theory]
    [InlineData("CON", true)]
    [InlineData("nul", true)]
    [InlineData(@"C:\Users\ann\AppData\Roaming\Quillora\NUL.txt", true)]
    [InlineData(@"C:\saves\com1", true)]
    [InlineData(@"C:\saves\LPT9.log", true)]
    [InlineData(@"C:\saves\COM¹", true)]
    [InlineData("aux .txt", true)]
    [InlineData("PRN.", true)]
    [InlineData("C:CONOUT$", true)]
    [InlineData(@"\\.\PhysicalDrive0", true)]
    [InlineData(@"\\.\pipe\quillora", true)]
    [InlineData("//./COM3", true)]
    [InlineData(@"\\?\GLOBALROOT\Device\Null", true)]
    [InlineData(@"C:\saves\prefs.txt", false)]
    [InlineData(@"C:\saves\console.txt", false)]
    [InlineData(@"C:\saves\COM10", false)]
    [InlineData(@"C:\CON\prefs.txt", false)]
    [InlineData(@"\\server\share\prefs.txt", false)]
    [InlineData("/home/ann/.local/share/quillora/prefs.txt", false)]
    public void Windows_device_names_and_paths_are_told_from_files_on_every_os(string path, bool device)
    {
        Assert.Equal(device, BoundedFile.DeviceProblem(path) != null);
    }

    [Theory]
    [InlineData("NUL")]
    [InlineData("CON")]
    [InlineData(@"\\.\NUL")]
    public void On_windows_a_device_is_refused_without_being_opened(string path)
    {
        // Elsewhere these are plain names of files that are not there.
        var expected = OperatingSystem.IsWindows() ? BoundedFile.Outcome.Refused : BoundedFile.Outcome.Missing;
        Assert.Equal(expected, BoundedFile.Read(path, 1000, out var bytes, out _));
        // Assert.Empty fails on null, so both outcomes must hand back an empty array.
        Assert.Empty(bytes);
    }

    /// <summary>
    /// The limit is inclusive: 100 bytes are read whole, while 101 give no bytes at all rather than
    /// the first 100. An empty file is a successful read.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(101)]
    public void A_regular_file_is_read_up_to_its_limit_and_refused_past_it(int length)
    {
        var content = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(dir.File("f"), content);
        var outcome = BoundedFile.Read(dir.File("f"), 100, out var bytes, out var problem);
        Assert.Equal(length <= 100 ? BoundedFile.Outcome.Read : BoundedFile.Outcome.Refused, outcome);
        Assert.Equal(length <= 100 ? content : Array.Empty<byte>(), bytes);
        Assert.Equal(length <= 100, problem == "");
    }

    [Fact]
    public void A_folder_is_refused_and_a_file_not_there_is_missing()
    {
        Assert.Equal(BoundedFile.Outcome.Refused, BoundedFile.Read(dir.Path, 100, out _, out var problem));
        Assert.NotEqual("", problem);
        Assert.Equal(BoundedFile.Outcome.Missing, BoundedFile.Read(dir.File("none"), 100, out _, out _));
        // A missing parent folder counts as a missing file, not as a refusal.
        Assert.Equal(BoundedFile.Outcome.Missing, BoundedFile.Read(Path.Combine(dir.File("none"), "deeper"), 100, out _, out _));
    }
}
