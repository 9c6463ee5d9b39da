using System.Buffers.Binary;

namespace Quillora.Packaging;

/// <summary>
/// The oldest macOS a build runs on: the highest minimum that any of its 64-bit Mach-O files
/// names (the runtime's and the window library's differ, and the newest decides).
/// </summary>
public static class MachO
{
    const uint Magic64 = 0xFEEDFACF;
    const uint BuildVersion = 0x32, VersionMinMacOS = 0x24;

    /// <summary>The highest minimum in a folder, or null when it holds no Mach-O file.</summary>
    public static Version? MinimumOS(string folder)
    {
        Version? highest = null;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            if (MinimumOS(File.ReadAllBytes(file)) is { } v && (highest == null || v > highest)) highest = v;
        return highest;
    }

    /// <summary>The minimum a file names in its load commands, or null when it is no 64-bit Mach-O file.</summary>
    public static Version? MinimumOS(byte[] file)
    {
        var d = file.AsSpan();
        if (d.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(d) != Magic64) return null;
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(d[16..]);
        int at = 32;
        for (uint i = 0; i < commands && at + 16 <= d.Length; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(d[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 4)..]);
            // LC_BUILD_VERSION: platform, then minos; LC_VERSION_MIN_MACOSX: version first. Both as xxxx.yy.zz.
            if (command == BuildVersion) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 12)..]));
            if (command == VersionMinMacOS) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 8)..]));
            if (size <= 0) break;
            at += size;
        }
        return null;
    }

    static Version Decode(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF));
}
