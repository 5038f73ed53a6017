using System.Numerics;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// Five flames around the trap that burn for <see cref="WorkingTime"/> once activated; the time is used up,
/// not restored. The flames are made when the level starts and put away after use, so firing allocates nothing.
/// </summary>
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
    public readonly List<GameObject> particles_ = new(Offsets.Length);

    private readonly List<GameObject> _spare = new(Offsets.Length);
    private bool _putAway;

    protected override void Start()
    {
        if (Particles is null) return;
        for (int i = 0; i < Offsets.Length; i++) _spare.Add(NewFlame(Particles));
    }

    private static GameObject NewFlame(GameObject template)
    {
        var flame = Instantiate(template);
        flame.SetActive(false);
        return flame;
    }

    public void Activate()
    {
        if (Particles is not null)
        {
            var up = Mathf.Euler(270f, 0f, 0f);
            for (int i = 0; i < Offsets.Length; i++)
            {
                GameObject flame;
                if (_spare.Count > 0)
                {
                    flame = _spare[^1];
                    _spare.RemoveAt(_spare.Count - 1);
                }
                else flame = NewFlame(Particles);
                flame.transform.SetPositionAndRotation(transform.position + Offsets[i], up);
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
        // The flames burn to the end of this frame's updates, as they would before being destroyed.
        _putAway = true;
        if (coll is not null) coll.enabled = false;
    }

    protected override void LateUpdate()
    {
        if (!_putAway) return;
        _putAway = false;
        for (int i = 0; i < particles_.Count; i++)
        {
            var flame = particles_[i];
            if (!flame) continue;
            flame.SetActive(false);
            _spare.Add(flame);
        }
        particles_.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (actived) Obstacle.KillEntity(other);
    }
}
