/*
 * Checks how a skin item keeps its state in PlayerPrefs under keys built from its template name: a
 * JSON record under the name itself, and suffixed entries for win progress and the checked mark.
 * The tests also write these entries directly to see how the item reads them.
 */
using Core.Data;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.CoreTests;

public sealed class SkinObjectTests : CoreTest
{
    private static SkinObject Item(string name = "SkinTest") =>
        new(new ModelTemplate(name, new[] { new ModelPart { shape = PrimitiveType.Sphere } }), SkinType.Skin);

    [Fact]
    public void An_untouched_item_is_locked_unchecked_and_without_progress()
    {
        var item = Item();
        Assert.False(item.IsOpen());
        Assert.False(item.IsChecked());
        Assert.Equal(0, item.GetProgressStatus());
        Assert.False(item.CanBeOpened());
        // Asking about an item must not write defaults into the store.
        Assert.Empty(PlayerPrefs.Store.Keys);
    }

    [Fact]
    public void Win_progress_makes_the_item_openable_at_one_hundred()
    {
        var item = Item();
        // Four steps of 25 reach exactly 100, where the item becomes openable. The fifth gives
        // 125: progress is not capped, and the item still does not open by itself.
        for (int i = 0; i < 4; i++) item.AddProgressStatus(25);
        Assert.True(item.CanBeOpened());
        item.AddProgressStatus(25);
        Assert.Equal(125, PlayerPrefs.GetInt("SkinTestProgrss"));
        Assert.True(item.CanBeOpened());
        Assert.False(item.IsOpen());
    }

    [Fact]
    public void Open_keeps_the_rest_of_the_record_and_checked_is_stored_as_text()
    {
        var item = Item();
        PlayerPrefs.SetString("SkinTest", "{\"progress\":2,\"isOpen\":false,\"canBeOpened\":false}");
        item.Open();
        Assert.Equal("{\"progress\":2,\"isOpen\":true,\"canBeOpened\":false}", PlayerPrefs.GetString("SkinTest"));
        Assert.True(item.IsOpen());

        PlayerPrefs.SetString("SkinTest", "{\"progress\":0,\"isOpen\":true,\"canBeOpened\":false}");
        Assert.True(item.IsOpen());

        item.Checked();
        Assert.Equal("true", PlayerPrefs.GetString("SkinTestChecked"));
        Assert.True(item.IsChecked());
        // The mark is read from the store on each call, so a direct write takes effect at once.
        PlayerPrefs.SetString("SkinTestChecked", "False");
        Assert.False(item.IsChecked());
        Assert.Equal(1, PlayerPrefs.Store.PendingChanges); // only the direct write above is unsaved
    }
}
