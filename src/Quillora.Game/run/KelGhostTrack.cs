using System.Buffers.Binary;
using System.Text;

namespace Quillora.Game.Run;

/// <summary>
/// A run's roll against distance: one sample every <see cref="Spacing"/> units from the start
/// line, each the carrier's angle round the tube, the vehicle's own lean and whether it carried a
/// shield. Storage is fixed at creation, so recording and reading never allocate.
/// </summary>
/// <remarks>
/// File layout, little-endian: the line <c>quillora-ghost 1</c>; the scene name (one length byte,
/// ASCII); the level index (i32); the spacing (f32); the run's final score (f32); the sample count
/// (i32); the samples, four bytes each (angle u16 in 1/65536 of a turn, lean i8 in half degrees,
/// flags u8 with bit 0 the shield); then FNV-1a (u64) of every byte before it.
/// </remarks>
public sealed class KelGhostTrack
{
    public const string Header = "quillora-ghost 1\n";
    public const float Spacing = 2f;
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxSceneName = 64;
    const int SampleBytes = 4;
    /// <summary>The length of <see cref="Header"/>, which is ASCII.</summary>
    const int HeaderBytes = 17;
    const int FixedBytes = HeaderBytes + 1 + MaxSceneName + 4 + 4 + 4 + 4 + 8;
    /// <summary>What fits in a file of <see cref="MaxFileBytes"/>: far beyond the longest level at this spacing.</summary>
    public const int MaxSamples = (MaxFileBytes - FixedBytes) / SampleBytes;
    const byte ShieldFlag = 1;

    readonly ushort[] angle = new ushort[MaxSamples];
    readonly sbyte[] lean = new sbyte[MaxSamples];
    readonly byte[] flags = new byte[MaxSamples];

    public string scene = "";
    public int level;
    public float spacing = Spacing;
    public float score;
    public int count { get; private set; }

    public bool full => count >= MaxSamples;

    /// <summary>Distance of the next sample to take.</summary>
    public float nextMark => count * spacing;

    public void Begin(string sceneName, int levelIndex)
    {
        scene = sceneName;
        level = levelIndex;
        spacing = Spacing;
        score = 0f;
        count = 0;
    }

    public void Add(float angleDegrees, float leanDegrees, bool shield)
    {
        if (full) return;
        float turn = angleDegrees / 360f;
        turn -= MathF.Floor(turn);
        angle[count] = (ushort)((int)MathF.Round(turn * 65536f) & 0xFFFF);
        lean[count] = (sbyte)Math.Clamp((int)MathF.Round(Signed(leanDegrees) * 2f), sbyte.MinValue, sbyte.MaxValue);
        flags[count] = shield ? ShieldFlag : (byte)0;
        count++;
    }

    /// <summary>Drops the samples taken past a distance (a continued run goes on from there).</summary>
    public void KeepUpTo(float distance)
    {
        int keep = distance < 0f ? 0 : (int)MathF.Floor(distance / spacing) + 1;
        if (keep < count) count = keep;
    }

    public void CopyFrom(KelGhostTrack other)
    {
        scene = other.scene;
        level = other.level;
        spacing = other.spacing;
        score = other.score;
        count = other.count;
        Array.Copy(other.angle, angle, count);
        Array.Copy(other.lean, lean, count);
        Array.Copy(other.flags, flags, count);
    }

    /// <summary>
    /// The pose at a distance, turning the short way between samples; false past the last
    /// sample by more than one spacing (the recorded run is over there) or with no samples.
    /// </summary>
    public bool At(float distance, out float angleDegrees, out float leanDegrees, out bool shield)
    {
        angleDegrees = leanDegrees = 0f;
        shield = false;
        if (count == 0) return false;
        float x = MathF.Max(0f, distance / spacing);
        if (x > count) return false;
        int i = Math.Min((int)x, count - 1);
        int j = Math.Min(i + 1, count - 1);
        float f = Math.Clamp(x - i, 0f, 1f);
        int turn = ((angle[j] - angle[i] + 32768) & 0xFFFF) - 32768;
        angleDegrees = (angle[i] + turn * f) * (360f / 65536f);
        if (angleDegrees >= 360f) angleDegrees -= 360f;
        leanDegrees = (lean[i] + (lean[j] - lean[i]) * f) * 0.5f;
        shield = (flags[f < 0.5f ? i : j] & ShieldFlag) != 0;
        return true;
    }

    static float Signed(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    // ---- the file ----

    public byte[] ToBytes()
    {
        int nameLength = Math.Min(scene.Length, MaxSceneName);
        var bytes = new byte[HeaderBytes + 1 + nameLength + 16 + count * SampleBytes + 8];
        int at = Encoding.ASCII.GetBytes(Header, bytes);
        bytes[at++] = (byte)nameLength;
        at += Encoding.ASCII.GetBytes(scene.AsSpan(0, nameLength), bytes.AsSpan(at));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), level); at += 4;
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), spacing); at += 4;
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), score); at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), count); at += 4;
        for (int i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), angle[i]);
            bytes[at + 2] = (byte)lean[i];
            bytes[at + 3] = flags[i];
            at += SampleBytes;
        }
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(at), Checksum(bytes.AsSpan(0, at)));
        return bytes;
    }

    /// <summary>Fills this track from a file's bytes; returns what is wrong with them, or null.</summary>
    public string? Read(ReadOnlySpan<byte> bytes)
    {
        count = 0;
        if (bytes.Length < HeaderBytes + 1 + 16 + 8) return "truncated";
        if (!bytes[..HeaderBytes].SequenceEqual("quillora-ghost 1\n"u8))
            return bytes.StartsWith("quillora-ghost "u8) ? "unknown format" : "not a ghost file";
        int end = bytes.Length - 8;
        if (Checksum(bytes[..end]) != BinaryPrimitives.ReadUInt64LittleEndian(bytes[end..])) return "checksum mismatch";

        int at = HeaderBytes;
        int nameLength = bytes[at++];
        if (nameLength > MaxSceneName || at + nameLength + 16 > end) return "bad scene name";
        for (int i = 0; i < nameLength; i++)
            if (bytes[at + i] is < 0x20 or > 0x7E) return "bad scene name";
        string name = Encoding.ASCII.GetString(bytes.Slice(at, nameLength));
        at += nameLength;
        int levelIndex = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]); at += 4;
        float gap = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]); at += 4;
        float best = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]); at += 4;
        int samples = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]); at += 4;
        if (levelIndex < 0) return "bad level";
        if (!float.IsFinite(gap) || gap < 0.25f || gap > 64f) return "bad spacing";
        if (!float.IsFinite(best)) return "bad score";
        if (samples < 0 || samples > MaxSamples || end - at != samples * SampleBytes) return "sample count mismatch";

        for (int i = 0; i < samples; i++, at += SampleBytes)
        {
            angle[i] = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
            lean[i] = (sbyte)bytes[at + 2];
            flags[i] = bytes[at + 3];
        }
        scene = name;
        level = levelIndex;
        spacing = gap;
        score = best;
        count = samples;
        return null;
    }

    static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }
}
