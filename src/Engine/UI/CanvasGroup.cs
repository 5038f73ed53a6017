namespace Hordekeep.Engine.UI;

/// <summary>Controls a whole subtree: its alpha multiplies every graphic below, and it can switch off input.</summary>
public class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }

    /// <summary>When false, controls below do not react (they still block the pointer).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, graphics below are invisible to the pointer, which passes through to what lies beneath.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one do not affect it.</summary>
    public bool ignoreParentGroups { get; set; }
}
