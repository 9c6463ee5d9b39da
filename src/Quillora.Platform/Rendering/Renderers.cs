using System.Numerics;

namespace Quillora.Platform;

/// <summary>Draws a mesh with its own material instance.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material material = new("default");

    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh, Material material) { this.mesh = mesh; this.material = material; }

    protected internal override void OnCloned() => material = material.Copy();
}

public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees, on a screen of <see cref="referenceAspect"/> or wider.</summary>
    public float fieldOfView = 60f;
    /// <summary>A screen narrower than this (width over height) widens the vertical view to keep this one's horizontal view.</summary>
    public float referenceAspect = 16f / 9f;
    public float nearClip = 0.1f;
    public float farClip = 600f;
    public Color backgroundColor = new(0.02f, 0.02f, 0.06f);
    /// <summary>Fog colour and distances; fog off when fogEnd &lt;= fogStart.</summary>
    public Color fogColor = new(0.02f, 0.02f, 0.06f);
    public float fogStart, fogEnd;

    /// <summary>
    /// The vertical field of view in degrees for a screen of this aspect: a tall window shows what
    /// a wide one shows across, with more above and below, so nothing at the sides is cut off.
    /// </summary>
    public float FieldOfViewFor(float aspect)
    {
        float fov = Math.Clamp(fieldOfView, 1f, 179f);
        if (!(aspect > 0f) || !(referenceAspect > aspect)) return fov;
        float half = MathF.Atan(MathF.Tan(fov * 0.5f * MathX.Deg2Rad) * referenceAspect / aspect);
        return Math.Clamp(2f * half / MathX.Deg2Rad, 1f, 179f);
    }

    /// <summary>The tag of the object whose camera draws the scene.</summary>
    public const string MainTag = "MainCamera";

    /// <summary>The camera of the object tagged <see cref="MainTag"/>, or null.</summary>
    public static Camera? main => SceneObject.FindWithTag(MainTag)?.GetComponent<Camera>();
}

public enum LightKind { Directional, Point, Ambient }

public sealed class Light : Component
{
    public LightKind kind = LightKind.Directional;
    public Color color = Color.White;
    public float intensity = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float range = 20f;

    /// <summary>Direction a directional light shines along (its object's forward).</summary>
    public Vector3 Direction => transform.forward;
}
