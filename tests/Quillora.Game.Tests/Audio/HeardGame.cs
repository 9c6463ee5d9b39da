using Kelvane;
using Quillora.Game.Tests.Harness;
using Quillora.SceneData;

namespace Quillora.Game.Tests.Audio;

/// <summary>A WAV file read back: its format and its samples.</summary>
sealed class Wav
{
    public int format, channels, rate, bits;
    public short[] samples = Array.Empty<short>();

    public int Frames => samples.Length / Math.Max(1, channels);

    public static Wav Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        var w = new Wav();
        for (int at = 12; at + 8 <= b.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int size = BitConverter.ToInt32(b, at + 4);
            if (id == "fmt ")
            {
                w.format = BitConverter.ToUInt16(b, at + 8);
                w.channels = BitConverter.ToUInt16(b, at + 10);
                w.rate = BitConverter.ToInt32(b, at + 12);
                w.bits = BitConverter.ToUInt16(b, at + 22);
            }
            else if (id == "data")
            {
                Assert.Equal(b.Length - at - 8, size);
                w.samples = new short[size / 2];
                Buffer.BlockCopy(b, at + 8, w.samples, 0, size);
                break;
            }
            at += 8 + size;
        }
        return w;
    }

    /// <summary>The left channel over frames [from, to) in -1..1.</summary>
    public float[] Left(int from, int to)
    {
        to = Math.Min(to, Frames);
        var x = new float[Math.Max(0, to - from)];
        for (int i = 0; i < x.Length; i++) x[i] = samples[(from + i) * channels] / 32767f;
        return x;
    }

    public double Rms(int from, int to)
    {
        var x = Left(from, to);
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>No sample other than zero in frames [from, to).</summary>
    public bool Silent(int from, int to)
    {
        for (int i = from * channels; i < Math.Min(to * channels, samples.Length); i++) if (samples[i] != 0) return false;
        return true;
    }

    /// <summary>
    /// Where the clip (at the file's rate, heard at any level) starts between frames from and to,
    /// and how well it matches there: the normalised correlation of the two slopes, 1 for the clip
    /// alone. Slopes, so the bass of the music does not pass for the clip's own.
    /// </summary>
    public (int at, double match) Find(AudioClip clip, int from, int to)
    {
        var r = Slope(clip.samples);
        int n = r.Length;
        double rr = 0;
        for (int i = 0; i < n; i++) rr += r[i] * (double)r[i];
        var x = Slope(Left(Math.Max(0, from), to + n + 1));
        (int at, double match) best = (-1, 0);
        for (int o = 0; o + n <= x.Length; o++)
        {
            double xr = 0, xx = 0;
            for (int i = 0; i < n; i++) { xr += x[o + i] * (double)r[i]; xx += x[o + i] * (double)x[o + i]; }
            double c = xx > 0 ? xr / Math.Sqrt(xx * rr) : 0;
            if (c > best.match) best = (from + o, c);
        }
        return best;
    }

    static float[] Slope(float[] x)
    {
        var d = new float[Math.Max(0, x.Length - 1)];
        for (int i = 0; i < d.Length; i++) d[i] = x[i + 1] - x[i];
        return d;
    }
}

/// <summary>
/// The game booted as a process does (splash, then a scene), its sound mixed by the game's mixer
/// into a WAV file as the frames pass, with the music and sound switches set in the store first.
/// </summary>
sealed class HeardGame : IDisposable
{
    public readonly TestWorld world;
    public readonly string path = Path.Combine(Path.GetTempPath(), "quillora-heard-" + Guid.NewGuid().ToString("N") + ".wav");
    readonly LaunchOptions saved = LaunchOptions.current;
    readonly Mixer mixer = new();
    readonly WavWriter file;
    /// <summary>Frames mixed by the end of each frame stepped (index 0: the boot).</summary>
    readonly List<long> ends = new() { 0 };

    public HeardGame(string scene, bool musicOn = true, bool soundOn = true, int level = 1, bool autopilot = false, int seed = 1234)
    {
        world = new TestWorld(seed);
        Prefs.SetInt(SaveKeys.Music, musicOn ? 0 : 1);
        Prefs.SetInt(SaveKeys.Sound, soundOn ? 0 : 1);
        LaunchOptions.current = new LaunchOptions { level = level, autopilot = autopilot, headless = true, scene = scene };
        Autopilot.Device.steer = 0;
        Autopilot.Device.inner = world.input;
        if (autopilot) world.host.input = Autopilot.Device;
        file = new WavWriter(path);
        mixer.AddTap(file);
        AudioBus.sink = mixer;
        world.host.audio = mixer;
        GameScenes.RegisterAll();
        world.host.Boot(GameScenes.BootScene(scene));
    }

    public KelGameController? Run => Alive.Is(KelGameController.instance) ? KelGameController.instance : null;

    /// <summary>Frames stepped so far.</summary>
    public int Frame => ends.Count - 1;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step();
            ends.Add(mixer.FramesMixed);
        }
    }

    /// <summary>Steps until the condition holds (true) or the budget runs out (false).</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>The first output frame of frame k (1 = the first frame stepped); past the end, the end.</summary>
    public int Start(int frame) => (int)ends[Math.Clamp(frame - 1, 0, ends.Count - 1)];

    /// <summary>Closes the file and reads it back.</summary>
    public Wav Heard()
    {
        file.Dispose();
        return Wav.Read(path);
    }

    public void Dispose()
    {
        file.Dispose();
        LaunchOptions.current = saved;
        Autopilot.Device.steer = 0;
        Autopilot.Device.inner = null;
        Quillora.Simulation.finished = null;
        world.Dispose();
        try { File.Delete(path); } catch (IOException) { }
    }
}
