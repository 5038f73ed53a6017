using System.Reflection;
using System.Text;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Hordekeep.Engine.Raylib;

/// <summary>
/// The Inter typeface (regular and bold) rasterised at a few sizes on demand; text is drawn with the
/// nearest size at or above what is asked and scaled down with trilinear filtering.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96 };
    // Dashes, quotes, bullet, ellipsis, euro, arrows, star and tick used by the screens.
    private static readonly int[] Symbols = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713 };
    private readonly byte[]? _regular, _bold;
    private readonly int[] _codepoints;
    private readonly Dictionary<(bool bold, int size), RFont> _fonts = new();

    public FontLibrary()
    {
        _regular = InterFont.Load("Inter-Regular.ttf");
        _bold = InterFont.Load("Inter-Bold.ttf") ?? _regular;
        if (_regular is null) Log.Warning("The Inter font was not found; text uses the built-in pixel font");
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c);   // Latin-1 and Latin Extended-A
        for (int c = 0x400; c < 0x460; c++) cps.Add(c); // Cyrillic
        cps.AddRange(Symbols);
        _codepoints = cps.ToArray();
    }

    /// <summary>The size the largest font is made at; measurements use it.</summary>
    public const int MeasureSize = 96;

    public RFont Get(float pixelSize, bool bold)
    {
        int size = Sizes[^1];
        foreach (var s in Sizes)
            if (s >= pixelSize) { size = s; break; }
        if (_fonts.TryGetValue((bold, size), out var f)) return f;
        var bytes = bold ? _bold : _regular;
        if (bytes is null) f = Raylib_cs.Raylib.GetFontDefault();
        else
        {
            // Raylib warns about every glyph taller than the nominal size (| and accents); that is expected.
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            f = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", bytes, size, _codepoints, _codepoints.Length);
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
        _fonts[(bold, size)] = f;
        return f;
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id) Raylib_cs.Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}

/// <summary>
/// Reads the Inter TrueType files out of the font package's resource bundle. The package's assembly sits next to
/// the game as fonts/Inter.fonts and is read as data, never loaded.
/// </summary>
internal static class InterFont
{
    public const string BundleFile = "fonts/Inter.fonts";
    private const string BundleResource = "!AvaloniaResources";

    public static byte[]? Load(string fileName)
    {
        try
        {
            var bundle = ReadBundle(Path.Combine(AppContext.BaseDirectory, BundleFile));
            return bundle is null ? null : Find(bundle, fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            Log.Warning($"Could not read the Inter font: {e.Message}");
            return null;
        }
    }

    /// <summary>The bytes of the bundle resource embedded in the assembly file at <paramref name="path"/>.</summary>
    internal static byte[]? ReadBundle(string path)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(path));
        var metadata = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        var resources = pe.PEHeaders.CorHeader?.ResourcesDirectory;
        if (resources is null) return null;
        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            if (!resource.Implementation.IsNil || metadata.GetString(resource.Name) != BundleResource) continue;
            var reader = pe.GetSectionData(resources.Value.RelativeVirtualAddress).GetReader();
            reader.Offset = checked((int)resource.Offset);
            int length = reader.ReadInt32();
            return reader.ReadBytes(length);
        }
        return null;
    }

    // The bundle is: index length (int32), then the index (version, count, then path / offset / size per
    // entry), then the files one after another.
    internal static byte[]? Find(byte[] bundle, string fileName)
    {
        using var reader = new BinaryReader(new MemoryStream(bundle), Encoding.UTF8);
        int indexLength = reader.ReadInt32();
        int dataStart = 4 + indexLength;
        reader.ReadInt32(); // format version
        int count = reader.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            var path = reader.ReadString();
            int offset = reader.ReadInt32(), size = reader.ReadInt32();
            if (path.EndsWith("/" + fileName, StringComparison.OrdinalIgnoreCase) && dataStart + offset + size <= bundle.Length)
                return bundle.AsSpan(dataStart + offset, size).ToArray();
        }
        return null;
    }
}
