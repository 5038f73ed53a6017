using System.Numerics;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>A grinder that, once activated, rolls <see cref="MoveDist"/> along its right-hand axis and stays where it stops.</summary>
public class RollingGrinderTrap : MonoBehaviour
{
    public const float Speed = 28f;
    public const float SpinDegrees = 180f;

    public Animator? animator;
    public float MoveDist = 16f;
    public bool Actived;
    public Vector3 start_pos;
    public Vector3 forward;
    public Transform? roller;
    public bool spent;

    public void Activate()
    {
        Actived = true;
        forward = transform.right;
        start_pos = transform.position;
    }

    protected override void Update()
    {
        if (!Actived) return;
        transform.position += forward * (Speed * Time.deltaTime);
        // The wheel turns about its own axle; the body only travels.
        (roller ?? transform).Rotate(new Vector3(0f, 0f, -SpinDegrees * Time.deltaTime));
        if (Vector3.Distance(transform.position, start_pos) < MoveDist) return;
        Actived = false;
        spent = true;
        if (animator is not null) animator.enabled = false;
    }

    protected override void OnTriggerEnter(Collider other) => Obstacle.KillEntity(other);
}
