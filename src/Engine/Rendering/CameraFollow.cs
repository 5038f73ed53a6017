using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// A follow rig: keeps its object at <see cref="offset"/> from the target (in world axes) and looks at a
/// point <see cref="lookAtHeight"/> above it, both eased so that the view glides instead of jerking.
/// </summary>
public sealed class CameraFollow : MonoBehaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 12f, -9f);
    /// <summary>Seconds the position takes to close about two thirds of the gap; 0 = rigid.</summary>
    public float positionDamping = 0.15f;
    /// <summary>Seconds the view direction takes to close about two thirds of the turn; 0 = rigid.</summary>
    public float lookDamping = 0.1f;
    public float lookAtHeight = 1f;

    protected internal override void Start()
    {
        if (target) SnapToTarget();
    }

    protected internal override void LateUpdate()
    {
        if (!target) return;
        var dt = Time.deltaTime;
        var t = transform;
        t.position = Vector3.Lerp(t.position, DesiredPosition(), Ease(positionDamping, dt));
        var look = LookRotationFrom(t.position);
        t.rotation = Quaternion.Slerp(t.rotation, look, Ease(lookDamping, dt));
    }

    /// <summary>Puts the camera at its place behind the target at once (after spawning or a teleport).</summary>
    public void SnapToTarget()
    {
        if (!target) return;
        transform.position = DesiredPosition();
        transform.rotation = LookRotationFrom(transform.position);
    }

    private Vector3 DesiredPosition() => target!.position + offset;

    private Quaternion LookRotationFrom(Vector3 from)
    {
        var dir = target!.position + new Vector3(0f, lookAtHeight, 0f) - from;
        return dir.LengthSquared() < 1e-8f ? transform.rotation : Mathf.LookRotation(dir, Vector3.UnitY);
    }

    // Exponential easing: the same motion at any frame rate.
    private static float Ease(float damping, float dt) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt / damping);
}
