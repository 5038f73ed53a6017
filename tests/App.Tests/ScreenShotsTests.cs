using Game.UI;
using Hordekeep.Engine;

namespace Hordekeep.App.Tests;

/// <summary>Which pictures `--screens-dir` asks for as screens open, without a window.</summary>
public class ScreenShotsTests
{
    [Fact]
    public void Every_screen_gets_a_picture_even_those_opened_together_or_still_opening_when_the_run_ends()
    {
        var dir = Directory.CreateTempSubdirectory("hk-shots").FullName;
        GameLoop.ResetEngine();
        var shots = new ScreenShots(dir);
        try
        {
            // The daily calendar and its reward opened in one frame, then the pause panel the frame after.
            UIScreens.Report("DailyPanel");
            UIScreens.Report("DailyRewardPopup");
            var taken = new List<string>();
            for (int frame = 0; frame < 10; frame++)
            {
                if (frame == 1) UIScreens.Report("SettingsPopUp");
                if (shots.Due() is { } path) taken.Add(Path.GetFileName(path));
            }
            // The pause panel is still settling: the run ends on it and it is taken as it stands.
            Application.Quit();
            if (shots.Due() is { } last) taken.Add(Path.GetFileName(last));
            Assert.Equal(["01-DailyPanel.png", "02-DailyRewardPopup.png", "03-SettingsPopUp.png"], taken);
        }
        finally
        {
            shots.Detach();
            GameLoop.ResetEngine();
            Directory.Delete(dir, recursive: true);
        }
    }
}
