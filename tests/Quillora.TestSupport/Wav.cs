namespace Quillora.TestSupport;

/// <summary>A WAV file read back: its format and its samples.</summary>
public sealed class Wav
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
