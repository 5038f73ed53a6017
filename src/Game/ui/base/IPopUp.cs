namespace Game.UI;

/// <summary>
/// A modal popup queued after a win. <see cref="Activate"/> shows it and returns at once; when the player
/// dismisses it, it runs its callback exactly once and then hides or destroys itself.
/// </summary>
public interface IPopUp
{
    void Activate();

    void AddCallBack(Action callback);
}
