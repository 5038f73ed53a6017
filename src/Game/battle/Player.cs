using System.Collections;
using System.Numerics;
using Core.Data;
using Core.Handlers;
using Core.Managers;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// The leader the player steers with the stick. Its look comes from the chosen skin and hat, its
/// castles from the chosen castle; it starts with the bought followers and, after a lost level,
/// with a comeback gift.
/// </summary>
public class Player : Character
{
    /// <summary>Followers and a neutral castle handed out after a lost level.</summary>
    public const int ReviveBonus = 500;

    public bool _moveOnlyForward;
    public GameObject? _startGameCam;
    public GameObject? _secondStartGameCam;
    public Transform? _camera;
    public float _x;
    public float _y;
    public bool _moveThorwards;
    public Vector3 _movePosition;

    /// <summary>Builds the visible body from a skin model; set by the level's builder.</summary>
    public Func<ModelTemplate, Transform, CharacterModel>? modelFactory;

    /// <summary>From now on walks straight to <paramref name="position"/> instead of following the stick.</summary>
    public void MoveThorwards(Vector3 position)
    {
        _moveThorwards = true;
        _movePosition = position;
    }

    public override CastleStats? GetCastleStats() =>
        Database.Instance?.playerCastle ?? Level?.GetDefaultCastleStats();

    protected override void PreInit()
    {
        if (Database.Instance is not { } database || database.playerSkin is not { } skin || modelFactory is null) return;
        if (_defaultCharacterModel is not null)
        {
            _defaultCharacterModel.gameObject.SetActive(false);
            Destroy(_defaultCharacterModel.gameObject);
        }
        _defaultCharacterModel = modelFactory(skin, transform);
    }

    protected override void Init()
    {
        _startGameCam?.SetActive(false);
        if (Camera.main is { } main)
        {
            _camera = main.transform;
            var follow = main.GetComponent<CameraFollow>();
            if (follow is not null)
            {
                follow.target = transform;
                follow.SnapToTarget();
            }
        }

        if (Database.Instance?.playerHat is { } hat) SpawnHat(hat);
        Routines().StartCoroutine(StartGiftsRoutine());
    }

    /// <summary>Puts <paramref name="hat"/> on, unless the level dresses every leader in its own hat.</summary>
    public void SpawnHat(ModelTemplate hat)
    {
        if (Level?.GetLevelHat() is not null) return;
        _characterModel?.SetHat(hat);
    }

    private IEnumerator StartGiftsRoutine()
    {
        yield return WaitForFixedUpdate.Instance;
        if (!this) yield break;
        int bonus = PlayerPrefs.GetInt(Names.SlavesBonus, 0);
        if (bonus > 0) MultiplieSlaves(bonus, false);
        if (battle?.state is { } game && game.WasDead())
        {
            MultiplieSlaves(ReviveBonus, false);
            battle.entities?.CaptureFreeCastle();
            game.DeadToggle(false);
        }
        else battle?.state?.DeadToggle(false);
    }

    protected override void Update()
    {
        base.Update();
        if (_moveThorwards)
        {
            MoveThorwards(_movePosition.X, _movePosition.Z);
        }
        else
        {
            var input = battle?.input;
            _x = input?.GetHorizontal() ?? 0f;
            _y = _moveOnlyForward ? 1f : input?.GetVertical() ?? 0f;
            if (_camera is not null) Move(_x, _y, _camera);
        }
        if (isInitialized && _secondStartGameCam is not null && _secondStartGameCam.activeSelf) _secondStartGameCam.SetActive(false);
    }
}
