using System.Collections;
using Core.Managers;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>Level decoration: a princess calling for help who, once the level starts, steps to her second place.</summary>
public class Princess : MonoBehaviour
{
    public Animator? animator;
    public Transform? secondPoint;
    public Transform? princessModel;
    public GameObject? helpLabel;

    /// <summary>The level's state holder, handed in by the level's builder.</summary>
    public ILevelState? levelState;

    private ILevelState? _game;
    private static readonly WaitForSeconds Pause = new(1.5f);

    protected override void Start()
    {
        _game = levelState;
        // Added beside other listeners rather than in their place.
        if (_game is not null) _game.StateChanged += StateChanged;
    }

    protected override void OnDestroy()
    {
        if (_game is not null) _game.StateChanged -= StateChanged;
        _game = null;
    }

    private void StateChanged(GameState state)
    {
        if (state == GameState.InGame && this && gameObject.activeInHierarchy) StartCoroutine(Freed());
    }

    private IEnumerator Freed()
    {
        yield return Pause;
        animator?.SetTrigger("idle");
        if (princessModel is not null && secondPoint is not null) princessModel.position = secondPoint.position;
        helpLabel?.SetActive(false);
    }
}
