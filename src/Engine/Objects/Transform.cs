using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Position, rotation and scale in a hierarchy. The world is Y-up with +Z forward and +X right;
/// rotations are <see cref="Quaternion"/>s, Euler angles are in degrees.
/// </summary>
public class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Stamps of the last change of this transform's local values or parent, from one clock for all
    // transforms: a collider whose chain holds no stamp newer than its shape's need not be refreshed.
    internal static long Clock;
    internal long changeStamp;

    private void Touch() => changeStamp = ++Clock;

    /// <summary>Whether neither this transform nor any parent changed after clock value <paramref name="stamp"/>.</summary>
    internal bool UnchangedSince(long stamp)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t.changeStamp > stamp) return false;
        return true;
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = value; Touch(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set { _localRotation = Mathf.Euler(value); Touch(); }
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    public Vector3 position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); Touch(); }
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set { _localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value); Touch(); }
    }

    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Mathf.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Row-vector matrix (v * M) from local to world space.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // A child placed at its parent's origin unturned and unscaled (a model under its object) has the parent's matrix.
            if (_parent is not null && _localPosition == Vector3.Zero && _localRotation.IsIdentity && _localScale == Vector3.One)
                return _parent.localToWorldMatrix;
            var local = LocalMatrix();
            return _parent is null ? local : local * _parent.localToWorldMatrix;
        }
    }

    // Scale, then rotation, then translation, written out: the same numbers as multiplying the three matrices, without the multiplications.
    private Matrix4x4 LocalMatrix()
    {
        var r = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        var p = _localPosition;
        return new Matrix4x4(
            r.M11 * s.X, r.M12 * s.X, r.M13 * s.X, 0f,
            r.M21 * s.Y, r.M22 * s.Y, r.M23 * s.Y, 0f,
            r.M31 * s.Z, r.M32 * s.Z, r.M33 * s.Z, 0f,
            p.X, p.Y, p.Z, 1f);
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        var world = Vector3.Transform(p * _localScale, _localRotation) + _localPosition;
        return _parent is null ? world : _parent.TransformPoint(world);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        if (_parent is not null) p = _parent.InverseTransformPoint(p);
        var local = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(local.X, _localScale.X), Div(local.Y, _localScale.Y), Div(local.Z, _localScale.Z));
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1E-12f) return;
        rotation = Mathf.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void Rotate(Vector3 eulerDegrees)
    {
        _localRotation = Quaternion.Normalize(_localRotation * Mathf.Euler(eulerDegrees));
        Touch();
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var t = newParent; t is not null; t = t._parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException("A transform cannot be parented to its own descendant");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var go = gameObject;
        if (_parent is not null) _parent.children.Remove(this);
        else go.sceneRef?.RemoveRoot(go);

        _parent = newParent;
        Touch();
        PhysicsWorld.BodiesChanged();
        if (newParent is not null)
        {
            newParent.children.Add(this);
            go.sceneRef = null;
        }
        else
        {
            var scene = World.ActiveSceneOr(go);
            go.sceneRef = scene;
            scene.AddRoot(go);
        }

        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            Touch();
        }
        World.RefreshActive(go);
    }

    internal void SetParentForClone(Transform? newParent)
    {
        _parent = newParent;
        Touch();
        newParent?.children.Add(this);
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.children.IndexOf(this);
        return gameObject.sceneRef?.roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            _parent.children.Remove(this);
            _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
        }
        else if (gameObject.sceneRef is { } s)
        {
            s.roots.Remove(gameObject);
            s.roots.Insert(Math.Clamp(index, 0, s.roots.Count), gameObject);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Touch();
    }
}
