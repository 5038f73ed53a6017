/*
 * Plays a win against a preferences file on disk and reads that file back through a second
 * PreferencesStore, so the assertions see only what was saved. Each test opens the file before
 * Play, because Play already writes the level number through PlayerPrefs. The coins are followed
 * from the pending claim, written at the win, to the score, which Settle pays after a reopen and a
 * tap on the win button pays at once.
 */
using Core.Data;
using Core.Managers;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.UI;

/// <summary>A won level's coins survive the game closing on the win screen; the win's writes land together.</summary>
public class PendingClaimTests : ScreenTest
{
    private readonly string _file = Path.Combine(Directory.CreateTempSubdirectory("hk-claim").FullName, "prefs.db");

    [Fact]
    public void Closing_on_the_win_screen_keeps_the_coins_and_the_next_start_pays_them_once()
    {
        PlayerPrefs.Open(_file);
        Play(levelNumber: 2);
        var skin = Database.Instance!.GetSkins().First(s => !s.IsOpen() && !s.IsChecked());
        GameManager.Instance!.scoreManager!.IncScore(9);
        Result(GameState.Win);
        int owed = Level.GetWinScore() + 9;

        // What a crash right now leaves on disk.
        using (var disk = new PreferencesStore(_file))
        {
            Assert.Equal(3, disk.GetInt("levelNum"));
            Assert.Equal(Level._skinProgress, disk.GetInt(skin.name + ProgressKeys.ProgressSuffix));
            Assert.Equal(owed, disk.GetInt(PendingClaim.Key));
            // The coins are only owed at this point, so a score above zero here would mean they
            // get paid twice.
            Assert.Equal(0, disk.GetInt(Names.Score));
        }

        PlayerPrefs.Open(_file);
        Assert.Equal(owed, PendingClaim.Settle());
        // The first call removed the key, so a second start finds nothing to pay.
        Assert.Equal(0, PendingClaim.Settle());
        using var after = new PreferencesStore(_file);
        Assert.Equal(owed, after.GetInt(Names.Score));
        Assert.False(after.HasKey(PendingClaim.Key));
    }

    [Fact]
    public void The_writes_of_one_win_reach_the_file_in_one_save()
    {
        PlayerPrefs.Open(_file);
        Play(levelNumber: 2);
        // Minus one is no possible count, so a handler that never ran fails the check below.
        int pendingInLastHandler = -1;
        // Subscribed last, so it runs after the level count, the skin progress and the claim were written.
        GameManager.Instance!.WinEvent += () => pendingInLastHandler = PlayerPrefs.Store.PendingChanges;
        Result(GameState.Win);
        Assert.True(pendingInLastHandler >= 3, $"only {pendingInLastHandler} changes were still unsaved: a save ran in the middle of the win");
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);
    }

    [Fact]
    public void Claiming_pays_the_coins_and_drops_the_claim_in_the_same_save()
    {
        PlayerPrefs.Open(_file);
        Play(levelNumber: 0);
        Result(GameState.Win);
        Until(() => Hud.winButton!.IsInteractable(), "the claims are open", 200);
        Tap(Hud.winButton);
        using var disk = new PreferencesStore(_file);
        Assert.Equal(Level.GetWinScore(), disk.GetInt(Names.Score));
        Assert.False(disk.HasKey(PendingClaim.Key));
    }
}
