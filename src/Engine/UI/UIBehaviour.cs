namespace Hordekeep.Engine.UI;

/// <summary>Base of the UI components: behaviours that live on objects with a <see cref="RectTransform"/>.</summary>
public abstract class UIBehaviour : MonoBehaviour
{
    /// <summary>The element's rectangle; UI components belong on objects made with <c>new GameObject(name, ui: true)</c>.</summary>
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on \"{name}\" needs a UI object (new GameObject(name, ui: true))");

    /// <summary>Active in the hierarchy, enabled and not destroyed.</summary>
    public bool IsActive() => isActiveAndEnabled;
}
