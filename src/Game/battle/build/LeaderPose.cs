using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>The running pose of a leader's body: a bob and a forward lean driven by the animator's "speed".</summary>
public class LeaderPose : MonoBehaviour
{
    public Animator? animator;
    public Transform? body;

    private float _phase;
    private float _run;

    protected override void Update()
    {
        if (body is null) return;
        float speed = animator is not null ? animator.GetFloat("speed") : 0f;
        _run = Mathf.MoveTowards(_run, speed > 0.2f ? 1f : 0f, Time.deltaTime * 6f);
        _phase += Time.deltaTime * 14f;
        float bob = MathF.Abs(MathF.Sin(_phase)) * 0.12f * _run;
        body.localPosition = new Vector3(0f, bob, 0f);
        body.localRotation = Mathf.Euler(10f * _run, 0f, MathF.Sin(_phase) * 4f * _run);
    }
}
