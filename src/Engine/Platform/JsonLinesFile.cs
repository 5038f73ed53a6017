using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Hordekeep.Engine.Platform;

/// <summary>
/// Appends one JSON object per line to a file: the time, the event's name and its parameters. The file is kept
/// open and each line is flushed at once, so a crash loses nothing already logged. Failures to write are
/// logged once and never reach the game.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    private static readonly byte[] NewLine = "\n"u8.ToArray();
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _json;
    private readonly Func<DateTimeOffset> _now;
    private FileStream? _stream;
    private bool _failed;

    public JsonLinesFile(string path, Func<DateTimeOffset>? now = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _now = now ?? (static () => DateTimeOffset.UtcNow);
        _json = new Utf8JsonWriter(_buffer);
    }

    public string Path { get; }

    /// <summary>Lines written since the file was opened.</summary>
    public long LinesWritten { get; private set; }

    public void Write<T>(string eventName, IReadOnlyList<KeyValuePair<string, T>>? parameters)
    {
        if (_failed) return;
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("time"u8, _now().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        _json.WriteString("name"u8, eventName);
        if (parameters is null) _json.WriteNull("params"u8);
        else
        {
            _json.WriteStartObject("params"u8);
            for (int i = 0; i < parameters.Count; i++) WriteValue(parameters[i].Key, parameters[i].Value);
            _json.WriteEndObject();
        }
        _json.WriteEndObject();
        _json.Flush();
        // The line and its end in one write, so lines from two runs sharing the file never interleave.
        _buffer.Write(NewLine);
        try
        {
            _stream ??= Open();
            _stream.Write(_buffer.WrittenSpan);
            _stream.Flush();
            LinesWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Log.Error($"Analytics log {Path} cannot be written, its events are dropped: {e.Message}");
        }
    }

    private void WriteValue<T>(string key, T value)
    {
        switch (value)
        {
            case null: _json.WriteNull(key); break;
            case string s: _json.WriteString(key, s); break;
            case int i: _json.WriteNumber(key, i); break;
            case long l: _json.WriteNumber(key, l); break;
            case float f: _json.WriteNumber(key, f); break;
            case double d: _json.WriteNumber(key, d); break;
            case bool b: _json.WriteBoolean(key, b); break;
            default: _json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private FileStream Open()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    public void Dispose()
    {
        // The last flush fails on a full disk; the lines are lost either way, the game must not stop for them.
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
        _json.Dispose();
    }
}
