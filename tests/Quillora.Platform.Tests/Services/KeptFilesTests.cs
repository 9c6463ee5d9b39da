/*
 * Checks which targets the game refuses to write because they reach a file it keeps. Each case
 * starts from a fresh data folder holding the store and a registered list, with a second folder
 * for targets elsewhere. The theory runs two stages in order: KeptFiles.Clash judges the path
 * alone, and only if it is silent does BoundedFile open the file and Clash judge the identity of
 * what was opened. The other tests cover AtomicFile, which renames over a path, and the kinds and
 * identities BoundedFile reports. The data folder setting is shared, so Dispose puts it back.
 */
namespace Quillora.Platform.Tests.Services;

/// <summary>What the game may write where, against the files it keeps in its data folder.</summary>
[Collection(ProcessWide.Name)]
public sealed class KeptFilesTests : IDisposable
{
    readonly TempDir dir = new();
    readonly TempDir elsewhere = new();
    string Data => dir.File("data");

    public KeptFilesTests()
    {
        Host.ResetEngine();
        AppPaths.UseDataDir(Data);
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, Prefs.FileName), "progress");
        File.WriteAllText(Path.Combine(Data, "own-list.txt"), "a list");
        // xUnit builds a new instance for each case while a registration outlives it, so the name
        // is registered only when it is not known yet.
        if (KeptFiles.KindOf("own-list.txt") == null) KeptFiles.Register("own-list.txt", "the test's list");
    }

    public void Dispose()
    {
        // Later tests must not resolve the data folder to a temp folder that is about to be
        // deleted.
        AppPaths.UseDataDir(Path.Combine(TestHome.Root, "quillora"));
        dir.Dispose();
        elsewhere.Dispose();
    }

    public static TheoryData<string, string?> Targets => new()
    {
        // the path written in place (opened, no link followed) | what the refusal says, or null when it may be written
        { "the store by its name", "it is the saved progress" },
        { "the store through a link to its folder", "it is the saved progress" },
        { "the store by a second name elsewhere", "it leads to the saved progress" },
        { "a registered file by its name", "it is the test's list" },
        { "a link to the store", BoundedFile.IsALink },
        { "a FIFO", BoundedFile.IsAFifo },
        { "a folder", BoundedFile.IsAFolder },
        { "a new file beside the store", null },
        { "a regular file elsewhere", null },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_file_written_in_place_is_none_of_the_kept_ones_by_name_link_or_second_name(string what, string? refusal)
    {
        if (OperatingSystem.IsWindows()) return;
        string store = Path.Combine(Data, Prefs.FileName);
        string target = elsewhere.File("out.wav");
        switch (what)
        {
            case "the store by its name": target = store; break;
            case "the store through a link to its folder":
                Directory.CreateSymbolicLink(dir.File("linked"), Data);
                // The last part of this path is the store itself and not a link, so only resolving
                // the folder shows where it leads.
                target = Path.Combine(dir.File("linked"), Prefs.FileName);
                break;
            // Without -s, ln makes a hard link: out.wav is then the same file as the store, and
            // nothing in its path says so.
            case "the store by a second name elsewhere": Assert.Equal(0, HostileFiles.Run("ln", store, target)?.code); break;
            // The lowered text is exactly the registered own-list.txt, so the case also works on a
            // file system that tells upper and lower case apart.
            case "a registered file by its name": target = Path.Combine(Data, "OWN-LIST.txt".ToLowerInvariant()); break;
            case "a link to the store": File.CreateSymbolicLink(target, store); break;
            case "a FIFO": HostileFiles.MakeFifo(target); break;
            case "a folder": Directory.CreateDirectory(target); break;
            case "a new file beside the store": target = Path.Combine(Data, "recording.wav"); break;
            case "a regular file elsewhere": File.WriteAllText(target, "old"); break;
        }

        // As the recording and the log do: the name first, then the file as opened.
        string? said = KeptFiles.Clash(target);
        if (said == null)
        {
            if (BoundedFile.OpenForWriting(target, out var handle, out var identity, out string problem))
            {
                using (handle)
                {
                    // The open handle and the path must agree on the identity, or Clash would
                    // judge another file than the one about to be written.
                    Assert.Equal(BoundedFile.IdentityOf(target, followLinks: false), identity);
                    said = KeptFiles.Clash(target, identity);
                }
            }
            else said = problem;
        }
        Assert.Equal(refusal, said);
        // Refusing is not enough: an open that truncated a hard link to the store would have
        // emptied it before the identity could be compared.
        Assert.Equal("progress", File.ReadAllText(store));
    }

    /// <summary>
    /// A hard link is refused for writing in place but allowed here, because a rename changes only
    /// the folder entry and never writes into the shared file.
    /// </summary>
    [Fact]
    public void A_file_renamed_over_a_path_is_refused_only_by_its_name()
    {
        if (OperatingSystem.IsWindows()) return;
        string store = Path.Combine(Data, Prefs.FileName);
        string second = elsewhere.File("shot.png");
        Assert.Equal(0, HostileFiles.Run("ln", store, second)?.code);
        // Renaming over a second name replaces the name; the store keeps its bytes.
        Assert.True(AtomicFile.TryWrite(second, "picture"u8, out string problem), problem);
        Assert.Equal("progress", File.ReadAllText(store));
        Assert.False(AtomicFile.TryWrite(store, "picture"u8, out problem));
        Assert.Equal("prefs.txt: it is the saved progress", problem);
        // Its own kind may: the store saves itself.
        Assert.True(AtomicFile.TryWrite(store, "saved"u8, out problem, own: KeptFiles.KindOf(Prefs.FileName)), problem);
        Assert.Equal("saved", File.ReadAllText(store));
    }

    [Fact]
    public void What_sits_at_a_path_is_named_for_what_it_is()
    {
        if (OperatingSystem.IsWindows()) return;
        HostileFiles.MakeFifo(elsewhere.File("pipe"));
        File.CreateSymbolicLink(elsewhere.File("link"), Path.Combine(Data, Prefs.FileName));
        Assert.Equal(BoundedFile.Kind.Fifo, BoundedFile.KindOf(elsewhere.File("pipe")));
        Assert.Equal(BoundedFile.Kind.Link, BoundedFile.KindOf(elsewhere.File("link")));
        Assert.Equal(BoundedFile.Kind.Folder, BoundedFile.KindOf(Data));
        Assert.Equal(BoundedFile.Kind.File, BoundedFile.KindOf(Path.Combine(Data, Prefs.FileName)));
        Assert.Equal(BoundedFile.Kind.Missing, BoundedFile.KindOf(elsewhere.File("none")));
        Assert.Equal(BoundedFile.Kind.Device, BoundedFile.KindOf("/dev/null"));

        // A FIFO or a file where a folder is wanted is named so, not "already exists".
        var e = Assert.Throws<IOException>(() => AtomicFile.CreateFolder(elsewhere.File("pipe")));
        Assert.Equal("pipe is a FIFO, not a folder", AtomicFile.PlainReason(e, elsewhere.File("pipe")));
        // Links are followed by default, so the link has the identity of the store; with
        // followLinks false it has one of its own.
        Assert.Equal(BoundedFile.IdentityOf(Path.Combine(Data, Prefs.FileName)), BoundedFile.IdentityOf(elsewhere.File("link")));
        Assert.NotEqual(BoundedFile.IdentityOf(Path.Combine(Data, Prefs.FileName)), BoundedFile.IdentityOf(elsewhere.File("link"), followLinks: false));
    }
}
