using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>Bobs an object gently up and down so that a pick-up catches the eye.</summary>
public class Bob : MonoBehaviour
{
    public float height = 0.25f;
    public float speed = 3f;

    private Vector3 _base;
    private float _phase;

    protected override void Start() => _base = transform.localPosition;

    protected override void Update()
    {
        _phase += Time.deltaTime * speed;
        transform.localPosition = _base + new Vector3(0f, MathF.Sin(_phase) * height, 0f);
    }
}
