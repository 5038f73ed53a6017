/*
 * Turns one leader record into a LeaderSpec and has the battle builder create a Player, Bot or
 * Boss from it. The record's kind decides between player and bot, and the boss flag counts only
 * for a bot.
 */
using Core.Managers;
using Game.Battle;

namespace Game.Level;

/// <summary>The leaders of a level file, built by the battle builder with their skins and labels.</summary>
public static class LevelLeaders
{
    public static Character Build(LeaderData data, Database database, BattleBuilder builder, int crowdLayer, bool boss = false)
    {
        bool player = data.kind == LeaderKind.Player;
        var spec = new LeaderSpec
        {
            Name = player ? "Player" : "Bot " + data.botId,
            Position = data.position,
            RotationY = data.rotationY,
            Color = data.color,
            MoveSpeed = data.moveSpeed,
            DisplayName = data.name,
            Skin = player
                ? database.playerSkin ?? database.defaultPlayerSkin
                : database.GetSkinAt(1 + (int)data.botId) ?? database.defaultPlayerSkin,
            Label = true,
            CrowdLayer = crowdLayer,
        };
        if (player) return builder.Leader<Player>(spec);
        var bot = boss ? builder.Leader<Boss>(spec) : builder.Leader<Bot>(spec);
        // Set after the builder returns, so code running inside builder.Leader can't read it yet.
        bot._botID = data.botId;
        return bot;
    }
}
