using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Hordekeep.Engine.Platform;

/// <summary>
/// Appends one JSON object per line to a file: the time, the event's name and its parameters. The file is kept
/// open and each line is flushed at once, so a crash loses nothing already logged. Failures to write are
/// logged once and never reach the game. A file that would grow past its size limit is rolled over: it becomes
/// "NAME.1.jsonl" (replacing the previous one) and a fresh file is started, so a back-end never keeps more
/// than about twice the limit across runs.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    private static readonly byte[] NewLine = "\n"u8.ToArray();
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _json;
    private readonly Func<DateTimeOffset> _now;
    private FileStream? _stream;
    private long _size;
    private bool _failed;

    /// <summary>The size limit when none is given: a few hours of play.</summary>
    public const long DefaultMaxBytes = 4_000_000;

    public JsonLinesFile(string path, Func<DateTimeOffset>? now = null, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        _now = now ?? (static () => DateTimeOffset.UtcNow);
        _json = new Utf8JsonWriter(_buffer);
    }

    public string Path { get; }

    /// <summary>The size past which the file is rolled over.</summary>
    public long MaxBytes { get; }

    /// <summary>Where the rolled-over lines go.</summary>
    public string RolledPath => System.IO.Path.ChangeExtension(Path, null) + ".1" + System.IO.Path.GetExtension(Path);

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
            // A file never starts empty-handed: one oversized line still goes into a fresh file.
            if (_size > 0 && _size + _buffer.WrittenCount > MaxBytes) RollOver();
            _stream.Write(_buffer.WrittenSpan);
            _size += _buffer.WrittenCount;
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
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = stream.Length;
        return stream;
    }

    private void RollOver()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(Path, RolledPath, overwrite: true);
        _stream = Open();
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
