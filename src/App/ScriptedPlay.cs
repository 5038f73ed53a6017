using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.App;

/// <summary>
/// Plays the way in for tests and demos: taps the menu's start button once it shows, taps to start the
/// level, then (without the autopilot) drags the on-screen stick for a while.
/// </summary>
internal sealed class ScriptedPlay
{
    private const int SettleFrames = 20;
    private readonly bool _steer;
    private string _scene = "";
    private int _sceneFrame;
    private bool _menuTapped, _levelTapped;

    public ScriptedPlay(bool steer) => _steer = steer;

    /// <summary>The pointer for this frame, or null to leave input alone.</summary>
    public (Vector2 pointer, bool pressed)? Next()
    {
        var scene = SceneManager.GetActiveScene().name;
        if (scene != _scene)
        {
            _scene = scene;
            _sceneFrame = 0;
        }
        int f = _sceneFrame++;
        if (scene == AppWiring.MenuScene && !_menuTapped && f >= SettleFrames)
        {
            var button = GameObject.Find("StartButton");
            if (button?.transform is RectTransform rt)
            {
                var p = CanvasSpace.ToScreen(rt.GetCanvasRect().center);
                if (f == SettleFrames) return (p, true);
                _menuTapped = true;
                return (p, false);
            }
        }
        if (scene.StartsWith("Level", StringComparison.Ordinal) || scene.StartsWith("Bonus", StringComparison.Ordinal))
        {
            var centre = new Vector2(Screen.width / 2f, Screen.height * 0.7f);
            if (!_levelTapped)
            {
                if (f == SettleFrames) return (centre, true);
                if (f == SettleFrames + 1) { _levelTapped = true; return (centre, false); }
                return null;
            }
            if (_steer)
            {
                // Forward and a little to the right, then a long hold.
                int t = f - SettleFrames - 10;
                if (t < 0) return (centre, false);
                var k = Math.Min(1f, t / 20f);
                return (centre + new Vector2(30f * k, -90f * k), t < 400);
            }
        }
        return null;
    }
}
