using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// A perspective camera looking along its object's forward axis (+Z). Camera space is x right, y up,
/// z forward (left-handed, like the world). Screen points are pixels of the game view (origin top-left,
/// y down); viewport points run 0..1 from the bottom-left corner. In both, z is the distance in front of
/// the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Live = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            for (int i = 0; i < Live.Count; i++)
                if (Live[i].gameObject.tag == "MainCamera") return Live[i];
            return Live.Count > 0 ? Live[0] : null;
        }
    }

    public int pixelWidth => Math.Max(1, Screen.width);
    public int pixelHeight => Math.Max(1, Screen.height);
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>World to camera space (row vectors: <c>v * M</c>); ignores the object's scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors), depth in -1..1 from the near to the far plane. x and y keep
    /// their directions, so world +X seen by a camera looking along +Z stays on the right.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(Mathf.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
            float n = MathF.Max(1e-4f, nearClipPlane), fa = MathF.Max(n + 1e-3f, farClipPlane);
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (fa - n), 1,
                0, 0, -2f * fa * n / (fa - n), 0);
        }
    }

    /// <summary>World space straight to clip space.</summary>
    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjectionMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = w < 0 ? -1e-6f : 1e-6f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, clip.W);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, (1f - v.Y) * pixelHeight, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, 1f - screen.Y / pixelHeight, screen.Z);

    /// <summary>The world point at viewport (x, y), <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = transform;
        var (right, up, forward) = (t.right, t.up, t.forward);
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float x = (viewport.X * 2f - 1f) * tanHalf * aspect * viewport.Z;
        float y = (viewport.Y * 2f - 1f) * tanHalf * viewport.Z;
        return t.position + forward * viewport.Z + right * x + up * y;
    }

    /// <summary>A ray from the camera through a viewport point (0..1, origin bottom-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var far = ViewportToWorldPoint(new Vector3(viewport, 1f));
        var origin = transform.position;
        return new Ray(origin, far - origin);
    }

    /// <summary>A ray from the camera through a screen pixel (origin top-left), such as <see cref="Input.mousePosition"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    internal override void EngineEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        TapDispatcher.Hook();
    }

    internal override void EngineDisable() => Live.Remove(this);
    internal override void EngineDestroy() => Live.Remove(this);
}
