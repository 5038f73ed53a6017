using Core.Data;
using Core.Managers;
using Core.Patterns;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Level;

/// <summary>A run that starts straight in a level dresses the player's leader and castle as stored.</summary>
public sealed class WornItemsTests : LevelTest
{
    [Fact]
    public void A_level_loaded_first_shows_the_stored_skin_hat_and_castle_and_again_after_a_restart()
    {
        var content = ContentFixture.Shipped;
        var skin = content.Skins.First(s => s.Skin != content.DefaultSkin);
        var hat = content.Hats[1];
        var castle = content.CastleStats.First(s => s.castleType != content.CastleStats[0].castleType);
        PlayerPrefs.SetString(ProgressKeys.Skin, skin.Skin.GetID());
        PlayerPrefs.SetString(ProgressKeys.Hat, hat.Skin.GetID());
        PlayerPrefs.SetString(ProgressKeys.Castle, castle.CastleModel!.GetID());

        for (int run = 0; run < 2; run++)
        {
            if (run == 1) GameLoop.ResetEngine(); // a restart: the database is made anew from the store
            var level = Load("Level_3");
            Host.Run(3);
            var player = (Player)level.player!;
            var meshes = player.GetComponentsInChildren<MeshRenderer>().Select(r => r.mesh?.name).ToList();
            Assert.Contains(skin.Skin.name, meshes);
            Assert.Contains(hat.Skin.name, meshes);
            Assert.DoesNotContain(content.DefaultSkin!.name, meshes);
            Assert.Equal(castle.castleType, player.GetCastleStats()!.castleType);
        }
    }

    [Fact]
    public void An_unknown_stored_skin_falls_back_to_the_default_one()
    {
        PlayerPrefs.SetString(ProgressKeys.Skin, "NoSuchSkin");
        PlayerPrefs.SetString(ProgressKeys.Hat, "NoSuchHat");
        Load("Level_3");
        // By name: the level reads its own copy of the shipped content unless an earlier test shared one.
        Assert.Equal(ContentFixture.Shipped.DefaultSkin.name, Database.Instance!.playerSkin?.name);
        Assert.Null(Database.Instance.playerHat);
    }
}
