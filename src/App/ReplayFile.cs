using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hordekeep.Engine.Headless;

namespace Hordekeep.App;

/// <summary>
/// A level's replay: what the run was (seed, content hash, the level's start, the clocks, the ads' stand-in and
/// the remote settings as they stood) and every frame from the level's first on (time step and input). On disk:
/// "HKREPLAY", the format number, then a compressed body of the header (JSON), the frames (see
/// <see cref="FrameCodec"/>) and a SHA-256 of both, so a damaged file is told from a good one.
/// </summary>
internal sealed class ReplayFile
{
    public const int Format = 1;
    public const string Extension = ".hkreplay";
    private static readonly byte[] Magic = "HKREPLAY"u8.ToArray();

    /// <summary>The header as JSON: format, commit, contentHash, runSeed, start, clock, ads, tuner, frames.</summary>
    public JsonObject Header { get; init; } = new();

    public List<FrameInput> Frames { get; init; } = new();

    public string ContentHash => (string?)Header["contentHash"] ?? "";
    public int RunSeed => (int)Header["runSeed"]!;
    public JsonNode Start => Header["start"]!;
    public string Level => (string)Start["level"]!;

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        Header["format"] = Format;
        Header["frames"] = Frames.Count;
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            var header = Encoding.UTF8.GetBytes(Header.ToJsonString());
            w.Write(header.Length);
            w.Write(header);
            FrameCodec.Write(w, Frames);
        }
        var hash = SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length));
        // Written beside and moved into place, so a reader never meets half a file.
        var temp = full + ".part";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            file.Write(Magic);
            file.WriteByte(Format);
            using var zip = new BrotliStream(file, CompressionLevel.SmallestSize);
            zip.Write(body.GetBuffer().AsSpan(0, (int)body.Length));
            zip.Write(hash);
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// Reads a replay for this game's content (<paramref name="contentHash"/>); any fault is one line naming it, as a
    /// <see cref="StartupException"/> with exit code 3: not a replay, another format, other content, or damaged.
    /// </summary>
    public static ReplayFile Read(string path, string contentHash)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new StartupException($"cannot read the replay {full}: it is a folder");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new StartupException($"cannot read the replay {full}: {e.Message}", e); }
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new StartupException($"{full} is not a Hordekeep replay");
        int format = bytes[Magic.Length];
        if (format != Format) throw new StartupException($"{full} is a replay of format {format}; this game plays format {Format}");
        try
        {
            using var zip = new BrotliStream(new MemoryStream(bytes, Magic.Length + 1, bytes.Length - Magic.Length - 1), CompressionMode.Decompress);
            using var body = new MemoryStream();
            zip.CopyTo(body);
            if (body.Length < SHA256.HashSizeInBytes) throw new InvalidDataException("it is too short");
            int length = (int)body.Length - SHA256.HashSizeInBytes;
            var data = body.GetBuffer().AsSpan(0, length);
            if (!SHA256.HashData(data).AsSpan().SequenceEqual(body.GetBuffer().AsSpan(length, SHA256.HashSizeInBytes)))
                throw new InvalidDataException("its check sum does not match");
            using var r = new BinaryReader(new MemoryStream(body.GetBuffer(), 0, length), Encoding.UTF8);
            int headerLength = r.ReadInt32();
            if (headerLength <= 0 || headerLength > length) throw new InvalidDataException("its header has no sound length");
            var header = JsonNode.Parse(r.ReadBytes(headerLength))!.AsObject();
            var file = new ReplayFile { Header = header };
            if (file.ContentHash != contentHash)
                throw new StartupException($"{full} was recorded with other content (content hash {file.ContentHash}; this game's is {contentHash})");
            _ = file.RunSeed;
            _ = Game.Level.LevelStart.FromJson(file.Start, file.RunSeed);
            int count = (int)header["frames"]!;
            if (count < 0) throw new InvalidDataException("it has a negative number of frames");
            file.Frames.AddRange(FrameCodec.Read(r, count));
            if (r.BaseStream.Position != length) throw new InvalidDataException("it holds more than its frames");
            return file;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or FormatException or InvalidOperationException or NullReferenceException or EndOfStreamException or IOException or ArgumentException)
        {
            throw new StartupException($"{full} is damaged: {e.Message}", e);
        }
    }
}
