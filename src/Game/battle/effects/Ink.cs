using Core.Patterns;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// An ink splash on the ground where a leader or a follower died: fully opaque each time it is taken from
/// its pool; after <see cref="_erraseTime"/> seconds it fades out in <see cref="FadeTime"/> and goes back.
/// </summary>
public class Ink : PoolObject
{
    public const float FadeTime = 0.1f;

    public MeshRenderer? _spriteRenderer;
    public float _erraseTime = 2f;

    private float _age;
    private Color _color;
    private bool _ownMaterial;

    // A copy's renderers already have materials of their own (pooled splashes are copies).
    protected override void OnCloned(Component original) => _ownMaterial = true;

    protected override void Awake()
    {
        _spriteRenderer ??= GetComponentInChildren<MeshRenderer>(true);
        // Each splash fades on its own: a scene may share one material between its renderers.
        if (_spriteRenderer is not null && !_ownMaterial) _spriteRenderer.material = new Material(_spriteRenderer.material);
    }

    protected override void OnEnable()
    {
        _age = 0f;
        if (_spriteRenderer is null) return;
        _color = _spriteRenderer.material.color;
        _color.a = 1f;
        _spriteRenderer.material.color = _color;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age < _erraseTime) return;
        if (_spriteRenderer is not null)
        {
            var c = _color;
            c.a = Mathf.Clamp01(1f - (_age - _erraseTime) / FadeTime);
            _spriteRenderer.material.color = c;
        }
        if (_age >= _erraseTime + FadeTime) Put();
    }
}
