using System.Numerics;
using Game.Level;
using Hordekeep.Engine;

namespace Game.UI.Menu;

/// <summary>One world's environment: it colours the sky while it is shown.</summary>
public class HubEnvironment : MonoBehaviour
{
    public Color sky = Color.white;

    protected override void OnEnable()
    {
        if (Camera.main is { } camera) camera.backgroundColor = sky;
    }
}
