using System.Numerics;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>One primitive of a model: scaled, rotated (Euler degrees), then moved, in one colour.</summary>
public sealed class ModelPart
{
    public PrimitiveType shape;
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    public Color color = Color.white;
    /// <summary>
    /// The part shows its owner's colour (a roof, a flag): drawn in the copy's material, which starts as
    /// <see cref="color"/> and which a castle changes to its owner's.
    /// </summary>
    public bool owner;

    /// <summary>Row-vector matrix from the primitive's space to the model's.</summary>
    public Matrix4x4 Matrix =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Mathf.Euler(rotation)) * Matrix4x4.CreateTranslation(position);
}
