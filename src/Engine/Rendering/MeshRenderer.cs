namespace Hordekeep.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public class MeshRenderer : Behaviour
{
    public Mesh? mesh;
    public Material material = new();
}
