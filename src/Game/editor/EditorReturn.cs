using Core.Managers;
using Game.Level;
using Game.UI;
using Hordekeep.Engine;

namespace Game.Editor;

/// <summary>
/// Put into a level played from the editor: once the level is won or lost, and its result has been on screen a
/// moment, the editor opens again on the same level. A level outside the regular list is titled with its own name
/// on the start screen.
/// </summary>
public sealed class EditorReturn : MonoBehaviour
{
    /// <summary>The start screen's title in place of the level number, or null to keep the number.</summary>
    public string? banner;

    private float _shownFor = -1f;
    private string _result = "";

    protected override void Update()
    {
        if (_shownFor < 0f)
        {
            var state = GameManager.Instance?.GetState();
            // Set each frame until the result: the start screen numbers the level when it opens.
            if (banner is not null && FindObjectOfType<UIHandler>() is { beforeGameLevelNumber: { } title }) title.text = banner;
            if (state is not (GameState.Win or GameState.Lose)) return;
            _result = state == GameState.Win ? "won" : "lost";
            _shownFor = 0f;
        }
        _shownFor += Time.unscaledDeltaTime;
        if (_shownFor >= EditorSession.ResultSeconds) EditorSession.Returned(_result);
    }

    // Closing the window during the editor's game keeps the player's own progress.
    protected override void OnApplicationQuit() => EditorSession.RestoreProgress();
}
