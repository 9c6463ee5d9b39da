using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Quillora.Platform;

namespace Quillora.Desktop;

/// <summary>
/// The OS's own interface fonts: a regular and, wherever one exists, a bold face. Windows and
/// macOS keep them in known folders under known names; Linux answers through fontconfig.
/// </summary>
public static class SystemFonts
{
    /// <summary>A family's files, most wanted first; a null bold means the family's bold is inside the regular file's collection.</summary>
    public readonly record struct Family(string regular, string? bold);

    static readonly (string regular, string bold)[] WindowsFamilies =
    {
        ("segoeui.ttf", "segoeuib.ttf"),
        ("arial.ttf", "arialbd.ttf"),
        ("tahoma.ttf", "tahomabd.ttf"),
    };

    /// <summary>
    /// macOS: Helvetica Neue and Helvetica come as collections holding their bold; Arial as files.
    /// Arial moved to the Supplemental folder in later versions.
    /// </summary>
    static readonly Family[] MacFamilies =
    {
        new("/System/Library/Fonts/HelveticaNeue.ttc", null),
        new("/Library/Fonts/HelveticaNeue.ttc", null),
        new("/System/Library/Fonts/Helvetica.ttc", null),
        new("/Library/Fonts/Helvetica.ttc", null),
        new("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        new("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
    };

    /// <summary>
    /// The regular and bold files to draw text with on an OS, or nulls when it has none. The bold
    /// is the regular file when the family has no bold; for a collection both name the same file.
    /// </summary>
    public static (string? regular, string? bold) Choose(OSPlatform os, string? windowsFolder, Func<string, bool> exists, Func<(string? regular, string? bold)> fontconfig)
    {
        if (os == OSPlatform.Windows)
        {
            string fonts = AppPaths.Join(os, string.IsNullOrWhiteSpace(windowsFolder) ? @"C:\Windows" : windowsFolder, "Fonts");
            foreach (var (regular, bold) in WindowsFamilies)
                if (Pick(new Family(AppPaths.Join(os, fonts, regular), AppPaths.Join(os, fonts, bold)), exists) is { } found) return found;
            return (null, null);
        }
        if (os == OSPlatform.OSX)
        {
            foreach (var family in MacFamilies)
                if (Pick(family, exists) is { } found) return found;
            return (null, null);
        }
        var (sans, sansBold) = fontconfig();
        return (sans, sans == null ? null : sansBold ?? sans);
    }

    static (string, string)? Pick(Family family, Func<string, bool> exists)
    {
        if (!exists(family.regular)) return null;
        return (family.regular, family.bold != null && exists(family.bold) ? family.bold : family.regular);
    }

    /// <summary>
    /// The last resort the release archives carry beside the program, in this folder under this
    /// name with its licence: a freely licensed sans for a computer that has no font the game
    /// finds (a bare Linux, a Windows without its fonts), so no text is drawn in the library's
    /// pixel font.
    /// </summary>
    public const string BundledFolder = "fonts", BundledFile = "DejaVuSans.ttf", BundledLicence = "DejaVuSans-LICENSE.txt";

    /// <summary>The system's fonts when it has any, else the font beside the program, else nulls.</summary>
    public static (string? regular, string? bold) OrBundled((string? regular, string? bold) system, string programFolder, Func<string, bool> exists)
    {
        if (system.regular != null) return system;
        string bundled = Path.Combine(programFolder, BundledFolder, BundledFile);
        return exists(bundled) ? (bundled, bundled) : (null, null);
    }

    /// <summary>Asks the OS this process runs on; fontconfig only where it is the OS's way.</summary>
    public static (string? regular, string? bold) OfThisOS(Func<(string? regular, string? bold)> fontconfig) =>
        Choose(AppPaths.CurrentOS, Environment.GetEnvironmentVariable("WINDIR"), File.Exists, fontconfig);

    /// <summary>
    /// A font file's bytes as the library reads them: a plain TrueType or OpenType file as it is,
    /// and from a collection (.ttc) the face nearest to regular or bold weight, made into a
    /// file of its own. Null when the file cannot be read or holds no face.
    /// </summary>
    public static byte[]? Read(string path, bool bold)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return IsCollection(data) ? FaceOf(data, bold) : data;
    }

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>
    /// The face of a collection nearest the wanted weight (upright and of normal width first), as
    /// a standalone font: its table directory put in front of the whole collection, with the
    /// tables' offsets moved by the directory's length.
    /// </summary>
    public static byte[]? FaceOf(byte[] collection, bool bold)
    {
        try
        {
            var span = collection.AsSpan();
            int faces = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(span[8..]), 256);
            int best = -1, bestScore = int.MaxValue;
            for (int f = 0; f < faces; f++)
            {
                int start = checked((int)BinaryPrimitives.ReadUInt32BigEndian(span[(12 + 4 * f)..]));
                int score = Score(span, start, bold ? 700 : 400);
                if (score < bestScore) (best, bestScore) = (start, score);
            }
            if (best < 0) return null;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(span[(best + 4)..]);
            int directory = 12 + 16 * tables;
            var face = new byte[directory + collection.Length];
            span.Slice(best, directory).CopyTo(face);
            for (int t = 0; t < tables; t++)
            {
                var offset = face.AsSpan(12 + 16 * t + 8, 4);
                BinaryPrimitives.WriteUInt32BigEndian(offset, checked(BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)directory));
            }
            collection.CopyTo(face, directory);
            return face;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>How far a face is from the wanted weight; italic and narrow or wide faces come last.</summary>
    static int Score(ReadOnlySpan<byte> data, int start, int weight)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
        int? fromHead = null;
        for (int t = 0; t < tables; t++)
        {
            var record = data.Slice(start + 12 + 16 * t, 16);
            var table = data[checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]))..];
            if (record[..4].SequenceEqual("OS/2"u8))
            {
                int faceWeight = BinaryPrimitives.ReadUInt16BigEndian(table[4..]);
                int width = BinaryPrimitives.ReadUInt16BigEndian(table[6..]);
                bool italic = (BinaryPrimitives.ReadUInt16BigEndian(table[62..]) & 1) != 0;
                return Math.Abs(faceWeight - weight) + (italic ? 10_000 : 0) + (width != 5 ? 5_000 : 0);
            }
            // Without that table, the header's style bits: bold, then italic.
            if (record[..4].SequenceEqual("head"u8))
            {
                int style = BinaryPrimitives.ReadUInt16BigEndian(table[44..]);
                fromHead = Math.Abs(((style & 1) != 0 ? 700 : 400) - weight) + ((style & 2) != 0 ? 10_000 : 0) + 20_000;
            }
        }
        // A face that says nothing of its weight is taken only when nothing says better.
        return fromHead ?? 50_000;
    }
}
