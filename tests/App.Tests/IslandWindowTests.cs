/*
 * Measures once, in an in-process headless engine, where to tap, then drives separate runs of the
 * game with those points. The runs share one data folder, so each step depends on the progress the
 * earlier ones saved: the castle must be bought before the voyage, and the ship must be back
 * before it is collected. Between runs the test opens the preferences store to check what was
 * saved, and closes it before the next run starts. The screenshots are compared last, each with
 * the one taken before it.
 */
using System.Globalization;
using System.Numerics;
using Core.Data;
using Game.Island;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;
using Hordekeep.Engine.UI;
using Xunit.Abstractions;

namespace Hordekeep.App.Tests;

/// <summary>
/// Plays the island in a real window from a store in which it is unlocked: enter, buy a castle, send its
/// characters and the ship out and back, collect, claim the passive coins. Each step is a run of the
/// game on the same data folder (progress carries over, as between sessions) and ends in a screenshot.
/// </summary>
public class IslandWindowTests
{
    private const int Width = 540, Height = 960;
    private readonly ITestOutputHelper _out;

    public IslandWindowTests(ITestOutputHelper output) => _out = output;

    /// <summary>Where the castle, the ship and the passive-coins button are on a 540 × 960 window, measured in the headless engine.</summary>
    private static (Vector2 castle, Vector2 ship, Vector2 passive) Measure()
    {
        // The engine's scene registry, preferences and content path are static, so the old path is
        // kept here and put back in the finally block. Without that, other tests in this process
        // would inherit the island's setup.
        var contentPath = Application.contentPath;
        GameLoop.ResetEngine();
        SceneManager.ClearRegistry();
        PlayerPrefs.Close();
        try
        {
            Application.contentPath = Path.Combine(AppContext.BaseDirectory, "content");
            Game.Services.GameScenes.Register(Game.Scenes.ContentSet.Load(Application.contentPath), new Game.Services.GameServices());
            var host = new HeadlessHost(60f, Width, Height);
            SceneManager.LoadSceneImmediate(SceneNames.MiniGame);
            // A few frames run first so that the scene's objects have started before their
            // positions are read.
            host.Run(3);
            var manager = MoneyGameManager.Instance!;
            var camera = Camera.main!;
            // Projects a world point through the main camera and drops the depth, leaving the
            // pixel position a tap needs. It holds for the window only because the headless host
            // is given the same 540 × 960 size.
            Vector2 Screen(Vector3 world)
            {
                var p = camera.WorldToScreenPoint(world);
                return new Vector2(p.X, p.Y);
            }
            // The offset lifts the aim above the object's origin, towards its body; the ship below
            // gets a smaller lift.
            var castle = Screen(manager.moneyCastles[0].transform.position + new Vector3(0f, 1.5f, 0f));
            var ship = Screen(manager.ship!.transform.position + new Vector3(0f, 0.8f, 0f));
            var button = EngineObject.FindObjectOfType<PassiveCoinsButton>()!.claimButton!;
            // The button lives on a canvas, not in the world, so its centre goes through the
            // canvas conversion instead of the camera.
            var passive = CanvasSpace.ToScreen(button.rectTransform.GetCanvasRect().center);
            return (castle, ship, passive);
        }
        finally
        {
            // The clean-up also runs when a lookup above throws, so a failed measurement leaves no
            // loaded scene behind.
            PlayerPrefs.Close();
            GameLoop.ResetEngine();
            SceneManager.ClearRegistry();
            Application.contentPath = contentPath;
        }
    }

    private static void Seed(string dataDir)
    {
        // The store is saved and disposed before any run, so the game process finds the seeded
        // values on disk.
        var store = new PreferencesStore(Path.Combine(dataDir, PlayerPrefs.DefaultFileName));
        store.SetInt(ProgressKeys.Island, 1);
        store.SetInt(Names.Score, 500);
        store.SetInt(Names.IsMiniGameTutorialComplete, 1);
        // The passive coins' interval ended an hour ago.
        var interval = new PassiveGameSaveModel { startTime = DateTime.Now.AddHours(-3), endTime = DateTime.Now.AddHours(-1) };
        store.SetString(ProgressKeys.PassiveGame, JsonUtility.ToJson(interval));
        store.Save();
        store.Dispose();
    }

    private static PreferencesStore Open(string dataDir) => new(Path.Combine(dataDir, PlayerPrefs.DefaultFileName));

    /// <summary>
    /// Builds the --taps argument as frame:x,y entries joined by semicolons, with coordinates
    /// rounded to whole pixels. A tap at (270.4, 612.3) on frame 20 becomes "20:270,612". The
    /// invariant culture keeps the number format the same on every machine.
    /// </summary>
    private static string Taps(params (int frame, Vector2 at)[] taps) =>
        string.Join(";", taps.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.frame}:{t.at.X:F0},{t.at.Y:F0}")));

