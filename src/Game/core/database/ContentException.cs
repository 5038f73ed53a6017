namespace Core.Data;

/// <summary>A content file is missing, malformed or has a bad entry; the message names the file and the entry.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string entry, string problem, Exception? inner = null)
        : base($"{file}: {entry}: {problem}", inner)
    {
        File = file;
        Entry = entry;
    }

    public string File { get; }
    public string Entry { get; }
}
