namespace Core.Data;

/// <summary>The rewarded ads needed to unlock the VIP item with this asset name.</summary>
public sealed class TunerSkinModel
{
    public string alias = "";
    public int reward;
}
