using System.Numerics;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// A model made of coloured primitives, authored as content. <see cref="Instantiate"/> puts a copy in the
/// scene (one renderer drawing the combined mesh); <see cref="mesh"/> is that mesh, shared by every copy.
/// </summary>
public sealed class ModelTemplate : DataAsset
{
    private readonly ModelPart[] _parts;
    private Mesh? _mesh;

    public ModelTemplate(string name, IEnumerable<ModelPart> parts) : base(name)
    {
        _parts = parts.ToArray();
        if (_parts.Length == 0) throw new ArgumentException($"Model \"{name}\" has no parts", nameof(parts));
    }

    public IReadOnlyList<ModelPart> parts => _parts;

    public Mesh mesh => _mesh ??= BuildMesh();

    private Mesh BuildMesh()
    {
        var m = new Mesh { name = name };
        foreach (var p in _parts) m.parts.Add(new MeshPart { type = p.shape, local = p.Matrix, color = p.owner ? null : p.color });
        return m;
    }

    /// <summary>The authored colour of the parts that show an owner's colour, which a copy shows until it has an owner.</summary>
    public Color OwnerColour
    {
        get
        {
            foreach (var p in _parts)
                if (p.owner) return p.color;
            return Color.white;
        }
    }

    /// <summary>A new object named like the model, drawing it; placed at the parent's origin when given one.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material(OwnerColour) { name = name };
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>The box around the model in its own space.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _parts)
        {
            var m = p.Matrix;
            var (lo, hi) = PrimitiveBounds(p.shape);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    /// <summary>The local box of each built-in shape (all centred on their origin).</summary>
    public static (Vector3 min, Vector3 max) PrimitiveBounds(PrimitiveType shape) => shape switch
    {
        PrimitiveType.Cylinder or PrimitiveType.Capsule => (new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f)),
        PrimitiveType.Plane => (new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f)),
        _ => (new Vector3(-0.5f), new Vector3(0.5f)),
    };
}
