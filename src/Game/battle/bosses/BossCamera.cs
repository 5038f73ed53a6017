using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>The intro's camera: while it is shown the level's camera looks at the boss; hidden, it goes back to the player.</summary>
public class BossCamera : MonoBehaviour
{
    public Transform? boss;
    /// <summary>The boss's level; set by the scene's builder.</summary>
    public BattleHost? battle;

    protected override void LateUpdate()
    {
        if (boss is null || Camera.main?.GetComponent<CameraFollow>() is not { } follow) return;
        if (!ReferenceEquals(follow.target, boss)) follow.target = boss;
    }

    protected override void OnDisable()
    {
        if (Camera.main?.GetComponent<CameraFollow>() is { } follow && battle?.level?.GetPlayer() is { } player && player)
            follow.target = player.transform;
    }
}
