using Core.Data;
using Game.UI.Menu;
using Hordekeep.Engine;

namespace Game.UI;

/// <summary>The menu's dialogs from the level screens' set: the name dialog, the standings and the present.</summary>
public static class MenuPopups
{
    /// <summary>Coins of a present when no item is left to give, as in levels.</summary>
    public const int FallbackPresentCoins = 300;

    public static void Build(MenuManager menu, Transform root)
    {
        var board = LeaderboardView.Create(root, menu: true);
        menu.leaderboardPopup = board.gameObject;
        menu.leaderboardCloseButton = board.defaultExitButton;

        var present = PresentPopupView.Create(root);
        if (menu.wallet is { } wallet) present.Use(wallet);
        present.skinPanelManager = menu.skinPanelManager;
        present.gameObject.SetActive(false);
        menu.presentPopup = present.gameObject;
        menu.PresentOpened += pick =>
        {
            if (pick is not null) present.SetReward(pick);
            else present.SetReward(FallbackPresentCoins);
            present.Activate();
            UIScreens.Report(nameof(PresentPopup));
        };

        // Last, so it lies over everything else of the menu.
        menu.nameSelector = NameSelectorView.Create(root).gameObject;
    }
}
