using System.Numerics;

namespace Quillora.Platform;

public enum EmitShape { Point, Sphere, Cone, Ring }

/// <summary>
/// A particle effect simulated here (scaled time) so every host sees the same particles; a
/// backend only draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public float age, life, size;
        public bool alive;
    }

    public bool playOnCreate = true;
    public bool loop = true;
    /// <summary>Seconds of emission for a non-looping effect.</summary>
    public float duration = 1f;
    public bool emitting = true;
    /// <summary>Particles per second while emitting.</summary>
    public float rate = 20f;
    /// <summary>Particles emitted at once when played.</summary>
    public int burst;
    public float lifetime = 1f;
    public float speed = 5f;
    public float speedJitter = 0.3f;
    public float startSize = 0.3f, endSize = 0.05f;
    public Color startColor = Color.White, endColor = new(1, 1, 1, 0);
    public Vector3 gravity = Vector3.Zero;
    public EmitShape shape = EmitShape.Sphere;
    /// <summary>Radius of the sphere or ring, or base radius of the cone.</summary>
    public float shapeRadius = 0.5f;
    /// <summary>Half-angle of the cone in degrees, about the object's forward.</summary>
    public float coneAngle = 25f;
    /// <summary>Particles stay where they were born (true) or move with the object.</summary>
    public bool worldSpace = true;
    /// <summary>Draw each particle stretched along its velocity (speed lines).</summary>
    public bool stretch;
    public float stretchFactor = 0.05f;
    public Sprite? sprite;
    public bool additive = true;
    public int maxParticles = 256;

    Particle[] particles = Array.Empty<Particle>();
    bool playing;
    float emitDebt, playTime;
    int aliveCount;

    public bool isPlaying => playing || aliveCount > 0;
    public bool isEmitting => playing && emitting;
    public int AliveCount => aliveCount;
    public ReadOnlySpan<Particle> Particles => particles;

    protected internal override void OnCreate()
    {
        if (playOnCreate) Play();
    }

    protected internal override void OnCloned() => particles = Array.Empty<Particle>();

    /// <summary>Slots enough for what this effect can have alive at once, at most maxParticles.</summary>
    int Capacity()
    {
        float steady = rate * lifetime * 1.25f + 2f;
        int needed = burst + (int)MathF.Ceiling(MathF.Max(0f, steady));
        return Math.Clamp(needed, 1, Math.Max(1, maxParticles));
    }

    public void Play()
    {
        int cap = Capacity();
        if (particles.Length < cap) particles = new Particle[cap];
        playing = true;
        playTime = 0f;
        if (burst > 0) Emit(burst);
    }

    /// <summary>Stops emitting; live particles fade out unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) { Array.Clear(particles); aliveCount = 0; }
    }

    public void Emit(int count)
    {
        if (particles.Length == 0) particles = new Particle[Capacity()];
        for (int n = 0; n < count; n++)
        {
            int slot = -1;
            for (int i = 0; i < particles.Length; i++) if (!particles[i].alive) { slot = i; break; }
            if (slot < 0) return;
            ref var p = ref particles[slot];
            Vector3 dir = shape switch
            {
                EmitShape.Point => RandomUnit(),
                EmitShape.Sphere => RandomUnit(),
                EmitShape.Ring => RingDir(),
                _ => ConeDir(),
            };
            Vector3 local = shape == EmitShape.Point ? Vector3.Zero : dir * shapeRadius;
            if (shape == EmitShape.Cone) local = Vector3.Zero;
            Vector3 v = dir * speed * (1f + Rng.Range(-speedJitter, speedJitter));
            if (worldSpace)
            {
                p.position = transform.TransformPoint(local);
                p.velocity = transform.TransformDirection(v);
            }
            else { p.position = local; p.velocity = v; }
            p.age = 0f;
            p.life = lifetime * Rng.Range(0.8f, 1.2f);
            p.size = startSize;
            p.alive = true;
            aliveCount++;
        }
    }

    static Vector3 RandomUnit()
    {
        float z = Rng.Range(-1f, 1f), a = Rng.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    static Vector3 RingDir()
    {
        float a = Rng.Range(0f, MathF.Tau);
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
    }

    Vector3 ConeDir()
    {
        float half = coneAngle * MathX.Deg2Rad;
        float cosMax = MathF.Cos(half);
        float z = Rng.Range(cosMax, 1f), a = Rng.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    protected internal override void OnFrame()
    {
        float dt = Clock.dt;
        if (playing)
        {
            playTime += dt;
            if (!loop && playTime >= duration) playing = false;
            else if (emitting && rate > 0f)
            {
                emitDebt += rate * dt;
                int n = (int)emitDebt;
                if (n > 0) { emitDebt -= n; Emit(n); }
            }
        }
        if (aliveCount == 0) return;
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= p.life) { p.alive = false; aliveCount--; continue; }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            float t = p.age / p.life;
            p.size = startSize + (endSize - startSize) * t;
        }
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.life <= 0 ? 1 : p.age / p.life);

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) => worldSpace ? p.position : transform.TransformPoint(p.position);
    public Vector3 WorldVelocity(in Particle p) => worldSpace ? p.velocity : transform.TransformDirection(p.velocity);
}
