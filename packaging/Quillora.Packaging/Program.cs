using Quillora.Packaging;

// The release's files, for packaging/publish.sh and CI:
//   version                                    the version of the shared build settings
//   icons DIR                                  the icon as PNGs, .ico and .icns
//   linux-files LINUXDIR DIR                   the desktop entry and metainfo, filled in
//   archive RID PUBLISHDIR LINUXDIR OUTDIR FONT FONTLICENCE README
//                                              the release archive of one build, with the
//                                              last-resort font, its licence and the readme
switch (args.Length > 0 ? args[0] : "")
{
    case "version" when args.Length == 1:
        Console.WriteLine(Release.Version);
        return 0;
    case "icons" when args.Length == 2:
        Directory.CreateDirectory(args[1]);
        foreach (int size in IconFiles.LinuxSizes)
            File.WriteAllBytes(Path.Combine(args[1], $"{Release.AppId}-{size}.png"), IconFiles.Png(size));
        File.WriteAllBytes(Path.Combine(args[1], "Quillora.ico"), IconFiles.Ico());
        File.WriteAllBytes(Path.Combine(args[1], "Quillora.icns"), IconFiles.Icns());
        return 0;
    case "linux-files" when args.Length == 3:
        Directory.CreateDirectory(args[2]);
        foreach (var (name, text) in Release.LinuxFiles(args[1], Release.Version))
            File.WriteAllText(Path.Combine(args[2], name), text);
        return 0;
    case "archive" when args.Length == 8:
        Release.Extras extras;
        try
        {
            extras = new Release.Extras(args[5], args[6], args[7]).Checked();
        }
        catch (FileNotFoundException e)
        {
            Console.Error.WriteLine("Quillora.Packaging: " + e.Message);
            return 1;
        }
        Directory.CreateDirectory(args[4]);
        string archive = Path.Combine(args[4], Release.ArchiveName(args[1], Release.Version));
        Release.Write(archive, args[1], Release.Layout(args[1], Release.Version, args[2], args[3], extras));
        Console.WriteLine(archive);
        return 0;
    default:
        Console.Error.WriteLine("usage: Quillora.Packaging version | icons DIR | linux-files LINUXDIR DIR | archive RID PUBLISHDIR LINUXDIR OUTDIR FONT FONTLICENCE README");
        return 2;
}
