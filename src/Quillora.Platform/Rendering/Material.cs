using System.Numerics;

namespace Quillora.Platform;

/// <summary>What a renderer draws its mesh with. Each renderer owns its instance; clones copy it.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.White;
    public Texture? mainTexture;
    public Vector2 textureOffset = Vector2.Zero;
    public Vector2 textureScale = Vector2.One;
    /// <summary>Ignores lights (glowing pickups, sky, interface-like surfaces).</summary>
    public bool unlit;
    /// <summary>Light added on top of the lit colour.</summary>
    public Color emission = Color.Black;
    /// <summary>Drawn after opaque meshes, blended by alpha.</summary>
    public bool transparent;
    /// <summary>Draws both faces (tubes seen from inside, thin panels).</summary>
    public bool doubleSided;

    public Material(string name) { this.name = name; }

    public Material Copy()
    {
        var m = (Material)MemberwiseClone();
        return m;
    }
}
