using System.Buffers.Binary;
using Quillora.Platform;

namespace Quillora.Packaging;

/// <summary>The game's icon at every size a desktop asks for, and the Windows and macOS icon containers.</summary>
public static class IconFiles
{
    /// <summary>The sizes Linux desktops look for in the hicolor theme.</summary>
    public static readonly int[] LinuxSizes = { 64, 128, 256, 512 };
    static readonly int[] WindowsSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The icon drawn at a size, as PNG bytes (drawn afresh at each size, never scaled).</summary>
    public static byte[] Png(int size) => Quillora.Platform.Png.Encode(Quillora.Game.Content.Textures.GameIconAt(size), alpha: true);

    /// <summary>
    /// An .ico holding PNG images: a six-byte header, a sixteen-byte entry a size, then the
    /// images. Width and height 0 stand for 256.
    /// </summary>
    public static byte[] Ico() => Ico(WindowsSizes.Select(s => (s, Png(s))).ToArray());

    public static byte[] Ico((int size, byte[] png)[] images)
    {
        int offset = 6 + 16 * images.Length;
        using var file = new MemoryStream();
        var header = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Length);
        file.Write(header);
        foreach (var (size, png) in images)
        {
            var entry = new byte[16];
            entry[0] = entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(8), (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(12), (uint)offset);
            file.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in images) file.Write(png);
        return file.ToArray();
    }

    /// <summary>The .icns types of PNG images by pixel size: 32 and 64 are the @2x of 16 and 32.</summary>
    static readonly (string type, int size)[] MacTypes =
    {
        ("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    };

    /// <summary>An .icns: "icns" and the file's length, then each image as its type, its length with the eight-byte head, and the PNG.</summary>
    public static byte[] Icns()
    {
        var pngs = MacTypes.Select(t => t.size).Distinct().ToDictionary(s => s, Png);
        return Icns(MacTypes.Select(t => (t.type, pngs[t.size])).ToArray());
    }

    public static byte[] Icns((string type, byte[] png)[] images)
    {
        using var file = new MemoryStream();
        file.Write("icns"u8);
        file.Write(new byte[4]);
        foreach (var (type, png) in images)
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            var length = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(length, (uint)(8 + png.Length));
            file.Write(length);
            file.Write(png);
        }
        var bytes = file.ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)bytes.Length);
        return bytes;
    }
}
