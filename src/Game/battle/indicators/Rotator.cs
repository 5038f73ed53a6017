using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>Spins an object: degrees per second about its own axes and about the world's.</summary>
public class Rotator : MonoBehaviour
{
    public Vector3 localRotationSpeed;
    public Vector3 worldRotationSpeed;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (localRotationSpeed != Vector3.Zero) transform.Rotate(localRotationSpeed * dt);
        if (worldRotationSpeed != Vector3.Zero)
            transform.rotation = Quaternion.Normalize(Mathf.Euler(worldRotationSpeed * dt) * transform.rotation);
    }
}
