using Core.Data;
using Core.Managers;
using Hordekeep.Engine;

namespace Game.UI;

/// <summary>Gives the player an item won on a popup: it is unlocked and worn from now on.</summary>
public static class ItemGrant
{
    public static void Wear(SkinObject item)
    {
        var model = item.Skin.name;
        PlayerPrefs.SetString(item.SkinType.ToString(), model);
        var database = Database.Instance;
        switch (item.SkinType)
        {
            case SkinType.Hat:
                if (database is not null) database.playerHat = item.Skin;
                break;
            case SkinType.Skin:
                if (database is not null) database.playerSkin = item.Skin;
                break;
            case SkinType.Castle:
                database?.ReloadCastle();
                break;
        }
    }
}
