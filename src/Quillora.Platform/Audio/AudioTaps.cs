using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillora.Platform;

/// <summary>Loudness of everything the mixer put out: peak and RMS in 0..1 and the samples at full scale.</summary>
public sealed class AudioMeter : IAudioTap
{
    long samples, clipped;
    int peak;
    double sumSquares;

    public long Samples => samples;
    public long Clipped => clipped;
    public double Peak => Math.Min(1.0, peak / 32767.0);
    public double Rms => samples == 0 ? 0 : Math.Min(1.0, Math.Sqrt(sumSquares / samples) / 32767.0);

    public void Write(ReadOnlySpan<short> frames, int rate)
    {
        double sum = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            int s = frames[i];
            int a = s < 0 ? -s : s;
            if (a > peak) peak = a;
            if (a >= 32767) clipped++;
            sum += (double)s * s;
        }
        sumSquares += sum;
        samples += frames.Length;
    }
}

/// <summary>
/// The mixer's output as a 16-bit stereo WAV file at the mixer's rate; the sizes in the header are
/// written when it closes.
/// </summary>
public sealed class WavWriter : IAudioTap, IDisposable
{
    const int HeaderBytes = 44;
    readonly FileStream file;
    readonly byte[] bytes = new byte[8192];
    long dataBytes;
    int rate = Mixer.DefaultRate;
    bool closed;

    public string Path { get; }
    public long DataBytes => dataBytes;
    /// <summary>Time spent writing, closing included.</summary>
    public TimeSpan WriteTime => Stopwatch.GetElapsedTime(0, writeTicks);
    long writeTicks;

    /// <summary>Creates (or empties) the file; throws when it cannot be written.</summary>
    public WavWriter(string path)
    {
        Path = path;
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        // Sizes unknown until the end: a reader of a file cut short reads to its end.
        WriteHeader(uint.MaxValue);
    }

    void WriteHeader(uint dataSize)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        const int blockAlign = Mixer.Channels * 2;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], dataSize == uint.MaxValue ? uint.MaxValue : dataSize + 36);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Mixer.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(rate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataSize);
        file.Write(h);
    }

    public void Write(ReadOnlySpan<short> frames, int rate)
    {
        if (closed) return;
        long t0 = Stopwatch.GetTimestamp();
        if (dataBytes == 0 && rate != this.rate)
        {
            this.rate = rate;
            file.Position = 0;
            WriteHeader(uint.MaxValue);
        }
        if (BitConverter.IsLittleEndian)
        {
            file.Write(MemoryMarshal.AsBytes(frames));
        }
        else
        {
            for (int i = 0; i < frames.Length; i += bytes.Length / 2)
            {
                int n = Math.Min(bytes.Length / 2, frames.Length - i);
                for (int k = 0; k < n; k++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(k * 2), frames[i + k]);
                file.Write(bytes, 0, n * 2);
            }
        }
        dataBytes += frames.Length * 2L;
        writeTicks += Stopwatch.GetTimestamp() - t0;
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        long t0 = Stopwatch.GetTimestamp();
        file.Flush();
        file.Position = 0;
        WriteHeader((uint)Math.Min(dataBytes, uint.MaxValue - 36));
        file.Dispose();
        writeTicks += Stopwatch.GetTimestamp() - t0;
    }
}
