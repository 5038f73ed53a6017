using Hordekeep.Engine;

namespace Game.UI;

/// <summary>Marks its camera as one whose depth the effects read (the window renderer always keeps a depth buffer).</summary>
public class DepthTexture : MonoBehaviour
{
    public Camera? cam;

    /// <summary>True once the camera was taken and asked for its depth.</summary>
    public bool depthRequested { get; private set; }

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        depthRequested = cam is not null;
    }
}
