/*
 * Builds release files from small publish folders and reads them back: archive names and layouts,
 * version and date stamps, the minimum macOS, the Linux install script and the icon containers.
 * The archive test makes its input with Published and Extras, passes it through Release.Layout and
 * Release.Write, and opens the result with the platform's own zip and tar readers. The icon tests
 * take bytes from IconFiles, walk the container by hand and decode each picture with Png.Decode.
 * Files the tests write go under one temporary folder, which belongs to the test instance and is
 * deleted in Dispose.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using Quillora.Packaging;

namespace Quillora.Packaging.Tests;

public sealed class ReleaseTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no two cases share this folder and
    /// file names may repeat between them.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("quillora-release-").FullName;
    static string LinuxDir => Path.Combine(RepoFiles.Root, "packaging", "linux");

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A publish folder as dotnet publish leaves it, in small.</summary>
    string Published(string rid)
    {
        // The rid is part of the name, so one test can publish for two platforms without mixing
        // their files, as the macOS minimum test does.
        string publish = Path.Combine(dir, "publish-" + rid);
        Directory.CreateDirectory(Path.Combine(publish, "data"));
        string program = Release.IsWindows(rid) ? "Quillora.exe" : "Quillora";
        // Each file's text is its own name, so none is a real program and MachO.MinimumOS finds
        // nothing to read in them. The pdb is there so that the archive test can prove it is left
        // out.
        foreach (var name in new[] { program, "Quillora.dll", "Quillora.pdb", "Raylib-cs.dll", "data/more-games.txt" })
            File.WriteAllText(Path.Combine(publish, name), name);
        return publish;
    }

    [Fact]
    public void The_version_of_the_shared_build_settings_is_the_one_every_release_file_holds()
    {
        // The expected version and date come from RepoFiles, so a value that was changed in only
        // one place fails here.
        string v = RepoFiles.Version;
        Assert.Equal(v, Release.Version);
        Assert.Equal(RepoFiles.BuildProperty("QuilloraReleaseDate"), Release.Date);

        var plist = XDocument.Parse(Release.InfoPlist(v, "15.0")).Root!.Element("dict")!.Elements().ToList();
        // A plist dict is a flat run of key and value elements, so the value is the element right
        // after the one whose text is the key. A missing key gives null, which fails the
        // comparison.
        string? Key(string key) => plist.SkipWhile(e => e.Value != key).Skip(1).FirstOrDefault()?.Value;
        Assert.Equal(v, Key("CFBundleVersion"));
        Assert.Equal(v, Key("CFBundleShortVersionString"));
        Assert.Equal("Quillora", Key("CFBundleExecutable"));
        Assert.Equal(Release.AppId, Key("CFBundleIdentifier"));
        Assert.Equal("Quillora.icns", Key("CFBundleIconFile"));
        Assert.Equal("15.0", Key("LSMinimumSystemVersion"));
        // A plist boolean is an empty element named true or false, so its name is compared and not
        // its text.
        Assert.Equal("true", plist.SkipWhile(e => e.Value != "NSHighResolutionCapable").Skip(1).First().Name.LocalName);
        // quillora:// links open the game on a challenge.
        var scheme = XDocument.Parse(Release.InfoPlist(v, "15.0")).Descendants("key").Single(k => k.Value == "CFBundleURLSchemes").ElementsAfterSelf().First();
        // CFBundleURLSchemes sits in a nested dict, out of reach of Key, which sees only the top
        // level. Its value is an array, and the scheme is the first string in it.
        Assert.Equal("quillora", scheme.Element("string")!.Value);

        var files = Release.LinuxFiles(LinuxDir, v).ToDictionary(f => f.name, f => f.text);
        // Split into lines so that the checks below compare whole lines; a stray character at
        // either end of one would fail.
        var entry = files[Release.AppId + ".desktop"].Split('\n');
        Assert.Contains("X-Quillora-Version=" + v, entry);
        Assert.Contains("Categories=Game;ArcadeGame;", entry);
        Assert.Contains("Exec=quillora %u", entry);
        Assert.Contains("MimeType=x-scheme-handler/quillora;", entry);
        var meta = XDocument.Parse(files[Release.AppId + ".metainfo.xml"]).Root!;
        // Element returns the first match in document order, so the current version has to stand
        // at the top of the releases.
        var release = meta.Element("releases")!.Element("release")!;
        Assert.Equal((v, Release.Date), (release.Attribute("version")!.Value, release.Attribute("date")!.Value));
        Assert.DoesNotContain("@", files.Values.Aggregate(string.Concat).Replace("@SITE@", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // The metainfo shows the README's own screenshots.
        foreach (var image in meta.Descendants("image"))
            Assert.True(File.Exists(Path.Combine(RepoFiles.Root, "docs", Path.GetFileName(image.Value))), image.Value);
    }

    /// <summary>
    /// Each row is a rid, its archive name and entries that must be present; {v} is replaced by the
    /// version when the test runs. The lists are not complete, so further entries do not fail. The
    /// Windows row has no stars because modes are read only from the tar archives.
    /// </summary>
    public static TheoryData<string, string, string[]> Layouts => new()
    {
        { "linux-x64", "Quillora-{v}-linux-x64.tar.gz", new[] { "Quillora-{v}-linux-x64/Quillora*", "Quillora-{v}-linux-x64/Quillora.dll", "Quillora-{v}-linux-x64/data/more-games.txt",
            "Quillora-{v}-linux-x64/install.sh*", "Quillora-{v}-linux-x64/desktop/org.quillora.Quillora.desktop", "Quillora-{v}-linux-x64/desktop/org.quillora.Quillora.metainfo.xml",
            "Quillora-{v}-linux-x64/desktop/icons/64x64/org.quillora.Quillora.png", "Quillora-{v}-linux-x64/desktop/icons/512x512/org.quillora.Quillora.png",
            "Quillora-{v}-linux-x64/fonts/DejaVuSans.ttf", "Quillora-{v}-linux-x64/fonts/DejaVuSans-LICENSE.txt", "Quillora-{v}-linux-x64/README.md" } },
        { "linux-arm64", "Quillora-{v}-linux-arm64.tar.gz", new[] { "Quillora-{v}-linux-arm64/Quillora*", "Quillora-{v}-linux-arm64/install.sh*" } },
        { "win-x64", "Quillora-{v}-win-x64.zip", new[] { "Quillora-{v}-win-x64/Quillora.exe", "Quillora-{v}-win-x64/Quillora.dll", "Quillora-{v}-win-x64/data/more-games.txt",
            "Quillora-{v}-win-x64/fonts/DejaVuSans.ttf", "Quillora-{v}-win-x64/fonts/DejaVuSans-LICENSE.txt", "Quillora-{v}-win-x64/README.md" } },
        { "osx-arm64", "Quillora-{v}-osx-arm64.tar.gz", new[] { "Quillora.app/Contents/Info.plist", "Quillora.app/Contents/MacOS/Quillora*", "Quillora.app/Contents/MacOS/Quillora.dll",
            "Quillora.app/Contents/MacOS/data/more-games.txt", "Quillora.app/Contents/Resources/Quillora.icns",
            "Quillora.app/Contents/MacOS/fonts/DejaVuSans.ttf", "Quillora.app/Contents/MacOS/fonts/DejaVuSans-LICENSE.txt", "Quillora.app/Contents/Resources/README.md" } },
        { "osx-x64", "Quillora-{v}-osx-x64.tar.gz", new[] { "Quillora.app/Contents/Info.plist", "Quillora.app/Contents/MacOS/Quillora*" } },
    };

    /// <summary>The last-resort font, its licence and the readme, as small stand-ins.</summary>
    Release.Extras Extras()
    {
        // The order here is the order of the Extras arguments below: font, licence, readme.
        var files = new[] { "font.ttf", "font-licence.txt", "README.md" }.Select(n => Path.Combine(dir, n)).ToArray();
        foreach (var f in files) File.WriteAllText(f, Path.GetFileName(f));
        // Checked throws when the font is gone, so it is called only after the files are written.
        return new Release.Extras(files[0], files[1], files[2]).Checked();
    }

    [Fact]
    public void An_archive_is_refused_without_its_font_licence_or_readme()
    {
        var extras = Extras();
        // Extras has already passed Checked once with this file in place, so the deletion alone
        // causes the exception.
        File.Delete(extras.font);
        Assert.Throws<FileNotFoundException>(() => extras.Checked());
    }

    /// <summary>Each archive's files as read back from the written archive; a star marks a file that runs.</summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_archive_is_named_for_the_version_and_holds_its_builds_layout(string rid, string name, string[] expected)
    {
        string v = RepoFiles.Version;
        Assert.Equal(name.Replace("{v}", v, StringComparison.Ordinal), Release.ArchiveName(rid, v));
        string archive = Path.Combine(dir, Release.ArchiveName(rid, v));
        // Layout settles the paths, contents and modes; Write stores them as a zip for Windows and
        // as a gzipped tar otherwise, which the two reading branches below mirror.
        Release.Write(archive, rid, Release.Layout(rid, v, Published(rid), LinuxDir, Extras()));

        // The keys of read are plain entry names, while found may carry the star, so content is
        // looked up without knowing the mode.
        var read = new Dictionary<string, byte[]>();
        var found = new List<string>();
        if (Release.IsWindows(rid))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
            {
                found.Add(e.FullName);
                using var s = e.Open();
                using var m = new MemoryStream();
                s.CopyTo(m);
                read[e.FullName] = m.ToArray();
            }
        }
        else
        {
            using var file = File.OpenRead(archive);
            using var tar = new TarReader(new GZipStream(file, CompressionMode.Decompress));
            while (tar.GetNextEntry() is { } e)
            {
                // The owner's execute bit stands for the whole mode: 0755 gives a star, 0644 gives
                // none.
                found.Add(e.Name + ((e.Mode & UnixFileMode.UserExecute) != 0 ? "*" : ""));
                using var m = new MemoryStream();
                // DataStream is null for an entry without data, such as a folder; it is then kept
                // as an empty array.
                e.DataStream?.CopyTo(m);
                read[e.Name] = m.ToArray();
            }
        }
        foreach (var path in expected) Assert.Contains(path.Replace("{v}", v, StringComparison.Ordinal), found);
        // Published puts a pdb into each folder, so this cannot pass merely because there was none
        // to drop.
        Assert.DoesNotContain(found, f => f.EndsWith(".pdb", StringComparison.Ordinal));
        // Nothing else runs: the libraries and data keep plain modes.
        Assert.All(found.Where(f => f.EndsWith('*')), f => Assert.True(f.EndsWith("/Quillora*", StringComparison.Ordinal) || f.EndsWith("/install.sh*", StringComparison.Ordinal), f));
        if (Release.IsMac(rid))
            Assert.Contains("<string>" + v + "</string>", System.Text.Encoding.UTF8.GetString(read["Quillora.app/Contents/Info.plist"]), StringComparison.Ordinal);
        // Null where the archive holds no desktop entry, and the version check is then skipped.
        // For linux-x64 the expected list above has already required one.
        var desktop = read.Keys.FirstOrDefault(k => k.EndsWith(".desktop", StringComparison.Ordinal));
        if (desktop != null) Assert.Contains("X-Quillora-Version=" + v, System.Text.Encoding.UTF8.GetString(read[desktop]), StringComparison.Ordinal);
    }

    /// <summary>A 64-bit Mach-O header with one load command naming a minimum macOS (major, minor).</summary>
    static byte[] MachOFile(uint command, int major, int minor)
    {
        // 32 bytes of 64-bit header, then 24 for the single load command.
        var file = new byte[32 + 24];
        BinaryPrimitives.WriteUInt32LittleEndian(file, 0xFEEDFACF);
        // Offset 16 of the header is the number of load commands.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(32), command);
        // The second word of a load command is its size in bytes, by which a reader steps to the
        // next one.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(36), 24);
        // The major number goes in the upper 16 bits and the minor in the next 8, with the lowest
        // 8 left zero for the patch: 10.13 becomes 0x000A0D00 and 15.0 becomes 0x000F0000.
        uint packed = (uint)(major << 16 | minor << 8);
        // LC_BUILD_VERSION puts the platform before the minimum; LC_VERSION_MIN_MACOSX the minimum first.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(command == 0x32 ? 44 : 40), packed);
        // Platform 1 is macOS.
        if (command == 0x32) BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(40), 1);
        return file;
    }

    [Fact]
    public void The_bundle_asks_for_the_newest_macos_that_any_of_its_files_needs()
    {
        string publish = Published("osx-arm64");
        // The files ask for 12.0, 15.0 and 10.13. The highest belongs to a library and not to the
        // program, and one file uses the older command, so reading only the program or only one
        // kind of command gives a wrong answer.
        File.WriteAllBytes(Path.Combine(publish, "Quillora"), MachOFile(0x32, 12, 0));
        File.WriteAllBytes(Path.Combine(publish, "libraylib.dylib"), MachOFile(0x32, 15, 0));
        File.WriteAllBytes(Path.Combine(publish, "libold.dylib"), MachOFile(0x24, 10, 13));
        Assert.Equal(new Version(15, 0), MachO.MinimumOS(publish));
        var plist = Release.Layout("osx-arm64", "1.2.3", publish, LinuxDir).Single(e => e.path.EndsWith("Info.plist", StringComparison.Ordinal));
        // The line break and the two spaces are part of the expected text, so a change to the
        // plist's indentation fails here too.
        Assert.Contains("<key>LSMinimumSystemVersion</key>\n  <string>15.0</string>", System.Text.Encoding.UTF8.GetString(plist.content!), StringComparison.Ordinal);
        Assert.Equal(new Version(10, 13), MachO.MinimumOS(MachOFile(0x24, 10, 13)));
        // This folder holds only text files, so there is no minimum to report.
        Assert.Null(MachO.MinimumOS(Path.Combine(Published("osx-x64"))));
        // The text is longer than the 32-byte header, so its content and not its length must lead
        // to null.
        Assert.Null(MachO.MinimumOS("MZ not a Mach-O file at all, long enough to read"u8.ToArray()));
    }

    static (int code, string output) Bash(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each item as one argument, which keeps a prefix with spaces whole
        // without quoting by hand.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both reads start before the wait. A child that fills one pipe blocks until somebody
        // reads it, and WaitForExit would then run into its limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "bash did not finish");
        // Errors follow the normal output here, whatever order they were written in.
        return (p.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public void The_install_script_puts_the_build_the_entry_and_the_icons_in_the_xdg_places_and_takes_them_away_again()
    {
        // The script needs bash and Unix file modes, so on Windows the test passes without running
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // An archive's folder as a player extracts it, with a stand-in program that says how it was started.
        string extracted = Path.Combine(dir, "extracted");
        string publish = Published("linux-x64");
        // Replaces the text that Published wrote with a runnable script; $* repeats the arguments
        // it was given.
        File.WriteAllText(Path.Combine(publish, "Quillora"), "#!/bin/sh\necho \"started with $*\"\n");
        foreach (var e in Release.Layout("linux-x64", "1.2.3", publish, LinuxDir))
        {
            string to = Path.Combine(extracted, e.path);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            using (var from = e.Open()) using (var file = File.Create(to)) from.CopyTo(file);
            // The bits are 0755. File.Create sets no execute bit, so without this the copied
            // program could not be started.
            if (e.executable) File.SetUnixFileMode(to, (UnixFileMode)0b111_101_101);
        }
        string build = Path.Combine(extracted, "Quillora-1.2.3-linux-x64");
        // The spaces catch a path that is left unquoted in the script or in the desktop entry.
        string prefix = Path.Combine(dir, "prefix with space");

        var (code, output) = Bash(Path.Combine(build, "install.sh"), "--prefix", prefix);
        Assert.True(code == 0, output);
        Assert.Contains("Quillora 1.2.3 installed", output, StringComparison.Ordinal);
        var installed = new[]
        {
            "lib/quillora/Quillora", "lib/quillora/Quillora.dll", "lib/quillora/data/more-games.txt", "bin/quillora",
            "share/applications/org.quillora.Quillora.desktop", "share/metainfo/org.quillora.Quillora.metainfo.xml",
            "share/icons/hicolor/64x64/apps/org.quillora.Quillora.png", "share/icons/hicolor/128x128/apps/org.quillora.Quillora.png",
            "share/icons/hicolor/256x256/apps/org.quillora.Quillora.png", "share/icons/hicolor/512x512/apps/org.quillora.Quillora.png",
        };
        foreach (var f in installed) Assert.True(File.Exists(Path.Combine(prefix, f)), f);
        Assert.False(File.Exists(Path.Combine(prefix, "lib/quillora/install.sh")));
        var entry = File.ReadAllLines(Path.Combine(prefix, "share/applications/org.quillora.Quillora.desktop"));
        // The archive's entry says Exec=quillora; the installed one must name the full path, in
        // quotes because the prefix has spaces.
        Assert.Contains($"Exec=\"{prefix}/lib/quillora/Quillora\" %u", entry);
        Assert.Contains("MimeType=x-scheme-handler/quillora;", entry);
        // Runs the whole chain: bin/quillora has to start the installed program and hand its
        // argument on. Trim drops the line break that echo adds.
        Assert.Equal("started with --version", Bash(Path.Combine(prefix, "bin/quillora"), "--version").output.Trim());

        (code, output) = Bash(Path.Combine(build, "install.sh"), "--prefix", prefix, "--uninstall");
        Assert.True(code == 0, output);
        // The same list as after the install, so each file that was seen to arrive must also be
        // gone.
        foreach (var f in installed) Assert.False(File.Exists(Path.Combine(prefix, f)), f);
        // An unknown option ends with exit code 2.
        Assert.Equal(2, Bash(Path.Combine(build, "install.sh"), "--bogus").code);
    }

    static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    [Fact]
    public void The_ico_lists_each_size_once_and_points_at_its_picture()
    {
        var ico = IconFiles.Ico();
        // The ICO header is three little-endian 16-bit numbers: zero, 1 for an icon, and the count
        // of entries.
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        // Where the next picture must begin. The first follows the 6-byte header and the 16-byte
        // entries, so with 7 sizes it starts at 6 + 16 * 7 = 118.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // Bytes 8 to 11 of an entry are the picture's length, bytes 12 to 15 its offset from
            // the start of the file.
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            var picture = Png.Decode(ico.AsSpan(offset, length))!;
            // The width has a single byte, which cannot hold 256, so zero stands for it.
            int size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal((size, size), (picture.width, picture.height));
            sizes.Add(size);
            end += length;
        }
        // The last picture ends exactly at the end of the file, with nothing after it.
        Assert.Equal(ico.Length, end);
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);
    }

    [Fact]
    public void The_windows_icon_the_build_takes_is_the_one_the_game_draws_now()
    {
        // Committed so that any Windows build carries it; redrawn with: bash packaging/publish.sh icons.
        var committed = File.ReadAllBytes(Path.Combine(RepoFiles.Root, "packaging", "windows", "Quillora.ico"));
        var drawn = IconFiles.Ico();
        // These six bytes include the count, so once they match the loop below may use one count
        // for both files.
        Assert.Equal(drawn.AsSpan(0, 6).ToArray(), committed.AsSpan(0, 6).ToArray());
        for (int i = 0; i < BinaryPrimitives.ReadUInt16LittleEndian(drawn.AsSpan(4)); i++)
        {
            // Decodes picture i of either file through its own entry, since compressed lengths and
            // offsets may differ between the two.
            Texture Picture(byte[] ico) => Png.Decode(ico.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12)),
                (int)BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(6 + 16 * i + 8))))!;
            var (a, b) = (Picture(committed), Picture(drawn));
            Assert.Equal((a.width, a.height), (b.width, b.height));
            // Pixels are compared and not file bytes, and each channel may differ by 2 either way.
            for (int p = 0; p < a.pixels.Length; p++) Assert.InRange(a.pixels[p] - b.pixels[p], -2, 2);
        }
    }

    [Fact]
    public void The_icns_chunks_add_up_to_its_length_and_each_holds_a_picture_of_its_types_size()
    {
        var icns = IconFiles.Icns();
        Assert.True(icns.AsSpan(0, 4).SequenceEqual("icns"u8));
        // ICNS numbers are big-endian, unlike those in an ICO, and this length counts the 8-byte
        // header as well.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        // Pixel size for each chunk type. Two types can share one: ic13 is 128 points at double
        // scale and ic08 is 256 at single scale, both 256 pixels.
        var sizeOf = new Dictionary<string, int> { ["ic11"] = 32, ["ic12"] = 64, ["ic07"] = 128, ["ic13"] = 256, ["ic08"] = 256, ["ic14"] = 512, ["ic09"] = 512, ["ic10"] = 1024 };
        var types = new List<string>();
        // Chunks start after the 8-byte header. Each chunk's length includes its own 8 bytes of
        // type and length, so 1000 bytes of PNG are stored with length 1008, and adding the length
        // lands on the next chunk.
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            var png = icns.AsSpan(at + 8, length - 8);
            Assert.True(png[..8].SequenceEqual(PngSignature), type);
            var picture = Png.Decode(png)!;
            Assert.Equal((sizeOf[type], sizeOf[type]), (picture.width, picture.height));
            types.Add(type);
            at += length;
        }
        // Both sides are sorted, so the order of chunks is free, but a missing or repeated type
        // fails.
        Assert.Equal(sizeOf.Keys.Order(), types.Order());
    }

    [Theory]
    [InlineData(64)]
    [InlineData(512)]
    public void The_icon_at_a_size_is_the_games_own_icon_drawn_there(int size)
    {
        var picture = Png.Decode(IconFiles.Png(size))!;
        Assert.Equal((size, size), (picture.width, picture.height));
        // The game's own 256 picture, sampled where both are solid, matches.
        var game = Quillora.Game.Content.Textures.GameIcon();
        // The points are fractions of the width and height, so one pair names the same spot at
        // either size.
        foreach (var (u, v) in new[] { (0.5f, 0.45f), (0.5f, 0.8f), (0.3f, 0.3f) })
        {
            // Row times width plus column, times 4 channels. For (0.5, 0.45) at size 64 that is
            // row 28, column 32, index (28 * 64 + 32) * 4 = 7296; in the 256 picture it is row
            // 115, column 128, index 118272.
            int a = ((int)(v * size) * size + (int)(u * size)) * 4, b = ((int)(v * 256) * 256 + (int)(u * 256)) * 4;
            // The margin is wide because the same spot covers a different area of the drawing at
            // another size.
            for (int c = 0; c < 4; c++) Assert.InRange(picture.pixels[a + c] - game.pixels[b + c], -40, 40);
        }
        // Transparent beyond the rounded corner.
        Assert.Equal(0, picture.pixels[3]);
    }
}
