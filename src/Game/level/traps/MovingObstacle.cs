using System.Collections;
using System.Numerics;
using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// An obstacle that sets off with the level and moves up the field (+z) at the pace of the player's
/// leader until it reaches <see cref="zEndPosition"/>; it kills what it touches.
/// </summary>
public class MovingObstacle : MonoBehaviour
{
    public Character? _player;
    public bool _canMove;
    public float zEndPosition;
    public bool stopped;

    private GameManager? _subscribed;

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        yield return WaitForFixedUpdate.Instance;
        _player = GameplayManager.Instance?.GetPlayer();
        if (GameManager.Instance is { } game)
        {
            game.GameStartEvent += Go;
            _subscribed = game;
            if (game.GetState() == Core.Managers.GameState.InGame) Go();
        }
    }

    private void Go() => _canMove = true;

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.GameStartEvent -= Go;
        _subscribed = null;
    }

    protected override void Update()
    {
        if (!_canMove || stopped || _player is null || !_player) return;
        // The leader's pace over the ground: standing still holds the obstacle too.
        var v = _player.GetVelocity();
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        var p = transform.position;
        p.Z += speed * Time.deltaTime;
        if (p.Z >= zEndPosition)
        {
            p.Z = zEndPosition;
            stopped = true;
        }
        transform.position = p;
    }

    protected override void OnTriggerEnter(Collider other) => Obstacle.KillEntity(other);
}
