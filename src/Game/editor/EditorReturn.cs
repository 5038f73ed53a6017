using Core.Managers;
using Game.Level;
using Hordekeep.Engine;

namespace Game.Editor;

/// <summary>
/// Put into a level played from the editor: once the level is won or lost, and its result has been on screen a
/// moment, the editor opens again on the same level.
/// </summary>
public sealed class EditorReturn : MonoBehaviour
{
    private float _shownFor = -1f;
    private string _result = "";

    protected override void Update()
    {
        if (_shownFor < 0f)
        {
            var state = GameManager.Instance?.GetState();
            if (state is not (GameState.Win or GameState.Lose)) return;
            _result = state == GameState.Win ? "won" : "lost";
            _shownFor = 0f;
        }
        _shownFor += Time.unscaledDeltaTime;
        if (_shownFor >= EditorSession.ResultSeconds) EditorSession.Returned(_result);
    }
}
