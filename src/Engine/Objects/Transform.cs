using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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

    // The registered colliders that hang on this transform: the first slot of its own (the physics world
    // chains the rest) and how many sit on transforms below it. A change marks them for the next sync, so
    // a sync visits only what moved (see PhysicsWorld.Moved).
    internal int physicsSlot = -1;
    // Where the fields a move reads and writes lie (from the parent to the end of the local values), in
    // bytes from the start of the object, for loops that load transforms ahead (Prefetch.Bytes).
    internal static readonly int HotStart, HotBytes;

    static Transform()
    {
        var t = (Transform)RuntimeHelpers.GetUninitializedObject(typeof(Transform));
        HotStart = OffsetOf(t, ref Unsafe.As<Transform?, byte>(ref t._parent));
        HotBytes = OffsetOf(t, ref Unsafe.As<Vector3, byte>(ref t._localScale)) + Unsafe.SizeOf<Vector3>() - HotStart;
    }

    // The first field of any object follows its type pointer, as a box's value does.
    private static int OffsetOf(Transform t, ref byte field) =>
        (int)Unsafe.ByteOffset(ref Unsafe.As<StrongBox<byte>>(t).Value!, ref field) + IntPtr.Size;
    internal int physicsBelow;
    internal bool physicsQueued;

    private void Touch()
    {
        if (physicsSlot >= 0 || physicsBelow != 0) PhysicsWorld.Moved(this);
    }

    // Writes of the value already held change nothing, so they mark nothing (a follower standing in its
    // place writes its position every frame). Bit for bit: a zero of the other sign is a change.
    private static bool Same(Vector3 a, Vector3 b) => Vector128.EqualsAll(a.AsVector128().AsInt32(), b.AsVector128().AsInt32());
    private static bool Same(Quaternion a, Quaternion b) => Vector128.EqualsAll(a.AsVector128().AsInt32(), b.AsVector128().AsInt32());

    /// <summary>Moves <paramref name="count"/> registered colliders (this transform's and those below) into the count of every parent.</summary>
    private void CountBelowParents(int count)
    {
        if (count == 0) return;
        for (var p = _parent; p is not null; p = p._parent) p.physicsBelow += count;
    }

    /// <summary>How many registered colliders sit on this transform and below it.</summary>
    private int PhysicsHere() => PhysicsWorld.CollidersOn(this) + physicsBelow;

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

    public Vector3 localPosition { get => _localPosition; set => SetLocalPosition(value); }
    public Quaternion localRotation { get => _localRotation; set => SetLocalRotation(value); }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (Same(_localScale, value)) return;
            _localScale = value;
            Touch();
        }
    }

    private void SetLocalPosition(Vector3 value)
    {
        if (Same(_localPosition, value)) return;
        _localPosition = value;
        Touch();
    }

    private void SetLocalRotation(Quaternion value)
    {
        if (Same(_localRotation, value)) return;
        _localRotation = value;
        Touch();
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => SetLocalRotation(Mathf.Euler(value));
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    public Vector3 position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => SetLocalPosition(_parent is null ? value : _parent.InverseTransformPoint(value));
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => SetLocalRotation(_parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value));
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
        SetLocalRotation(Quaternion.Normalize(_localRotation * Mathf.Euler(eulerDegrees)));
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

        int colliders = PhysicsHere();
        CountBelowParents(-colliders);
        _parent = newParent;
        CountBelowParents(colliders);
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
        int colliders = PhysicsHere();
        CountBelowParents(-colliders);
        _parent = newParent;
        CountBelowParents(colliders);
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
        else
        {
            gameObject.sceneRef?.MoveRoot(gameObject, index);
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
