/*
 * Covers the rules for a typed player name and the dialog that applies them. PlayerNameRules.Check
 * turns the typed text into a name, an optional message and a verdict, and the dialog's Continue
 * either stores the name and closes or stays open with a hint. A country is stored as soon as it
 * is set, but a name only when Continue accepts it.
 */
using Core.Data;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.UI;

public class NameRulesTests : Hordekeep.GameTests.Level.LevelTest
{
    /// <summary>
    /// Trimming spaces is silent, while removing hidden characters or cutting at 16 letters brings
    /// a message: A to T becomes A to P. When nothing is left after cleaning, the request to enter
    /// a name wins over the cleaned message.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann", null)]
    [InlineData("  Ann  ", "Ann", null)]
    [InlineData("", "", PlayerNameRules.EnterName)]
    [InlineData("     ", "", PlayerNameRules.EnterName)]
    [InlineData("\t\n", "", PlayerNameRules.EnterName)]
    [InlineData("Bo\u0007b\u0000", "Bob", PlayerNameRules.Cleaned)]
    [InlineData("\u202Eevil", "evil", PlayerNameRules.Cleaned)]
    [InlineData("\u0001\u0002", "", PlayerNameRules.EnterName)]
    [InlineData("ABCDEFGHIJKLMNOPQRST", "ABCDEFGHIJKLMNOP", PlayerNameRules.Shortened)]
    // Letters beyond one UTF-16 unit count once each and are never cut in half.
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", PlayerNameRules.Shortened)]
    // Markup is kept as typed: the labels draw it as plain text.
    [InlineData("<b>Max</b>", "<b>Max</b>", null)]
    public void A_typed_name_is_kept_cleaned_shortened_or_refused(string typed, string stored, string? message)
    {
        var check = PlayerNameRules.Check(typed);
        Assert.Equal(stored, check.Name);
        Assert.Equal(message, check.Message);
        // Acceptance depends only on whether a name is left; a cleaned or shortened one is still
        // accepted.
        Assert.Equal(stored.Length > 0, check.Accepted);
    }

    /// <summary>
    /// Builds the dialog on a new canvas, shows it and lets it settle before the test uses it.
    /// </summary>
    private NameSelector Dialog()
    {
        var dialog = NameSelectorView.Create(UIFactory.CreateCanvas().transform);
        dialog.gameObject.SetActive(true);
        Host.Run(30);
        return dialog;
    }

    [Fact]
    public void The_dialog_stores_a_country_at_once_and_refuses_to_continue_without_a_name()
    {
        var dialog = Dialog();
        // Holds before any tile is chosen: opening the dialog already stores a country.
        Assert.NotEqual("", PlayerPrefs.GetString(NameSelector.PlayerCountry));
        dialog.Continue();
        Host.Run(30);
        Assert.True(dialog.gameObject.activeSelf);
        Assert.False(PlayerPrefs.HasKey(NameSelector.PlayerName));
        var hint = (Text)dialog.nameField!.placeholder!;
        Assert.Equal("Enter Name...", hint.text);
        Assert.Equal(UITheme.Warning, hint.color);

        dialog.SetCountry("Japan");
        Assert.Equal("Japan", PlayerPrefs.GetString(NameSelector.PlayerCountry));
        Host.Run(30);
        // Only the chosen tile is grown and lit.
        foreach (var tile in dialog.countryButtons)
        {
            // Tiles are matched by object name, which is the country's name.
            bool chosen = tile.gameObject.name == "Japan";
            Assert.Equal(chosen ? NameSelector.SelectedScale : 1f, tile.transform.localScale.X, 3);
            Assert.Equal(chosen ? UITheme.Info : UITheme.Well, tile.GetComponent<Image>()!.color);
        }
    }

    [Fact]
    public void A_name_with_hidden_characters_is_shown_cleaned_and_stored_only_once_confirmed()
    {
        var dialog = Dialog();
        dialog.nameField!.text = "Ann\u0007ie";
        // The first Continue only puts the cleaned text in the field, so the player sees the
        // changed name before it is stored. The second one finds nothing to clean, stores it and
        // closes.
        dialog.Continue();
        Host.Run(30);
        Assert.Equal("Annie", dialog.nameField.text);
        Assert.Equal(PlayerNameRules.Cleaned, dialog.message!.text);
        Assert.False(PlayerPrefs.HasKey(NameSelector.PlayerName));

        bool closed = false;
        dialog.Closed += () => closed = true;
        dialog.Continue();
        Host.Run(30);
        Assert.Equal("Annie", PlayerPrefs.GetString(NameSelector.PlayerName));
        Assert.False(dialog.gameObject.activeSelf);
        Assert.True(closed);
    }

    [Fact]
    public void The_random_name_comes_from_the_names_list_and_passes_at_once()
    {
        var dialog = Dialog();
        dialog.Randomize();
        Assert.Contains(dialog.currentName, dialog.namesDictionary!.names);
        dialog.Continue();
        // One Continue is enough, because a name from the list needs no cleaning and so no
        // confirmation.
        Host.Run(30);
        Assert.Equal(dialog.currentName, PlayerPrefs.GetString(NameSelector.PlayerName));
    }
}
