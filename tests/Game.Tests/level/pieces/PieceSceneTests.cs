/*
 * Plays short scenes in the shipped levels to check that the pieces work together there: coins,
 * gates, traps, bosses, the money level, the princess and castle cannons. Each test loads a level,
 * sends the start request and chains named steps that act, wait for a condition within a frame
 * limit, or check a result. Started covers the common opening; tests that must see the moments
 * around the tap load the level themselves. The helpers read the loaded level from _level, so it
 * has to be set before any of them is used.
 */
using System.Numerics;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Tests.Support;

namespace Hordekeep.GameTests.Level.Pieces;

/// <summary>The pieces at work in the shipped levels, step by step.</summary>
public class PieceSceneTests : LevelTest
{
    /// <summary>
    /// Set by Started or by the test's own Load; Player and Counts fail before that.
    /// </summary>
    private GameplayManager _level = null!;

    /// <summary>
    /// Returns with the player's leader already initialised, so the steps that follow can move it
    /// at once. A test about what happens before that point cannot start here.
    /// </summary>
    private SceneSteps Started(string scene)
    {
        _level = Load(scene);
        return new SceneSteps(Host)
            .Do("tap to start", () => _level.RequestStart())
            .Until("the player's leader is up", () => _level.player is { } p && p.IsInitialized(), 240);
    }

    /// <summary>
    /// Searches inactive objects too, and throws when the level has none, so a missing piece fails
    /// the test at this step.
    /// </summary>
    private static T One<T>() where T : Component => EngineObject.FindObjectsOfType<T>(true).First();

    private Character Player => _level.player!;

    /// <summary>The level's tally, on the battle host its builder made.</summary>
    private LevelCounts Counts => Player.battle!.counts;

    /// <summary>
    /// A jump, not a walk: nothing between the two places is touched, and triggers answer only in
    /// the frames run afterwards.
    /// </summary>
    private void Put(Vector3 at) => Player.transform.position = at;

    [Fact]
    public void A_coin_walked_over_pays_the_player_and_comes_back()
    {
        Coin coin = null!;
        // Each step runs as it is chained: the last wait reads coin.respawnTime as an argument,
        // which works only because an earlier step has already found the coin. That limit is the
        // respawn time at 60 frames a second plus half a second, so 2 s would give 150 frames.
        Started("Level_1")
            .Do("walk onto a coin", () =>
            {
                coin = EngineObject.FindObjectsOfType<Coin>(true).OrderBy(c => Vector3.Distance(c.transform.position, Player.transform.position)).First();
                Put(coin.transform.position);
            })
            .Until("the coin is taken", () => !coin.IsActive(), 10)
            .Check("the player has its coin", () => Counts.coins == 1 && _level.coinsCount == 1 && GameManager.Instance!.scoreManager!.levelScore >= 1)
            .Do("walk away", () => Put(coin.transform.position + new Vector3(0, 0, -6)))
            .Until("the coin is back", () => coin.IsActive(), (int)(coin.respawnTime * 60) + 30);
    }

    [Fact]
    public void The_better_gate_of_a_pair_grows_the_crowd_and_takes_both_gates_away()
    {
        FenceMultiplier add = null!;
        int before = 0;
        Started("Level_2")
            .Until("a few followers", () => Player.GetSlavesCount() >= 3, 600)
            .Do("walk through the plus gate", () =>
            {
                add = EngineObject.FindObjectsOfType<FenceMultiplier>(true).First(f => f.multiplieType == MultiplierType.Add);
                // Read just before the jump. The crowd may also grow by itself in the meantime, so
                // the check asks for at least ten more and not exactly ten. Both gates vanish, yet
                // the fence is counted once.
                before = Player.GetSlavesCount();
                Put(add.transform.position + new Vector3(-1.5f, 0, 0));
            })
            .Until("the gate applied", () => !add.gameObject.activeSelf, 10)
            .Check("ten more followers and both gates gone", () => Player.GetSlavesCount() >= before + 10 && !add._connectedMultiplier!.gameObject.activeSelf)
            .Check("the fence is counted", () => Counts.fences == 1);
    }

