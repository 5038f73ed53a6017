/*
 * Poses one transform every frame from a running clock, either hopping and turning or gently
 * swaying, and does nothing while no body is set.
 */
using System.Numerics;
using Hordekeep.Engine;

namespace Game.UI.Shop;

/// <summary>The preview's idle sway, and a little hop-and-turn dance in the shop.</summary>
public class PreviewPose : MonoBehaviour
{
    public Transform? body;
    public bool dancing;

    private float _phase;

    protected override void Update()
    {
        if (body is null) return;
        _phase += Time.deltaTime;
        if (dancing)
        {
            // The absolute sine never dips below zero, so the hop peaks at 0.18 about every 0.63
            // seconds.
            float hop = MathF.Abs(MathF.Sin(_phase * 5f)) * 0.18f;
            body.localPosition = new Vector3(0f, hop, 0f);
            body.localRotation = Mathf.Euler(0f, MathF.Sin(_phase * 1.3f) * 35f, MathF.Sin(_phase * 5f) * 6f);
        }
        else
        {
            body.localPosition = Vector3.Zero;
            body.localRotation = Mathf.Euler(0f, MathF.Sin(_phase * 0.8f) * 12f, MathF.Sin(_phase * 1.6f) * 2f);
        }
    }
}
