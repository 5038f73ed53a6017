/*
 * Checks how the entity handler counts, picks and hands over castles, draws random rivals and
 * fills its lists from the scene. Where several castles qualify, their order in the list decides,
 * so the order in which a test creates them matters. Most tests step Host once after placing
 * castles, so that these have started before they are queried.
 */
using System.Numerics;
using Game.Battle;

namespace Hordekeep.GameTests.Battle;

public sealed class EntitiesHandlerTests : BattleTest
{
    [Fact]
    public void Ownership_queries_count_and_pick_the_last_castle_in_list_order()
    {
        var a = Leader("a", Vector3.Zero);
        var b = Leader("b", new Vector3(100, 0, 0));
        Begin(a, b);
        // The leader at the origin owns the castles at 10 and 30 units, and those at 20 and 40
        // have no owner.
        var c0 = Castle(new Vector3(10, 0, 0), Stats(free: 5), a);
        var c1 = Castle(new Vector3(20, 0, 0), Stats(free: 5));
        var c2 = Castle(new Vector3(30, 0, 0), Stats(free: 5), a);
        var c3 = Castle(new Vector3(40, 0, 0), Stats(free: 5));
        foreach (var c in Entities.castles) c.spawnSlaves = false;
        Host.Step();

        Assert.Equal(2, Entities.GetCharacterCastlesCount(a));
        // The two counts treat null differently: this one counts the castles without an owner, the
        // next gives 0, and the call without an argument counts all four.
        Assert.Equal(2, Entities.GetCharacterCastlesCount(null));
        Assert.Equal(0, Entities.GetCastlesCount(null));
        Assert.Equal(0, Entities.GetCastlesCount(b));
        Assert.Equal(4, Entities.GetCastlesCount());
        // Both owned castles qualify and the later one in the list is returned, although the first
        // is nearer. The same goes for the empty ones below.
        Assert.Same(c2, Entities.GetCastleOfCharacter(a));
        Assert.Same(c3, Entities.GetEmptyCastle());
        Assert.Null(Entities.GetCastleOfCharacter(b));
        // Here distance decides: 10 beats 30 among the leader's own castles, and 20 beats 40 among
        // the rest.
        Assert.Same(c0, Entities.GetNearCastle(a));
        Assert.Same(c1, Entities.GetNearExceptCastle(a));
        Assert.Null(Entities.GetNearCastle(b));
    }

    [Fact]
    public void Nearest_castle_ties_keep_the_last_qualifying_castle()
    {
        var a = Leader("a", Vector3.Zero);
        Begin(a);
        // The first and last castles are both 10 units away on opposite sides, so only their order
        // can settle the choice.
        var first = Castle(new Vector3(10, 0, 0), Stats(free: 5), a);
        var middle = Castle(new Vector3(50, 0, 0), Stats(free: 5), a);
        var last = Castle(new Vector3(-10, 0, 0), Stats(free: 5), a);
        foreach (var c in Entities.castles) c.spawnSlaves = false;
        Host.Step();

        Assert.Same(last, Entities.GetNearCastle(a));
        // Every castle belongs to this leader, so a search that leaves out its own finds nothing.
        Assert.Null(Entities.GetNearExceptCastle(a));
    }

    [Fact]
    public void Random_rivals_leave_out_the_excluded_and_the_respawning()
    {
        var player = Leader("player", Vector3.Zero, player: true);
        var bot = Leader("bot", new Vector3(50, 0, 0));
        var other = Leader("other", new Vector3(-50, 0, 0));
        Begin(player, bot, other);

        // With two of three leaders excluded only one can be drawn. Ten draws keep a lucky pick
        // from passing.
        for (int i = 0; i < 10; i++) Assert.Same(other, Entities.GetRandomCharacter(bot, player));
        other.Kill();
        Assert.True(other.IsRespawning());
        // The last candidate is respawning, so the result is null and not one of the excluded.
        Assert.Null(Entities.GetRandomCharacter(bot, player));
        // Null excludes nobody, which leaves the two active leaders. Forty draws make it very
        // unlikely that either fails to turn up.
        var drawn = Enumerable.Range(0, 40).Select(_ => Entities.GetRandomCharacter(null, null)).ToHashSet();
        Assert.Equal(new HashSet<Character?> { player, bot }, drawn);
    }

    [Fact]
    public void The_comeback_gift_gives_the_player_one_neutral_castle_if_there_is_one()
    {
        var player = Leader("player", Vector3.Zero, player: true);
        var bot = Leader("bot", new Vector3(50, 0, 0));
        Begin(player, bot);
        var owned = Castle(new Vector3(20, 0, 0), Stats(free: 5), bot);
        var free1 = Castle(new Vector3(30, 0, 0), Stats(free: 5));
        var free2 = Castle(new Vector3(40, 0, 0), Stats(free: 5));
        foreach (var c in Entities.castles) c.spawnSlaves = false;
        Host.Step();

        // Each call hands over one castle.
        Entities.CaptureFreeCastle();
        Assert.Equal(1, Entities.GetCharacterCastlesCount(player));
        Assert.Same(bot, owned.GetOwner());
        Entities.CaptureFreeCastle();
        // The third call finds no neutral castle left and changes nothing, so the player stays at
        // two and the rival keeps its own.
        Entities.CaptureFreeCastle();
        Assert.Equal(2, Entities.GetCharacterCastlesCount(player));
        Assert.Same(player, free1.GetOwner());
        Assert.Same(player, free2.GetOwner());
    }

    [Fact]
    public void Finding_entities_gathers_castles_leaders_and_idle_points_from_the_scene()
    {
        var a = Leader("a", Vector3.Zero);
        Castle(new Vector3(20, 0, 0), Stats(free: 5));
        _ = new Hordekeep.Engine.GameObject("idle") { tag = "IdlePoint" };
        // The lists are emptied so that whatever they hold afterwards must have been found in the
        // scene.
        Entities.castles.Clear();
        Entities.characters.Clear();

        Entities.FindAllEntities();

        Assert.Single(Entities.castles);
        Assert.Equal(new[] { a }, Entities.characters);
        Assert.Single(Entities.idlePoints);
    }

    [Fact]
    public void A_castle_given_away_before_it_started_comes_up_as_its_new_owners()
    {
        var player = Leader("player", Vector3.Zero, player: true);
        Begin(player);
        var castle = Castle(new Vector3(30, 0, 0), Stats(free: 5, occupied: 12, additional: 3));
        castle.spawnSlaves = false;

        // The gift comes before the first step, so the castle has an owner before it starts.
        Entities.CaptureFreeCastle();
        Host.Step();

        Assert.Same(player, castle.GetOwner());
        // The castle starts with its occupied hit points plus the additional ones, 12 + 3 = 15,
        // and not with the 5 of a free castle.
        Assert.Equal(15, castle.GetHP());
        Assert.NotNull(castle.GetModel());
    }
}
