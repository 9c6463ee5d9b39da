/*
 * Keeps the sample array it is given, without copying it, beside its rate; 22050 samples at 44100
 * give a length of 0.5 seconds.
 */
namespace Quillora.Platform;

/// <summary>Mono sound as float samples in -1..1, made by code.</summary>
public sealed class AudioClip
{
    public string name;
    public readonly float[] samples;
    public readonly int sampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name; this.samples = samples; this.sampleRate = sampleRate;
    }

    public float length => samples.Length / (float)sampleRate;
}