    [Fact]
    public void Shown_spikes_kill_a_leader_standing_on_them()
    {
        SpikesView spikes = null!;
        // Waits for the spikes to be down before stepping on, so the leader is already standing
        // there when they rise. The fall may show as respawning or as dead, and either one passes.
        Started("Level_3")
            .Do("find the spikes", () => spikes = One<SpikesView>())
            .Until("they are down", () => !spikes.IsShown, 600)
            .Do("stand on them", () => Put(spikes.transform.position))
            .Until("they come up and the leader falls", () => Player.IsRespawning() || Player.IsDead(), 60 * 8);
    }

    [Fact]
    public void Stepping_on_the_pad_warns_then_lights_the_flamethrower_for_its_time()
    {
        TrapTrigger pad = null!;
        FlamethrowerTrap flames = null!;
        Started("Level_5")
            .Do("step on the pad", () =>
            {
                pad = One<TrapTrigger>();
                // The trap is taken from the pad itself, so the test watches the flames this pad
                // lights even if the level has others.
                flames = pad.flamethrower!;
                // The player leaves again after arming the pad, which shows that the flames come
                // and go on their own time, without anyone standing there.
                Put(pad.transform.position);
            })
            .Until("it is armed", () => pad.armed, 10)
            .Check("no flame during the warning", () => !flames.actived)
            .Do("step off", () => Put(pad.transform.position + new Vector3(0, 0, -12)))
            .Until("the flames burn", () => flames.actived && flames.particles_.Count == 5, 60)
            .Until("and go out", () => !flames.actived && flames.particles_.Count == 0, 60 * 4);
    }

    [Fact]
    public void A_main_boss_holds_the_start_with_its_intro_and_then_carries_its_bar()
    {
        // Loaded directly because Started would wait until the leader is up, and this test has to
        // look at the time before that. Sixty frames after the tap the game is already InGame
        // while both leaders are still held back; they must come up within the next sixty.
        _level = Load("Level_6");
        var boss = (Boss)_level._boss!;
        new SceneSteps(Host)
            .Check("the level knows its main boss", () => boss.IsMainBoss() && _level.bots.Contains(boss))
            .Do("tap to start", () => _level.RequestStart())
            .Run("a second after the tap", 60)
            .Check("the level runs but nobody is up yet", () => GameManager.Instance!.GetState() == GameState.InGame && !Player.IsInitialized() && !boss.IsInitialized())
            .Until("the leaders come up after the intro", () => Player.IsInitialized(), 60)
            .Check("the boss carries its bar, full", () => boss.GetHPDisplay() is { IsCopy: true } bar && bar._maxHP == boss.GetHP() && bar._maxHP > 0)
            .Check("the boss is bigger than a leader", () => boss.GetCharacterModel()!.transform.localScale.X > 1.5f);
    }

    [Fact]
    public void The_money_level_counts_down_from_30_and_is_won_a_second_after_0()
    {
        // Loaded directly so that the countdown is watched from the tap on and its first value,
        // 30, is not missed.
        _level = Load("Bonus_Gold_Rush");
        var shown = new List<int>();
        new SceneSteps(Host)
            .Check("a money level", () => _level.IsMoneyBonusGame() && _level.charactersData.Count == 3)
            .Do("tap to start", () => _level.RequestStart())
            .Until("the countdown shows 30", () => _level.moneyBonusGameTimer == 30, 10)
            // Nobody steers the player here: the rival that hunts it in this level is told to leave it alone.
            .Do("the rivals leave the player alone", () =>
            {
                // With both probabilities at 0 the rivals neither go for castles nor hunt the
                // player, who stands still and has to last the whole countdown.
                foreach (var bot in _level.bots.OfType<Bot>())
                    bot.SetBotStats(new BotStats { CastleCaptureProbability = 0, KingHuntPropability = 0, IgnoreDefaultDeathConditions = true });
            })
            .Until("the countdown reaches 0", () =>
            {
                // Runs on every poll but stores a value only when it changes, giving 31 entries
                // from 30 down to 0. The count check comes first because shown[^1] would throw on
                // an empty list.
                if (shown.Count == 0 || shown[^1] != _level.moneyBonusGameTimer) shown.Add(_level.moneyBonusGameTimer);
                return _level.moneyBonusGameTimer == 0;
            }, 60 * 32)
            .Check("still running at 0", () => GameManager.Instance!.GetState() == GameState.InGame)
            .Until("won a second later", () => GameManager.Instance!.GetState() == GameState.Win, 75)
            .Check("it showed 30, 29, ... 0", () => shown.SequenceEqual(Enumerable.Range(0, 31).Reverse()), () => string.Join(",", shown));
    }

