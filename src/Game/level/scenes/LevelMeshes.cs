using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>The shared low-poly decor of a level, from the content's <see cref="PieceCatalog"/>; the battle's own meshes are <see cref="BattleMeshes"/>.</summary>
public static class LevelMeshes
{
    public static Mesh Tree => PieceCatalog.Default.Mesh("tree");

    public static Mesh Rock => PieceCatalog.Default.Mesh("rock");

    public static Mesh BushMesh => PieceCatalog.Default.Mesh("bush");

    /// <summary>The model of a decor kind of the catalog; a kind it lacks (the reader refuses those in levels) shows a bush.</summary>
    public static Mesh Decor(string kind) => PieceCatalog.Default.Decor(kind) ?? BushMesh;

    internal static MeshRenderer Renderer(string name, Transform parent, Mesh mesh, Color color) => BattleMeshes.Renderer(name, parent, mesh, color);

    internal static Material SharedMaterial(Color color) => BattleMeshes.SharedMaterial(color);

    internal static Color Darker(Color c, float f) => BattleMeshes.Darker(c, f);
}
