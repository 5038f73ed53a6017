using Core.Data;
using Game.Level;

namespace Game.Editor;

/// <summary>
/// Opens, saves and makes level files for the editor. A save goes through the game's level reader first: a level
/// it would refuse is not written and the reason comes back. A save writes a new file beside the old one and then
/// puts it in its place, keeping the old one as NAME.json.bak, so a crash mid-save loses nothing.
/// </summary>
public static class LevelFiles
{
    /// <summary>The level a new level starts from (content/data): a player, its home, a rival and neutral castles on a plain field.</summary>
    public const string TemplateFile = "data/level_template.json";

    /// <summary>Opens the level <paramref name="name"/>; a missing or damaged file fails with one line naming it.</summary>
    public static LevelDocument Open(string name)
    {
        if (!ValidName(name)) throw new ContentException(name, "file", "a level name is letters, digits, '_' and '-' only");
        var path = LevelSceneReader.PathOf(name);
        var reader = new ContentReader(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw reader.Fail("file", $"not found: no level file for scene \"{name}\"", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw reader.Fail("file", $"cannot be read ({e.Message})", e);
        }
        return LevelDocument.Parse(name, path, text);
    }

    /// <summary>
    /// Saves <paramref name="doc"/> when the reader (and <paramref name="check"/>, the builder's own checks) accept
    /// it; returns null on success, else the reason, and writes nothing.
    /// </summary>
    public static string? Save(LevelDocument doc, Action<LevelSceneData>? check = null)
    {
        ArgumentNullException.ThrowIfNull(doc);
        string text;
        try
        {
            var data = doc.Check();
            if (data.name != doc.Name) return $"{doc.Path}: level: \"name\" is \"{data.name}\" but the file is {doc.Name}.json";
            check?.Invoke(data);
            text = doc.Text() + "\n";
        }
        catch (ContentException e)
        {
            return e.Message;
        }
        try
        {
            WriteReplacing(doc.Path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{doc.Path}: not saved ({e.Message})";
        }
        doc.MarkSaved();
        return null;
    }

    /// <summary>Writes NAME.json.new, then moves it over NAME.json, keeping the old file as NAME.json.bak.</summary>
    public static void WriteReplacing(string path, string text)
    {
        var fresh = path + ".new";
        File.WriteAllText(fresh, text);
        if (File.Exists(path)) File.Replace(fresh, path, path + ".bak");
        else File.Move(fresh, path);
    }

    /// <summary>
    /// Makes level <paramref name="name"/> from the template and adds it to the end of the level list; returns null,
    /// or why not (a name in use, a bad name).
    /// </summary>
    public static string? Create(string name)
    {
        if (!ValidName(name)) return $"\"{name}\" is not a level name: letters, digits, '_' and '-' only";
        if (LevelSceneReader.Exists(name)) return $"a level \"{name}\" exists already";
        var templatePath = Path.Combine(Hordekeep.Engine.Application.contentPath, TemplateFile);
        LevelDocument doc;
        try
        {
            var template = File.ReadAllText(templatePath);
            // Read once under its own name, so that a damaged template is named as the file at fault.
            LevelDocument.Parse(name, templatePath, template);
            doc = LevelDocument.Parse(name, LevelSceneReader.PathOf(name), template);
        }
        catch (ContentException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{templatePath}: cannot be read ({e.Message})";
        }
        doc.Root["name"] = name;
        if (Save(doc) is { } fault) return fault;
        try
        {
            AddToLevelList(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            return $"the level was made, but not added to the level list: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Adds <paramref name="name"/> after the last regular level of levels.json by editing the text, so the file
    /// keeps its hand-written layout; the list is read again as the game reads it before the file is replaced.
    /// </summary>
    public static void AddToLevelList(string name)
    {
        var path = Path.Combine(Hordekeep.Engine.Application.contentPath, LevelManagerSettings.ContentFile);
        var text = File.ReadAllText(path);
        int key = text.IndexOf("\"levels\"", StringComparison.Ordinal);
        int open = key < 0 ? -1 : text.IndexOf('[', key);
        int close = open < 0 ? -1 : text.IndexOf(']', open);
        if (close < 0) throw new ContentException(path, "levels", "no \"levels\" list to add to");
        var body = text[(open + 1)..close].TrimEnd();
        var added = body.Trim().Length == 0 ? $"\n    \"{name}\"\n  " : $"{body},\n    \"{name}\"\n  ";
        var result = text[..(open + 1)] + added + text[close..];
        var settings = LevelManagerSettings.Parse(result, path);
        if (!settings.levels.Contains(name)) throw new ContentException(path, "levels", $"\"{name}\" did not reach the list");
        WriteReplacing(path, result);
        LevelManagerSettings.SetDefault(null);
    }

    public static bool ValidName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
}
