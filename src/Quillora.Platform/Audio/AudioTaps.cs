using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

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
/// written when it closes. A write that fails (a full disk) stops the recording with one log line
/// and completes the header over what reached the file; the game plays on.
/// </summary>
public sealed class WavWriter : IAudioTap, IDisposable
{
    const int HeaderBytes = 44;
    const int BlockAlign = Mixer.Channels * 2;
    readonly SafeFileHandle handle;
    readonly byte[] buffer = new byte[1 << 16];
    readonly object gate = new();
    int buffered;
    long fileOffset = HeaderBytes;
    long dataBytes;
    int rate = Mixer.DefaultRate;
    bool stopped, closed;

    public string Path { get; }
    public long DataBytes => dataBytes;
    /// <summary>Why the recording stopped early, or null while it goes on.</summary>
    public string? Failure { get; private set; }
    /// <summary>Time spent writing, closing included.</summary>
    public TimeSpan WriteTime => Stopwatch.GetElapsedTime(0, writeTicks);
    long writeTicks;

    /// <summary>Creates (or empties) the file; throws when it cannot be written.</summary>
    public WavWriter(string path) : this(path, File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { }

    /// <summary>Records into a file already open for writing, emptied first; throws when it cannot be written.</summary>
    public WavWriter(string path, SafeFileHandle handle)
    {
        Path = path;
        this.handle = handle;
        try
        {
            RandomAccess.SetLength(handle, 0);
            // Sizes unknown until the end: a reader of a file cut short reads to its end.
            WriteHeader(uint.MaxValue);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    void WriteHeader(uint dataSize)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], dataSize == uint.MaxValue ? uint.MaxValue : dataSize + 36);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Mixer.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(rate * BlockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], BlockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataSize);
        RandomAccess.Write(handle, h, 0);
    }

    public void Write(ReadOnlySpan<short> frames, int rate)
    {
        lock (gate)
        {
            if (stopped) return;
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                if (dataBytes == 0 && rate != this.rate)
                {
                    this.rate = rate;
                    WriteHeader(uint.MaxValue);
                }
                for (int i = 0; i < frames.Length;)
                {
                    if (buffered == buffer.Length) FlushBuffer();
                    int n = Math.Min((buffer.Length - buffered) / 2, frames.Length - i);
                    var into = buffer.AsSpan(buffered, n * 2);
                    if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(frames.Slice(i, n)).CopyTo(into);
                    else for (int k = 0; k < n; k++) BinaryPrimitives.WriteInt16LittleEndian(into[(k * 2)..], frames[i + k]);
                    buffered += n * 2;
                    i += n;
                }
                dataBytes += frames.Length * 2L;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failure = e.Message;
                Log.Warn($"The sound recording to {Log.Escape(Path)} stopped: {e.Message}; the game plays on");
                Complete();
            }
            writeTicks += Stopwatch.GetTimestamp() - t0;
        }
    }

    void FlushBuffer()
    {
        RandomAccess.Write(handle, buffer.AsSpan(0, buffered), fileOffset);
        fileOffset += buffered;
        buffered = 0;
    }

    /// <summary>
    /// Writes what is left and the header's sizes, counting only whole sample frames that reached
    /// the file: after a failed write the file may hold less than was handed over.
    /// </summary>
    void Complete()
    {
        stopped = true;
        try { if (buffered > 0) FlushBuffer(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            long onDisk = Math.Max(0, RandomAccess.GetLength(handle) - HeaderBytes);
            long size = Math.Min(Math.Min(dataBytes, onDisk), uint.MaxValue - 36);
            WriteHeader((uint)(size - size % BlockAlign));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Completes the file and closes it; safe to call from any thread, and more than once.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
            long t0 = Stopwatch.GetTimestamp();
            if (!stopped) Complete();
            handle.Dispose();
            writeTicks += Stopwatch.GetTimestamp() - t0;
        }
    }
}
