using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection;
using Quillora.Platform;

namespace Quillora.Packaging;

/// <summary>
/// What a release holds on each OS: the archive's name and layout, the macOS bundle's
/// Info.plist and the Linux desktop files, all with the version of the shared build settings.
/// </summary>
public static class Release
{
    public const string Name = "Quillora";
    /// <summary>The id the desktop entry, the metainfo and the icons go by.</summary>
    public const string AppId = "org.quillora.Quillora";
    /// <summary>The oldest macOS this .NET's runtime runs on, for a build whose files do not say.</summary>
    public const string RuntimeMinimumMacOS = "12.0";

    public static string Version => AppVersion.Text;
    public static string Date => Metadata("ReleaseDate");
    public static string Site => Metadata("Site");

    static string Metadata(string key) =>
        typeof(Release).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value ?? "";

    public static bool IsWindows(string rid) => rid.StartsWith("win", StringComparison.Ordinal);
    public static bool IsMac(string rid) => rid.StartsWith("osx", StringComparison.Ordinal);

    public static string ArchiveName(string rid, string version) => $"{Name}-{version}-{rid}" + (IsWindows(rid) ? ".zip" : ".tar.gz");

    public static string InfoPlist(string version, string minimumOS) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleName</key>
          <string>{Name}</string>
          <key>CFBundleDisplayName</key>
          <string>{Name}</string>
          <key>CFBundleIdentifier</key>
          <string>{AppId}</string>
          <key>CFBundleVersion</key>
          <string>{version}</string>
          <key>CFBundleShortVersionString</key>
          <string>{version}</string>
          <key>CFBundleExecutable</key>
          <string>{Name}</string>
          <key>CFBundleIconFile</key>
          <string>{Name}.icns</string>
          <key>CFBundlePackageType</key>
          <string>APPL</string>
          <key>CFBundleInfoDictionaryVersion</key>
          <string>6.0</string>
          <key>LSApplicationCategoryType</key>
          <string>public.app-category.arcade-games</string>
          <key>LSMinimumSystemVersion</key>
          <string>{minimumOS}</string>
          <key>NSHighResolutionCapable</key>
          <true/>
          <key>CFBundleURLTypes</key>
          <array>
            <dict>
              <key>CFBundleURLName</key>
              <string>{AppId}.challenge</string>
              <key>CFBundleURLSchemes</key>
              <array>
                <string>quillora</string>
              </array>
            </dict>
          </array>
        </dict>
        </plist>

