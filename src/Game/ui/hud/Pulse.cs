using System.Numerics;
using Hordekeep.Engine;

namespace Game.UI;

/// <summary>A gentle breathing scale for prompts that invite a tap; turning (<see cref="spin"/>) for glows.</summary>
public class Pulse : MonoBehaviour
{
    public float amount = 0.05f;
    public float speed = 3f;
    /// <summary>Degrees a second; 0 for none.</summary>
    public float spin;

    private float _t;

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime;
        if (amount > 0f)
        {
            float s = 1f + amount * MathF.Sin(_t * speed);
            transform.localScale = new Vector3(s, s, 1f);
        }
        if (spin != 0f) transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _t * spin * MathF.PI / 180f);
    }
}