    [Fact]
    public void The_giant_pulls_the_player_in_once_touched()
    {
        Started("Bonus_Giant")
            .Until("a crowd to bring", () => Player.GetOnPositionSlavesCount() >= 10, 60 * 10)
            .Do("walk up to the giant", () =>
            {
                // Single also checks that the level has exactly one such boss.
                var boss = _level.bots.OfType<Boss>().Single(b => b.IsCountMasterBoss());
                Put(boss.transform.position + new Vector3(0, 0, -3f));
            })
            .Until("the player is pulled toward it", () => ((Player)Player)._moveThorwards, 3);
    }

    [Fact]
    public void The_princess_steps_out_after_the_start_and_the_castle_pointer_shows_the_nearest_castle_to_take()
    {
        Princess princess = null!;
        Vector3 was = default;
        Started("Level_2")
            .Do("find the princess", () =>
            {
                princess = One<Princess>();
                // Noted in the same step that finds her, before she is freed. The later check
                // needs it: being at the second point proves a move only if she was somewhere else
                // before.
                was = princess.princessModel!.position;
            })
            .Until("she is freed", () => !princess.helpLabel!.activeSelf, 150)
            .Check("she moved to her second place", () => Vector3.Distance(princess.princessModel!.position, princess.secondPoint!.position) < 0.01f && princess.princessModel.position != was)
            .Check("the pointer targets the nearest castle the player does not own", () =>
                _level.nearPointDisplay!.target is { } c && c.GetOwner() != Player
                && ReferenceEquals(c, Core.Managers.GameManager.Instance!.entitiesHandler!.GetNearExceptCastle(Player)));
    }

    [Fact]
    public void A_cannon_castle_fires_at_the_player_coming_close()
    {
        Cannon cannon = null!;
        Started("Level_3")
            .Do("walk up to a rival's cannon castle", () =>
            {
                // Castles without an owner are passed over, so the cannon belongs to a rival and
                // has reason to fire at the player.
                cannon = EngineObject.FindObjectsOfType<Cannon>(true).First(c => c.owner is not null && c.owner != Player);
                Put(cannon.transform.position + new Vector3(0, 0, -7f));
            })
            .Until("it fires", () => cannon.actualDelay > 0.5f, 120)
            .Until("the shot lands on the player", () => Counts.cannonShots >= 1, 120);
    }
    [Fact]
    public void A_cannon_castle_captured_back_and_forth_reuses_its_models_and_arms_its_cannon_afresh()
    {
        Castle castle = null!;
        Character rival = null!;
        var models = new List<GameObject>();
        Started("Level_3")
            .Do("capture a rival's cannon castle and let the rival take it back, twice", () =>
            {
                var cannon = EngineObject.FindObjectsOfType<Cannon>(true).First(c => c.owner is not null && c.owner != Player);
                rival = cannon.owner!;
                castle = cannon.GetComponentInParent<Castle>()!;
                // Entry 0 is the rival's model, taken before any capture; the loop adds one entry
                // per round after it.
                models.Add(castle.GetModel()!);
                // Even rounds go to the player and odd ones to the rival, so entries 1 and 3 are
                // the player's models and 2 and 4 the rival's. Reuse therefore means entry 4 is
                // entry 0 and entry 3 is entry 1, and the rival owns the castle at the end.
                for (int round = 0; round < 4; round++)
                {
                    var by = round % 2 == 0 ? Player : rival;
                    while (castle.GetOwner() != by) castle.GetDamage(by);
                    models.Add(castle.GetModel()!);
                }
            })
            .Run("let the frame settle", 2)
            .Check("at most one model per owner's castle, each coming back as the same object", () =>
                models.Distinct().Count() <= 2 && models[4] == models[0] && models[3] == models[1])
            .Check("the rival's cannon is still there, hidden and disarmed or armed for the rival", () =>
                castle.GetModel()!.GetComponentInChildren<Cannon>(true) is { } c && c
                && (c.gameObject.activeSelf ? c.owner == rival : c.owner is null));
    }
}
