using System.Numerics;

namespace Quillora.Game.Menus;

/// <summary>The main menu's moving world: its tube drifts past and glowing rings in it slowly change colour.</summary>
public static class MenuSurfaces
{
    /// <summary>Texture lengths a second the tube's surface drifts along.</summary>
    public const float DriftSpeed = 0.05f;

    static readonly Color[] RingColours =
    {
        new(0.22f, 0.86f, 1f), new(1f, 0.3f, 0.62f), new(1f, 0.8f, 0.22f), new(0.62f, 0.4f, 1f),
    };

    public static KelAnimateUVW Drift(SceneObject tube) =>
        tube.Add(new KelAnimateUVW { animationSpeed = new Vector3(0f, DriftSpeed, 0f) });

    /// <summary>Rings standing across a tube of the given radius, from z on, each a step further; out of step with each other.</summary>
    public static SceneObject GlowRings(float radius, float firstZ, float step, int count)
    {
        var root = new SceneObject("GlowRings");
        var mesh = Shapes.Torus(radius, 0.07f, 48, 6);
        for (int i = 0; i < count; i++)
        {
            var ring = new SceneObject("Ring" + i);
            ring.transform.SetParent(root.transform, false);
            ring.transform.localPosition = new Vector3(0f, 0f, firstZ + i * step);
            ring.Add(new MeshRenderer(mesh, new Material("Menu ring") { color = RingColours[i % RingColours.Length], unlit = true }));
            ring.Add(new KelAnimateColors { colorList = new List<Color>(RingColours), changeTime = 1.6f, changeSpeed = 1.2f });
        }
        return root;
    }
}
