using System.Numerics;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>Five flames around the trap that burn for <see cref="WorkingTime"/> once activated; the time is used up, not restored.</summary>
public class FlamethrowerTrap : MonoBehaviour
{
    public static readonly Vector3[] Offsets =
    {
        new(0f, 0f, 0f), new(-3f, 0f, -3f), new(-3f, 0f, 3f), new(3f, 0f, 3f), new(3f, 0f, -3f),
    };

    public GameObject? Particles;
    public float WorkingTime = 2f;
    public Collider? coll;
    public bool actived;
    public readonly List<GameObject> particles_ = new();

    public void Activate()
    {
        if (Particles is not null)
        {
            var up = Mathf.Euler(270f, 0f, 0f);
            for (int i = 0; i < Offsets.Length; i++)
            {
                var flame = Instantiate(Particles, transform.position + Offsets[i], up);
                flame.SetActive(true);
                particles_.Add(flame);
            }
        }
        if (coll is not null) coll.enabled = true;
        actived = true;
    }

    protected override void Update()
    {
        if (!actived) return;
        WorkingTime -= Time.deltaTime;
        if (WorkingTime >= 0f) return;
        actived = false;
        for (int i = 0; i < particles_.Count; i++) Destroy(particles_[i]);
        particles_.Clear();
        if (coll is not null) coll.enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (actived) Obstacle.KillEntity(other);
    }
}
