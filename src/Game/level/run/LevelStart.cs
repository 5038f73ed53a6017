using System.Text.Json.Nodes;
using Core.Data;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// What shaped a level when it began: its name, how often it was played in this run, the seed of its random
/// stream and the progress its battle reads (level number, start followers bonus, castle, the loss flag, worn
/// items). Every level scene begins here, on its own random stream and with the game clock at 0, so one run seed
/// plays one level the same way however it was reached;
/// a replay puts the same progress back before the level is loaded.
/// </summary>
public sealed class LevelStart
{
    /// <summary>The progress keys a level's battle and its result read, and whether each holds a whole number.</summary>
    public static readonly IReadOnlyList<(string Key, bool Whole)> Keys = new (string, bool)[]
    {
        (ProgressKeys.LevelNum, true), (ProgressKeys.LevelIndex, true), (ProgressKeys.LevelNumInWorld, true), (ProgressKeys.LevelNumber, true),
        (ProgressKeys.SlavesBonus, true), (ProgressKeys.CoinsBonus, true), (ProgressKeys.MSlaves, true), (ProgressKeys.MCoins, true),
        (ProgressKeys.CastleUpgradeLevel, true), (ProgressKeys.Score, true), (ProgressKeys.IsTutorial, true), (ProgressKeys.IsTutorialComplete, true),
        (ProgressKeys.WasDead, false), (ProgressKeys.CastleStats, false), (ProgressKeys.Castle, false), (ProgressKeys.Skin, false), (ProgressKeys.Hat, false),
        (ProgressKeys.FreeSlavesBoost, false), (ProgressKeys.FreeCoinsBoost, false), (ProgressKeys.FirstGift, false), (ProgressKeys.HasGift, false),
    };

    public string level = "";
    /// <summary>1 the first time the level is played in this run.</summary>
    public int play;
    public int runSeed;
    /// <summary>The seed of the level's random stream.</summary>
    public int seed;
    /// <summary>The progress as it stood, by key; a key the store did not hold is absent.</summary>
    public readonly SortedDictionary<string, JsonNode> progress = new(StringComparer.Ordinal);

    /// <summary>Raised as each level begins, before anything of it is built.</summary>
    public static event Action<LevelStart>? Began;

    /// <summary>Begins the level <paramref name="level"/>: its own random stream, and the record of what shapes it.</summary>
    public static LevelStart Begin(string level)
    {
        var start = new LevelStart { level = level, runSeed = Hordekeep.Engine.Random.RunSeed };
        GameLoop.RestartGameClock();
        start.play = Hordekeep.Engine.Random.BeginStream(level);
        start.seed = Hordekeep.Engine.Random.Seed;
        foreach (var (key, whole) in Keys)
        {
            if (!PlayerPrefs.HasKey(key)) continue;
            start.progress[key] = whole ? JsonValue.Create(PlayerPrefs.GetInt(key)) : JsonValue.Create(PlayerPrefs.GetString(key));
        }
        Began?.Invoke(start);
        return start;
    }

    /// <summary>Writes this progress back into the store: the keys it holds, and none of the others.</summary>
    public void Restore()
    {
        foreach (var (key, whole) in Keys)
        {
            if (!progress.TryGetValue(key, out var value)) PlayerPrefs.DeleteKey(key);
            else if (whole) PlayerPrefs.SetInt(key, value.GetValue<int>());
            else PlayerPrefs.SetString(key, value.GetValue<string>());
        }
        PlayerPrefs.Save();
    }

    public JsonObject ToJson()
    {
        var p = new JsonObject();
        foreach (var (k, v) in progress) p[k] = v.DeepClone();
        return new JsonObject { ["level"] = level, ["play"] = play, ["seed"] = seed, ["progress"] = p };
    }

    /// <summary>Reads what <see cref="ToJson"/> wrote; a member missing or of the wrong kind is a <see cref="FormatException"/>.</summary>
    public static LevelStart FromJson(JsonNode? node, int runSeed)
    {
        try
        {
            var o = node!.AsObject();
            var start = new LevelStart
            {
                level = o["level"]!.GetValue<string>(),
                play = o["play"]!.GetValue<int>(),
                seed = o["seed"]!.GetValue<int>(),
                runSeed = runSeed,
            };
            foreach (var (k, v) in o["progress"]!.AsObject())
            {
                var known = Keys.FirstOrDefault(x => x.Key == k);
                if (known.Key is null || v is null) throw new FormatException($"unknown progress key \"{k}\"");
                _ = known.Whole ? v.GetValue<int>() : (object)v.GetValue<string>();
                start.progress[k] = v.DeepClone();
            }
            return start;
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new FormatException("the level's start is damaged: " + e.Message, e);
        }
    }
}
