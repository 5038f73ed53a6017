using System.Globalization;

namespace Hordekeep.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Plain-text log lines to the console and a file in the data folder; one switch turns it all off.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>The global switch; when false nothing is written and no listener is called.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Echo lines to the console (stderr for errors).</summary>
    public static bool Console { get; set; } = true;

    /// <summary>Raised for every line that is written; tests listen here.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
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
            _file?.WriteLine(line);
        }
        MessageLogged?.Invoke(level, message);
    }

    private static char[] _line = new char[256];
}
