using Hordekeep.Engine;

namespace Core.Patterns;

/// <summary>Base of objects that a pool hands out and takes back.</summary>
public class PoolObject : MonoBehaviour
{
    public const string ReinitializeMessage = "Attempt to reinitialize an initialized object";

    public Action? onPut;
    public bool isInitialized;

    public void Initialize(Action action)
    {
        if (isInitialized) throw new InvalidOperationException(ReinitializeMessage);
        onPut = action;
        isInitialized = true;
    }

    /// <summary>Hands the object back to its pool, then deactivates it.</summary>
    public void Put()
    {
        onPut?.Invoke();
        gameObject.SetActive(false);
    }
}
