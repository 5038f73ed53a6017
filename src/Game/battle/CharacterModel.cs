using System.Collections;
using Core.Data;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>The visible body of a leader: its model, hat, the flicker of a protected leader, its animator.</summary>
public class CharacterModel : MonoBehaviour
{
    public Transform? _hatTransform;
    public Material? _defaultMaterial;
    public Material? _flickerMaterial;

    private Animator? _animator;
    private MeshRenderer? _renderer;
    private bool _initialized;

    /// <summary>Takes the materials and starts the flicker wave on <paramref name="routineHandler"/>.</summary>
    public void Initialize(MonoBehaviour routineHandler)
    {
        _renderer = GetComponentInChildren<MeshRenderer>(true);
        _animator = GetComponentInChildren<Animator>(true);
        if (_renderer is not null)
        {
            var own = _renderer.material;
            _defaultMaterial = _defaultMaterial is not null ? new Material(_defaultMaterial) { color = own.color, mainTexture = own.mainTexture } : own;
            // See-through, so that the flicker wave shows on model parts that carry their own colours.
            _flickerMaterial = _flickerMaterial is not null
                ? new Material(_flickerMaterial) { color = own.color, mainTexture = own.mainTexture, transparent = true }
                : new Material(own) { transparent = true };
            _renderer.material = _defaultMaterial;
        }
        if (!_initialized) routineHandler.StartCoroutine(FlickerRoutine());
        _initialized = true;
    }

    private IEnumerator FlickerRoutine()
    {
        float a = 1f;
        float step = -0.01f;
        while (this)
        {
            if (_renderer is not null)
            {
                var c = _renderer.material.color;
                c.a = a;
                _renderer.material.color = c;
            }
            a += step;
            if (a <= 0f) step = 0.01f;
            else if (a >= 1f) step = -0.01f;
            yield return null;
        }
    }

    /// <summary>Replaces whatever sits on the hat place by <paramref name="hat"/>.</summary>
    public void SetHat(ModelTemplate hat)
    {
        var at = _hatTransform ?? transform;
        for (int i = at.childCount - 1; i >= 0; i--) Destroy(at.GetChild(i).gameObject);
        hat.Instantiate(at);
    }

    public void EnableFlickerMaterial()
    {
        if (_renderer is not null && _flickerMaterial is not null) _renderer.material = _flickerMaterial;
    }

    public void EnableDefaultMaterial()
    {
        if (_renderer is not null && _defaultMaterial is not null) _renderer.material = _defaultMaterial;
    }

    public Animator? GetAnimator() => _animator ??= GetComponentInChildren<Animator>(true);

    public void Dance() => GetAnimator()?.SetTrigger("dance");
}
