/*
 * Re-aims the object in every LateUpdate, at the assigned camera or else the main one.
 */
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>Keeps an object facing the camera.</summary>
public class LookAtUI : MonoBehaviour
{
    public Camera? camera;

    protected override void LateUpdate()
    {
        var cam = camera ??= Camera.main;
        if (cam is null) return;
        transform.LookAt(cam.transform.position);
        // LookAt turns one side to the camera; this half turn shows the opposite side.
        transform.Rotate(new System.Numerics.Vector3(0f, 180f, 0f));
    }
}
