using System.Globalization;

namespace Hordekeep.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Plain-text log lines to the console and a file in the data folder; one switch turns it all off.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static TextWriter? _file;

    /// <summary>The global switch; when false nothing is written and no listener is called.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Echo lines to the console (stderr for errors).</summary>
    public static bool Console { get; set; } = true;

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

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        message ??= "";
        var tag = level switch { LogLevel.Warning => "WARN  ", LogLevel.Error => "ERROR ", _ => "INFO  " };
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
            if (Console)
            {
                if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
                else System.Console.Out.WriteLine(line);
            }
            WriteToFile(line);
        }
        MessageLogged?.Invoke(level, message);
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
