using Core.Data;
using Game.Island;
using Hordekeep.Engine;

namespace Hordekeep.Game.Tests.Island;

public class IslandSceneTests : IslandTest
{
    [Fact]
    public void A_free_castle_fills_the_ship_which_sails_returns_and_pays_the_first_price_then_the_regular_one()
    {
        Enter();
        var castle = Castle("MoneyCastle1");
        Assert.False(castle.IsPurchased());

        TapCastle("MoneyCastle1");
        Assert.True(castle.IsPurchased());
        // A free castle is full the moment it is bought.
        Assert.Equal(10, castle.GetReadyCount());
        Assert.Equal(10, castle.charactersCounterInstance!.Ready);
        Host.Run(1);
        Assert.Equal(10, Ship.capacity);

        TapCastle("MoneyCastle1");
        Assert.Equal(0, castle.GetReadyCount());
        RunUntil("every character is aboard", () => Ship.GetCollectedBotsCount() == 10 && Ship.needToCollect == 0);
        Assert.Equal(10, Manager.capacitySlider!.Collected);
        Assert.True(Ship.CanBeSend());

        TapShip();
        Assert.True(Ship.IsSwim());
        Assert.Equal(2, PlayerPrefs.GetInt(ProgressKeys.ShipNum));
        Host.Run(1);
        Assert.Equal(0, Manager.capacitySlider.Collected);
        RunUntil("the ship is back", () => Ship.IsReturn(), 60 * 10);
        Assert.False(Ship.IsSwim());

        TapShip();
        Assert.Equal(10 * 20, Score);
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.IsFirstTime));
        Assert.Equal(0, Ship.GetCollectedBotsCount());
        Assert.False(Ship.IsReturn());
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);

        // Ten more characters after thirty seconds; this voyage pays the regular price.
        Clock.Advance(TimeSpan.FromSeconds(30));
        TapCastle("MoneyCastle1");
        RunUntil("the second load is aboard", () => Ship.GetCollectedBotsCount() == 10 && Ship.needToCollect == 0);
        TapShip();
        RunUntil("the ship is back again", () => Ship.IsReturn(), 60 * 10);
        TapShip();
        Assert.Equal(200 + 10 * 10, Score);
    }
}
