using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillora.Desktop.Tests;

/// <summary>
/// Records, side by side, a second of what the mixer hands its listeners and of what the sound
/// library passes to the device after its own mixing, each from its first sound on, as raw
/// 16-bit stereo files "mixer.raw" and "device.raw".
/// </summary>
public static unsafe class AudioProbe
{
    public const int Frames = Mixer.DefaultRate;
    static readonly short[] device = new short[Frames * Mixer.Channels];
    static int deviceCount;
    static volatile bool recording;

    sealed class FirstSecond : IAudioTap
    {
        public readonly short[] data = new short[Frames * Mixer.Channels];
        public int count;

        public void Write(ReadOnlySpan<short> frames, int rate)
        {
            if (count == 0)
            {
                int first = frames.IndexOfAnyExcept((short)0);
                if (first < 0) return;
                frames = frames[first..];
            }
            int n = Math.Min(frames.Length, data.Length - count);
            frames[..n].CopyTo(data.AsSpan(count));
            count += n;
        }
    }

    /// <summary>Sets the window up to record; the action returned writes the files once the window has closed.</summary>
    public static Action Attach(DesktopOptions o, string dir)
    {
        var mixer = new Mixer();
        var tap = new FirstSecond();
        o.mixer = mixer;
        o.beforeFirstFrame = () =>
        {
            if (!Raylib.IsAudioDeviceReady()) return;
            Raylib.AttachAudioMixedProcessor(&Capture);
            mixer.AddTap(tap);
            recording = true;
        };
        return () =>
        {
            recording = false;
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "mixer.raw"), MemoryMarshal.AsBytes(tap.data.AsSpan(0, tap.count)).ToArray());
            File.WriteAllBytes(Path.Combine(dir, "device.raw"), MemoryMarshal.AsBytes(device.AsSpan(0, deviceCount)).ToArray());
        };
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Capture(void* data, uint frames)
    {
        if (!recording) return;
        var f = (float*)data;
        for (int i = 0; i < (int)frames * Mixer.Channels && deviceCount < device.Length; i++)
        {
            var s = (short)Math.Clamp(MathF.Round(f[i] * 32768f), -32768f, 32767f);
            if (deviceCount == 0 && s == 0) continue;
            device[deviceCount++] = s;
        }
    }
}
