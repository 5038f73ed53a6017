using System.Numerics;
using Hordekeep.Engine;

namespace Game.UI.Menu;

/// <summary>A gentle beat and wobble that draws the eye to a button or a hint; disabling it rests the element.</summary>
public class AttentionPulse : MonoBehaviour
{
    public float speed = 4f;
    public float amount = 0.07f;
    public float wobble = 4f;

    private Vector3 _rest = Vector3.One;
    private float _t;

    protected override void OnEnable()
    {
        _rest = transform.localScale;
        _t = 0f;
    }

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime * speed;
        float beat = 1f + amount * MathF.Max(0f, MathF.Sin(_t));
        transform.localScale = _rest * beat;
        transform.localRotation = Mathf.Euler(0f, 0f, MathF.Sin(_t * 0.5f) * wobble);
    }

    protected override void OnDisable()
    {
        transform.localScale = _rest;
        transform.localRotation = Quaternion.Identity;
    }
}
