/*
 * Checks that the level screen and the menu give the same label for a stored level number, with 0
 * named as the tutorial.
 */
using Core.Data;
using Game.UI;
using Game.UI.Menu;
using Hordekeep.Engine;
using Hordekeep.GameTests.Level;

namespace Hordekeep.GameTests.UI;

public sealed class LevelLabelTests : LevelTest
{
    [Theory]
    [InlineData(0, "Tutorial")]
    [InlineData(1, "Level 1")]
    [InlineData(12, "Level 12")]
    public void The_level_screen_and_the_menu_label_a_level_with_its_level_number(int levelNum, string label)
    {
        PlayerPrefs.SetInt(ProgressKeys.LevelNum, levelNum);
        // Level 12 also runs in the scene Level_1, so its label must come from the stored number,
        // not the scene name.
        var level = Load(levelNum == 0 ? "Level_Tutorial" : "Level_1");
        Host.Run(2);

        Assert.Equal(label, ((UIManager)level.screen!).controller!.handler!.beforeGameLevelNumber!.text);
        Assert.Equal(label, MenuManager.LevelLabel(levelNum));
    }
}
