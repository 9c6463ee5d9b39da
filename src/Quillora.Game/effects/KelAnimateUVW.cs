using System.Numerics;

namespace Kelvane;

/// <summary>Scrolls the main texture of the object's own material; the texture is expected to repeat.</summary>
public class KelAnimateUVW : Behaviour
{
    public Vector3 animationSpeed = Vector3.One;
    internal Vector3 currentUVW;

    MeshRenderer? meshRenderer;

    protected override void OnStart()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        // Objects of a scene may share one material; the scroll is this object's alone.
        if (meshRenderer != null) meshRenderer.material = meshRenderer.material.Copy();
    }

    protected override void OnFrame()
    {
        currentUVW += animationSpeed * Clock.dt;
        if (meshRenderer != null) meshRenderer.material.textureOffset = new Vector2(currentUVW.X, currentUVW.Y);
    }
}
