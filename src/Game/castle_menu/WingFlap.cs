/*
 * Rocks two wing transforms about z by opposite sine angles of up to 35 degrees; phase advances 9
 * radians a second, so a beat takes about 0.7 seconds.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Level;
using Hordekeep.Engine;

namespace Game.CastleMenu;

/// <summary>A bird's wings beating.</summary>
public class WingFlap : MonoBehaviour
{
    public Transform? left;
    public Transform? right;
    public float phase;

    protected override void Update()
    {
        phase += Time.deltaTime * 9f;
        float a = MathF.Sin(phase) * 35f;
        if (left is not null) left.localRotation = Mathf.Euler(0f, 0f, a);
        if (right is not null) right.localRotation = Mathf.Euler(0f, 0f, -a);
    }
}
