namespace Core.Data;

/// <summary>
/// Every fixed key of the progress store with the value a reader assumes when it is absent.
/// Item keys are formed from asset names: the item's name (its <see cref="ProgressStatus"/>),
/// name + <see cref="CheckedSuffix"/>, name + <see cref="ProgressSuffix"/>, name + <see cref="UpgradeSuffix"/>.
/// </summary>
public static class ProgressKeys
{
    // Coins and bonuses.
    public const string Score = Names.Score;
    public const string CoinsBonus = Names.CoinsBonus;
    public const string SlavesBonus = Names.SlavesBonus;
    public const string MCoins = "mCoins";
    public const string MSlaves = "mSlaves";
    public const string FreeCoinsBoost = "FreeCoinsBoost";
    public const bool FreeCoinsBoostDefault = false;
    public const string FreeSlavesBoost = "FreeSlavesBoost";
    public const bool FreeSlavesBoostDefault = false;
    public const string StartCoinsCollected = "StartCoinsCollected";

    // Levels and worlds.
    public const string LevelNum = "levelNum";
    public const string LevelIndex = "levelIndex";
    public const string LevelNumInWorld = "LevelNumInWorld";
    public const string LevelNumber = "LevelNumber";
    public const string WasDead = Names.WasDead;
    public const bool WasDeadDefault = false;

    // Tutorials.
    public const string IsTutorial = Names.IsTutorial;
    public const string IsTutorialComplete = Names.IsTutorialComplete;
    public const string IsMiniGameTutorial = Names.IsMiniGameTutorial;
    public const string IsMiniGameTutorialComplete = Names.IsMiniGameTutorialComplete;

    // Castles.
    public const string Castle = "Castle";
    public const string CastleUpgradeLevel = Names.CastleUpgradeLevel;
    public const string CastleStats = Names.CastleStats;
    public const string UpgradeSuffix = "_Upgrade";

    // Cosmetic items: "Hat", "Skin" and "Castle" hold the worn item of each type.
    public const string Hat = "Hat";
    public const string Skin = "Skin";
    public const string CheckedSuffix = "Checked";
    /// <summary>Spelled as the stored keys have always been spelled.</summary>
    public const string ProgressSuffix = "Progrss";

    // Daily rewards, presents, identity, settings.
    public const string CurrentDay = "CurrentDay";
    public const int CurrentDayDefault = 1;
    /// <summary>Date text; absent means today at midnight.</summary>
    public const string ClaimDate = "ClaimDate";
    public const string FirstGift = "FirstGift";
    public const bool FirstGiftDefault = true;
    public const string HasGift = "HasGift";
    public const bool HasGiftDefault = false;
    public const string PlayerName = "PlayerName";
    public const string PlayerCountry = "PlayerCountry";
    public const string PlayerPlace = "PlayerPlace";
    public const int PlayerPlaceDefault = 4212;
    public const string SoundState = "SoundState";
    public const bool SoundStateDefault = true;
    /// <summary>The player's sound and music volumes, 0 to 1.</summary>
    public const string SoundVolume = "SoundVolume";
    public const string MusicVolume = "MusicVolume";
    public const float VolumeDefault = 0.8f;
    public const string HapticEnabled = "HapticEnabled";
    public const bool HapticEnabledDefault = true;
    public const string SessionCount = "session_count";
    public const int SessionCountDefault = 1;

    // Island mini-game.
    public const string Island = "Island";
    /// <summary>Date text; absent until a money castle produced.</summary>
    public const string ClaimTime = "ClaimTime";
    public const string PassiveGame = "PassiveGame";
    public const string ShipBotsCollected = "ShipBotsCollected";
    /// <summary>Characters on their way to the ship, saved with the castle that sent them; aboard at the next visit.</summary>
    public const string ShipBotsWalking = "ShipBotsWalking";
    public const string ShipIsSwim = "ShipIsSwim";
    public const string ShipIsReturn = "ShipIsReturn";
    public const string ShipNum = "ship_num";
    public const int ShipNumDefault = 1;
    public const string IsFirstTime = "IsFirstTime";

    /// <summary>Keys that belong to the publisher SDK's own storage start with this.</summary>
    public const string SdkPrefix = "@VARNIS_SDK/";
}
