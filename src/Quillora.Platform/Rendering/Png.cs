/*
 * Converts between textures and PNG bytes held in memory. Encode lays the pixels out as unfiltered
 * rows, compresses them and has Chunk frame each section with its length and checksum. Decode
 * wraps DecodeOrThrow, which gathers the compressed sections, inflates them, undoes each row's
 * filter and fills a new texture. The CRC table is built once and only read afterwards, and the
 * other working data is local to a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillora.Platform;

/// <summary>
/// PNG files of 8-bit RGB or RGBA pictures: written for shared screenshots and read back to show
/// them. Reading never throws: a file that is not such a picture, or too large, gives null.
/// </summary>
public static class Png
{
    /// <summary>Pictures larger than this many pixels are not read.</summary>
    public const int MaxPixels = 8192 * 8192;

    static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
    static readonly uint[] crcTable = BuildCrcTable();

    /// <summary>The texture as PNG bytes; without alpha it is written as 24-bit RGB.</summary>
    public static byte[] Encode(Texture texture, bool alpha)
    {
        int w = texture.width, h = texture.height, channels = alpha ? 4 : 3;
        int stride = w * channels;
        // Each row takes one extra leading byte for its filter type: an RGB picture 2 pixels wide
        // has a stride of 6 and takes 7 bytes a row.
        var raw = new byte[(stride + 1) * h];
        var px = texture.pixels;
        for (int y = 0; y < h; y++)
        {
            int o = y * (stride + 1);
            raw[o++] = 0; // no filter: screenshots compress well enough, and it keeps the writer small
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                raw[o++] = px[i]; raw[o++] = px[i + 1]; raw[o++] = px[i + 2];
                if (alpha) raw[o++] = px[i + 3];
            }
        }
        using var compressed = new MemoryStream();
        // The compressor must be disposed before the buffer is read, since that writes the last
        // block and the zlib checksum; leaveOpen keeps the buffer usable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;
        // Colour type 6 is RGBA and 2 is RGB. The three header bytes after it stay zero: standard
        // compression, standard filtering, no interlacing.
        header[9] = (byte)(alpha ? 6 : 2);
        Chunk(file, "IHDR", header);
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // it is cut to Length.
        Chunk(file, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    /// <summary>Reads an 8-bit RGB or RGBA, non-interlaced PNG; null when the bytes are anything else.</summary>
    public static Texture? Decode(ReadOnlySpan<byte> data, string name = "png")
    {
        try { return DecodeOrThrow(data, name); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException) { return null; }
    }

    /// <summary>
    /// Returns null for a layout it rejects itself; corrupt compressed data or an unknown filter
    /// throws, and Decode turns that into null.
    /// </summary>
    static Texture? DecodeOrThrow(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) return null;
        int pos = 8, w = 0, h = 0, colorType = -1;
        using var idat = new MemoryStream();
        // The 12 bytes around a body are its length, type and CRC, 4 each.
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (len < 0 || pos + 12 + len > data.Length) return null;
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13) return null;
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) return null;
                colorType = body[9];
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + len;
        }
        int channels = colorType switch { 2 => 3, 6 => 4, _ => 0 };
        // A missing header leaves colorType at -1 and so ends here. The product is taken as long
        // because 65536 x 65536 would wrap to 0 as an int and pass.
        if (channels == 0 || w <= 0 || h <= 0 || (long)w * h > MaxPixels) return null;

        int stride = w * channels;
        long expected = (long)(stride + 1) * h;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var src = new byte[expected];
        int read = 0;
        // A read may return fewer bytes than asked for, so it repeats until full; 0 means the data
        // ended early.
        while (read < src.Length)
        {
            int n = z.Read(src, read, src.Length - read);
            if (n == 0) return null;
            read += n;
        }

        var tex = new Texture(name, w, h);
        var px = tex.pixels;
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row.
        var prev = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int row = y * (stride + 1);
            byte filter = src[row];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int x = src[row + 1 + i];
                // The cast keeps the low 8 bits, as filter sums wrap: 200 + 100 gives 44.
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                px[o] = cur[x * channels]; px[o + 1] = cur[x * channels + 1]; px[o + 2] = cur[x * channels + 2];
                px[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return tex;
    }

    /// <summary>
    /// Picks the neighbour (left, above, above-left) closest to a + b - c. For 10, 20, 12 the
    /// estimate is 18, so 20 wins. Ties must go to a, then b, or decoded pixels would differ.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers type and body but not the length.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>
    /// Takes and returns the raw register, so calls can be chained over several spans; the caller
    /// supplies the starting value and the final inversion.
    /// </summary>
    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Shifts out one bit per step, lowest first: 128 reaches 1 after seven steps, and the
            // eighth makes its entry 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