    /// <summary>
    /// Runs the game once on the given folder and returns the screenshot's path. A non-zero exit or
    /// a missing picture fails the test at once, naming the step, since later steps would start
    /// from the wrong progress.
    /// </summary>
    private string Step(string dataDir, string shots, string name, int frames, string taps = "")
    {
        var shot = Path.Combine(shots, name + ".png");
        var args = new List<string> { "--scene", SceneNames.MiniGame, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "5", "--screenshot", shot, "--Sdk:Enabled", "false" };
        if (taps.Length > 0) args.AddRange(new[] { "--taps", taps });
        var (code, output) = WindowEndToEndTests.RunGame(dataDir, args.ToArray());
        Assert.True(code == 0, $"step {name}: the game exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"step {name}: no screenshot");
        _out.WriteLine($"{name}: {shot}");
        return shot;
    }

    [Fact]
    public void Enter_buy_sail_collect_and_claim_each_step_drawn()
    {
        if (WindowEndToEndTests.DisplayProblem() is { } why)
        {
            // A missing display fails the test on CI but only logs a skip elsewhere, so a CI
            // machine cannot pass without drawing anything.
            Assert.False(WindowEndToEndTests.InCi, $"CI is set but {why}");
            _out.WriteLine($"SKIPPED: {why}");
            return;
        }
        var (castle, ship, passive) = Measure();
        var data = Directory.CreateTempSubdirectory("hk-island-e2e").FullName;
        var shots = Directory.CreateTempSubdirectory("hk-island-shots").FullName;
        Seed(data);

        // The initialiser runs its elements in order, so the first picture shows the island before
        // the purchase and the second after it.
        var pictures = new List<string>
        {
            Step(data, shots, "1-entered", 60),
            Step(data, shots, "2-bought", 90, Taps((20, castle))),
        };
        using (var store = Open(data))
            Assert.True(JsonUtility.FromJson<CastleSaveModel>(store.GetString("MoneyCastle1")).Purchased);

        // The same start twice: once to see the ship at sea, once to see it come back.
        var atSea = Directory.CreateTempSubdirectory("hk-island-e2e-sea").FullName;
        // The copy is taken after the purchase and before either voyage, so both runs start from
        // equal progress and the shorter one leaves the main folder untouched.
        File.Copy(Path.Combine(data, PlayerPrefs.DefaultFileName), Path.Combine(atSea, PlayerPrefs.DefaultFileName));
        // The ship is tapped at frame 420. The run of 470 frames stops 50 frames later, with the
        // ship out; the run of 900 leaves it 480 frames to return.
        var voyage = Taps((20, castle), (420, ship));
        pictures.Add(Step(atSea, shots, "3-sailing", 470, voyage));
        pictures.Add(Step(data, shots, "4-back", 900, voyage));
        using (var store = Open(data))
        {
            // The flag is stored as the text "True" or "False", not as a number, so it is compared
            // as a string.
            Assert.Equal("True", store.GetString(ProgressKeys.ShipIsReturn));
            Assert.Equal(10, store.GetInt(ProgressKeys.ShipBotsCollected));
        }

        pictures.Add(Step(data, shots, "5-collected", 190, Taps((20, ship))));
        pictures.Add(Step(data, shots, "6-claimed", 50, Taps((20, passive))));
        using (var store = Open(data))
        {
            // The seeded 500, plus 20 for each of the 10 collected, plus 100 from the passive
            // claim, gives 800.
            Assert.Equal(500 + 10 * 20 + 100, store.GetInt(Names.Score));
            Assert.Equal("False", store.GetString(ProgressKeys.ShipIsReturn));
            Assert.Equal(1, store.GetInt(ProgressKeys.IsFirstTime));
        }

        PngImage? previous = null;
        foreach (var path in pictures)
        {
            var png = PngImage.Load(path);
            AssertNotBlank(png, path);
            // The steps share one scene, so the limit is low: at a sampling step of 2 there are
            // 270 × 480 = 129,600 samples, and at least 260 must change.
            if (previous is not null) Assert.True(previous.ChangedShare(png, 2) > 0.002, $"{path} looks like the step before it");
            previous = png;
        }
    }

    private static void AssertNotBlank(PngImage png, string path)
    {
        var counts = png.ColourCounts();
        Assert.True(counts.Count >= 24, $"{path}: only {counts.Count} distinct colours");
        Assert.True(counts.Values.Max() < counts.Values.Sum() * 0.8, $"{path}: one colour covers most of the picture");
    }
}
