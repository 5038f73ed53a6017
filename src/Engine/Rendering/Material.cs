namespace Hordekeep.Engine;

/// <summary>How a surface looks: a colour (with alpha) and an optional texture by name.</summary>
public sealed class Material
{
    public Material() { }
    public Material(Color color) => this.color = color;
    public Material(Material other)
    {
        color = other.color;
        mainTexture = other.mainTexture;
        name = other.name;
        transparent = other.transparent;
    }

    public string name { get; set; } = "Material";
    public Color color { get; set; } = Color.white;
    /// <summary>Name of a texture in the texture registry, or null.</summary>
    public string? mainTexture { get; set; }

    /// <summary>
    /// A see-through material: its alpha also fades the mesh parts that carry a colour of their own. The
    /// parts of an opaque material keep their own alpha; parts without a colour always take this one's.
    /// </summary>
    public bool transparent { get; set; }
}
