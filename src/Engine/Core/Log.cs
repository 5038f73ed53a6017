using System.Globalization;

namespace Hordekeep.Engine;

/// <summary>Kinds of log line; <see cref="Debug"/> (the design's chatty traces) is the least, kept last so stored values stay.</summary>
public enum LogLevel { Info, Warning, Error, Debug }

/// <summary>
/// Plain-text log lines to a file in the data folder and, shorter, to the console; one switch turns it all off.
/// The file gets every line whole (stack traces included). The console gets warnings and errors, each on one
/// line; information and debug lines only when <see cref="Verbose"/> is set. Failures to reach the publisher's
/// service (<see cref="Service"/>) are said once on the console as the one line that the game plays offline.
/// </summary>
public static class Log
{
    /// <summary>The console line a run without the publisher's service shows, once.</summary>
    public const string OfflineLine = "Playing offline: the publisher service did not answer (details in hordekeep.log)";
    private const int ConsoleWidth = 200;
    private static bool _saidOffline;

    private static readonly object Gate = new();
    private static TextWriter? _file;

    /// <summary>The global switch; when false nothing is written and no listener is called.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Echo lines to the console (stderr for errors).</summary>
    public static bool Console { get; set; } = true;

    /// <summary>Also echo information and debug lines, whole, to the console (the command line's --verbose).</summary>
    public static bool Verbose { get; set; }

    /// <summary>Raised for every line that is written; tests listen here.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static string? FilePath { get; private set; }

    /// <summary>
    /// Appends to the file at <paramref name="path"/>. A file that cannot be opened (read-only or full disk, a
    /// folder in the way) leaves the log on the console, said once there; the game goes on either way.
    /// </summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                FileFailure = $"The log file {path} cannot be opened ({e.Message}); logging to the console only";
            }
        }

        SayOnConsole(FileFailure!);
        return false;
    }

    /// <summary>Why the log file was given up, or null while it works (or none was asked for).</summary>
    public static string? FileFailure { get; private set; }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _file = null;
        FilePath = null;
        FileFailure = null;
    }

    /// <summary>Test hook: log lines go to this writer as if it were the file.</summary>
    internal static void OpenWriter(TextWriter writer, string name)
    {
        lock (Gate)
        {
            CloseFileLocked();
            _file = writer;
            FilePath = name;
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    /// <summary>
    /// A line about the publisher's service (a failed start, an upload or a fetch without answer): written to the
    /// file at its level; on the console only the first warning or error of the run shows, as <see cref="OfflineLine"/>.
    /// </summary>
    public static void Service(LogLevel level, string message)
    {
        if (!Enabled) return;
        bool offline = level is LogLevel.Warning or LogLevel.Error;
        bool sayOffline;
        lock (Gate)
        {
            sayOffline = offline && !_saidOffline && Console && !Verbose;
            if (offline) _saidOffline = true;
        }
        Write(level, message, consoleToo: Verbose);
        if (sayOffline)
        {
            try { System.Console.Error.WriteLine(OfflineLine); }
            catch (IOException) { }
        }
    }

    /// <summary>Forgets that the offline line was said (a new run in the same process, a test).</summary>
    public static void ResetOffline()
    {
        lock (Gate) _saidOffline = false;
    }

    public static void Write(LogLevel level, string message) => Write(level, message, consoleToo: true);

    private static void Write(LogLevel level, string message, bool consoleToo)
    {
        if (!Enabled) return;
        message ??= "";
        var tag = level switch { LogLevel.Warning => "WARN  ", LogLevel.Error => "ERROR ", LogLevel.Debug => "DEBUG ", _ => "INFO  " };
        lock (Gate)
        {
            // The line is put together in a reused buffer: busy battles log often and must not allocate.
            int needed = 13 + tag.Length + message.Length;
            if (_line.Length < needed) _line = new char[Math.Max(needed, _line.Length * 2)];
            var span = _line.AsSpan();
            DateTime.Now.TryFormat(span, out int n, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
            span[n++] = ' ';
            tag.AsSpan().CopyTo(span[n..]);
            n += tag.Length;
            message.AsSpan().CopyTo(span[n..]);
            n += message.Length;
            var line = span[..n];
            if (Console && consoleToo) Echo(level, line);
            WriteToFile(line);
        }
        MessageLogged?.Invoke(level, message);
    }

    // Called under the gate. Verbose runs see every line whole; others see warnings and errors, each cut to its
    // first line (the file keeps the rest, or the console when there is no file).
    private static void Echo(LogLevel level, ReadOnlySpan<char> line)
    {
        if (Verbose)
        {
            if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
            else System.Console.Out.WriteLine(line);
            return;
        }
        if (level is not (LogLevel.Warning or LogLevel.Error)) return;
        // Without a file the console is the only place left for the whole text.
        if (_file is null)
        {
            System.Console.Error.WriteLine(line);
            return;
        }
        // The time stamp stays in the file; the console line starts with the level.
        var text = line[13..];
        int end = text.IndexOfAny('\r', '\n');
        bool cut = end >= 0;
        if (!cut) end = text.Length;
        if (end > ConsoleWidth)
        {
            // Cut between words, so the line never ends in half a word; a text with no break near the width
            // is cut at the width.
            int space = text[..(ConsoleWidth + 1)].LastIndexOf(' ');
            end = space >= ConsoleWidth / 2 ? space : ConsoleWidth;
            cut = true;
        }
        var first = text[..end].TrimEnd();
        if (cut) System.Console.Error.WriteLine(string.Concat(first, " ... (see hordekeep.log)"));
        else System.Console.Error.WriteLine(first);
    }

    // Called under the gate. A failed write (full disk, the file taken away) drops the file for the rest of the run.
    private static void WriteToFile(ReadOnlySpan<char> line)
    {
        if (_file is null) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var path = FilePath;
            try { _file.Dispose(); }
            catch (IOException) { }
            _file = null;
            FileFailure = $"The log file {path} cannot be written ({e.Message}); logging to the console only";
            SayOnConsole(FileFailure);
        }
    }

    // Said even when echoing is off: it is the one place the message can still be seen.
    private static void SayOnConsole(string message)
    {
        if (!Enabled) return;
        try { System.Console.Error.WriteLine("WARN  " + message); }
        catch (IOException) { }
    }

    private static char[] _line = new char[256];
}
