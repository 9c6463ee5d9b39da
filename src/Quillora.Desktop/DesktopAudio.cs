using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillora.Platform;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>
/// The sound device, fed by the engine's mixer: the device's own thread asks for each block, so
/// the music runs on smoothly through a slow frame, and whatever listens to the mixer (a file)
/// gets the very samples the device plays.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    /// <summary>Stereo frames the device asks for at a time.</summary>
    public const int BlockFrames = 1024;
    // The library spreads a centred stream over two speakers at 0.6875 of its level; the stream's
    // volume undoes it, so the speakers get the mix at full level, as the file does.
    const float CentredLevel = 0.6875f;

    static Mixer? feeding;
    readonly Mixer mixer;
    AudioStream stream;
    bool open;

    DesktopAudio(Mixer mixer) { this.mixer = mixer; }

    /// <summary>Opens the device and starts it pulling from the mixer; null (logged once) when there is none.</summary>
    public static DesktopAudio? Open(Mixer mixer)
    {
        AlsaQuiet.Apply();
        // The library names the rate it mixes at only in its log: read it there.
        deviceRate = 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Trace);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogCallback(null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Once("desktop.audio", "no audio device: the game runs silent");
            return null;
        }
        var a = new DesktopAudio(mixer);
        // At the device's own rate nothing is resampled on the way: the speakers get the mix's samples.
        if (deviceRate > 0 && deviceRate != mixer.Rate && mixer.FramesMixed == 0) mixer.UseRate(deviceRate);
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        a.stream = Raylib.LoadAudioStream((uint)mixer.Rate, 16, Mixer.Channels);
        if (!Raylib.IsAudioStreamValid(a.stream))
        {
            Raylib.CloseAudioDevice();
            Log.Once("desktop.audio", "the audio device would not take a stream: the game runs silent");
            return null;
        }
        feeding = mixer;
        mixer.devicePulls = true;
        Raylib.SetAudioStreamVolume(a.stream, 1f / CentredLevel);
        Raylib.SetAudioStreamCallback(a.stream, &Fill);
        Raylib.PlayAudioStream(a.stream);
        a.open = true;
        return a;
    }

    static int deviceRate;

    // The library's log line is formatted by the C library of each OS; its va_list is handed on as it came.
    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("/usr/lib/libSystem.B.dylib", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int MacFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt.dll", EntryPoint = "_vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    static int Format(byte* buffer, nuint size, sbyte* format, sbyte* args) =>
        OperatingSystem.IsWindows() ? WindowsFormat(buffer, size, format, args)
        : OperatingSystem.IsMacOS() ? MacFormat(buffer, size, format, args)
        : vsnprintf(buffer, size, format, args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Trace(int level, sbyte* format, sbyte* args)
    {
        // "    > Sample rate:   48000 -> 48000": the rate the library mixes at, then the hardware's.
        if (format == null) return;
        if (MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)format).IndexOf("Sample rate:"u8) < 0) return;
        byte* text = stackalloc byte[256];
        int n;
        // Nothing may escape to the library: without its C library the rate stays the mixer's own.
        try { n = Format(text, 256, format, args); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        // Windows' formatter says -1 for a line cut short.
        if (n < 0) n = 255;
        if (n == 0) return;
        var line = System.Text.Encoding.ASCII.GetString(text, Math.Min(n, 255));
        var digits = System.Text.RegularExpressions.Regex.Match(line, @"Sample rate:\s*(\d+)");
        if (digits.Success && int.TryParse(digits.Groups[1].Value, out var r)) deviceRate = r;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var out16 = new Span<short>(buffer, (int)frames * Mixer.Channels);
        try
        {
            var m = feeding;
            if (m != null) m.Render(out16);
            else out16.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape to the device's thread; a block of silence is the lesser harm.
            out16.Clear();
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        // After this the device's thread calls no more.
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        if (ReferenceEquals(feeding, mixer)) feeding = null;
        mixer.devicePulls = false;
    }
}
