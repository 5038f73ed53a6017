using System.Globalization;
using System.Text;
using Core.Data;
using Hordekeep.Engine;

namespace Game.UI;

/// <summary>What the name dialog makes of a typed name: the name to store (empty when refused) and what to tell the player.</summary>
public readonly record struct NameCheck(string Name, string? Message)
{
    public bool Accepted => Name.Length > 0;
}

/// <summary>
/// The player's name is typed by the player and shown to everyone in levels and standings: it is stored
/// without control or invisible formatting characters, trimmed of outer spaces and at most
/// <see cref="MaxLength"/> characters long.
/// </summary>
public static class PlayerNameRules
{
    public const int MaxLength = 16;
    public const string EnterName = "Enter Name...";
    public const string Cleaned = "Hidden characters were removed";
    public const string Shortened = "Names are at most 16 letters";
    public const string DefaultName = "Player";

    public static NameCheck Check(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed)) return new NameCheck("", EnterName);
        var clean = new StringBuilder(typed.Length);
        bool removed = false;
        foreach (var rune in typed.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                removed = true;
                continue;
            }
            clean.Append(rune.ToString());
        }
        var name = clean.ToString().Trim();
        if (name.Length == 0) return new NameCheck("", EnterName);
        var info = new StringInfo(name);
        if (info.LengthInTextElements > MaxLength)
            return new NameCheck(info.SubstringByTextElements(0, MaxLength).TrimEnd(), Shortened);
        return new NameCheck(name, removed ? Cleaned : null);
    }

    /// <summary>The stored name as the screens draw it: checked again (an older build may have stored anything), "Player" when none.</summary>
    public static string Stored()
    {
        var check = Check(PlayerPrefs.GetString(ProgressKeys.PlayerName));
        return check.Accepted ? check.Name : DefaultName;
    }
}
