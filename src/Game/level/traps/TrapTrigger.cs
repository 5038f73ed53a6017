using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// A zone on the ground wired to a flamethrower or a grinder: the first leader to step in arms it, and
/// after <see cref="warningTime"/> (the zone flashes meanwhile) the trap goes off. It fires once.
/// </summary>
public class TrapTrigger : MonoBehaviour
{
    public FlamethrowerTrap? flamethrower;
    public RollingGrinderTrap? grinder;
    public float warningTime = 0.6f;
    public MeshRenderer? warning;
    public bool armed;
    public bool fired;

    private float _left;
    private Color _base;

    protected override void Start()
    {
        if (warning is not null) _base = warning.material.color;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (armed || fired || other.GetComponent<Character>() is null) return;
        armed = true;
        _left = warningTime;
    }

    protected override void Update()
    {
        if (!armed || fired) return;
        _left -= Time.deltaTime;
        if (warning is not null)
        {
            bool on = ((int)(_left * 10f) & 1) == 0;
            warning.material.color = on ? new Color(1f, 0.15f, 0.1f, 0.85f) : _base;
        }
        if (_left > 0f) return;
        fired = true;
        if (warning is not null) warning.material.color = _base.WithAlpha(0.25f);
        flamethrower?.Activate();
        grinder?.Activate();
    }
}