        """;

    /// <summary>A file of packaging/linux with the release's values put in.</summary>
    public static string Filled(string template, string version) =>
        template.Replace("@VERSION@", version, StringComparison.Ordinal).Replace("@DATE@", Date, StringComparison.Ordinal).Replace("@SITE@", Site.TrimEnd('/'), StringComparison.Ordinal);

    /// <summary>One file of an archive: its bytes or the file they come from, and whether it runs.</summary>
    public sealed record Entry(string path, string? source, byte[]? content, bool executable)
    {
        public Stream Open() => content != null ? new MemoryStream(content, writable: false) : File.OpenRead(source!);
    }

    /// <summary>
    /// The archive's files for a build: Linux and Windows in a folder named like the archive,
    /// Linux with its desktop files and install script beside the build; macOS as Quillora.app.
    /// </summary>
    /// <param name="extras">The last-resort font with its licence and the readme, laid beside the program.</param>
    public static List<Entry> Layout(string rid, string version, string publishDir, string linuxDir, Extras? extras = null)
    {
        var entries = new List<Entry>();
        string root = IsMac(rid) ? $"{Name}.app/Contents/MacOS" : $"{Name}-{version}-{rid}";
        if (extras != null)
        {
            // Beside the program, where the game looks when the computer has no font of its own.
            string fonts = $"{root}/{Quillora.Desktop.SystemFonts.BundledFolder}";
            entries.Add(new Entry($"{fonts}/{Quillora.Desktop.SystemFonts.BundledFile}", extras.font, null, false));
            entries.Add(new Entry($"{fonts}/{Quillora.Desktop.SystemFonts.BundledLicence}", extras.fontLicence, null, false));
            entries.Add(new Entry((IsMac(rid) ? $"{Name}.app/Contents/Resources" : root) + "/README.md", extras.readme, null, false));
        }
        foreach (var file in Directory.EnumerateFiles(publishDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(publishDir, file).Replace('\\', '/');
            // The debug symbols are no use to a player.
            if (relative.EndsWith(".pdb", StringComparison.Ordinal)) continue;
            entries.Add(new Entry($"{root}/{relative}", file, null, !IsWindows(rid) && IsProgram(relative)));
        }
        if (IsMac(rid))
        {
            string minimum = MachO.MinimumOS(publishDir)?.ToString() ?? RuntimeMinimumMacOS;
            entries.Add(new Entry($"{Name}.app/Contents/Info.plist", null, System.Text.Encoding.UTF8.GetBytes(InfoPlist(version, minimum)), false));
            entries.Add(new Entry($"{Name}.app/Contents/Resources/{Name}.icns", null, IconFiles.Icns(), false));
        }
        else if (!IsWindows(rid))
        {
            entries.Add(new Entry($"{root}/install.sh", Path.Combine(linuxDir, "install.sh"), null, true));
            foreach (var (name, text) in LinuxFiles(linuxDir, version))
                entries.Add(new Entry($"{root}/desktop/{name}", null, System.Text.Encoding.UTF8.GetBytes(text), false));
            foreach (int size in IconFiles.LinuxSizes)
                entries.Add(new Entry($"{root}/desktop/icons/{size}x{size}/{AppId}.png", null, IconFiles.Png(size), false));
        }
        return entries;
    }

    /// <summary>Files from outside the build that every archive carries.</summary>
    public sealed record Extras(string font, string fontLicence, string readme)
    {
        /// <summary>Every file must be there: a release without its last-resort font would fall back to the pixel font.</summary>
        public Extras Checked()
        {
            foreach (var (what, path) in new[] { ("font", font), ("font licence", fontLicence), ("readme", readme) })
                if (!File.Exists(path)) throw new FileNotFoundException($"the release's {what} is missing: {path}", path);
            return this;
        }
    }

    /// <summary>The desktop entry and the metainfo, filled in.</summary>
    public static IEnumerable<(string name, string text)> LinuxFiles(string linuxDir, string version)
    {
        foreach (string name in new[] { AppId + ".desktop", AppId + ".metainfo.xml" })
            yield return (name, Filled(File.ReadAllText(Path.Combine(linuxDir, name)), version));
    }

    /// <summary>The program and the runtime's helper have no extension on Linux and macOS.</summary>
    static bool IsProgram(string relative) => !relative.Contains('/', StringComparison.Ordinal) && !Path.HasExtension(relative);

    /// <summary>Writes the archive: a zip for Windows, a gzipped tar keeping the programs' run bit elsewhere.</summary>
    public static void Write(string archive, string rid, IEnumerable<Entry> entries)
    {
        var stamp = DateTimeOffset.Parse(Date + "T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture);
        using var output = File.Create(archive);
        if (IsWindows(rid))
        {
            using var zip = new ZipArchive(output, ZipArchiveMode.Create);
            foreach (var e in entries)
            {
                var item = zip.CreateEntry(e.path, CompressionLevel.Optimal);
                item.LastWriteTime = stamp;
                using var to = item.Open();
                using var from = e.Open();
                from.CopyTo(to);
            }
            return;
        }
        using var gzip = new GZipStream(output, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        const UnixFileMode readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode runnable = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        foreach (var e in entries)
        {
            using var from = e.Open();
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, e.path)
            {
                DataStream = from,
                Mode = e.executable ? readable | runnable : readable,
                ModificationTime = stamp,
            });
        }
    }
}
