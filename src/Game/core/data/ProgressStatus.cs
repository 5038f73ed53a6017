namespace Core.Data;

/// <summary>The stored unlock state of a cosmetic item, kept under the item's name.</summary>
[Serializable]
public class ProgressStatus
{
    /// <summary>Rewarded ads watched towards a VIP item.</summary>
    public int progress;
    public bool isOpen;
    public bool canBeOpened;
}
