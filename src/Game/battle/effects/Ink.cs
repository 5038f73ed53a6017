using Core.Patterns;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>An ink splat left on the ground where a crowd member died; it fades and goes back to its pool.</summary>
public class Ink : PoolObject
{
    public MeshRenderer? splat;
    public float lifeTime = 2f;
    public float fadeTime = 1f;

    private float _age;
    private Color _color;

    protected override void Awake()
    {
        splat ??= GetComponentInChildren<MeshRenderer>(true);
        // Each splat fades on its own: the template's material is shared.
        if (splat is not null) splat.material = new Material(splat.material);
    }

    protected override void OnEnable()
    {
        _age = 0f;
        if (splat is not null)
        {
            _color = splat.material.color;
            _color.a = 1f;
            splat.material.color = _color;
        }
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (splat is not null && _age > lifeTime - fadeTime)
        {
            var c = _color;
            c.a = Mathf.Clamp01((lifeTime - _age) / MathF.Max(fadeTime, 1e-4f));
            splat.material.color = c;
        }
        if (_age >= lifeTime) Put();
    }
}
