/*
 * Get looks a texture up by object identity, uploads its pixels on a miss, and otherwise re-sends
 * them only when the stored version differs, so pixel edits show only once version changes.
 */
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Hordekeep.Engine.Raylib;

/// <summary>GPU copies of the game's textures: uploaded on first use, refreshed when their version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RTexture texture;
        public int version;
    }

    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public RTexture Get(Texture2D tex)
    {
        if (_entries.TryGetValue(tex, out var e))
        {
            if (e.version != tex.version)
            {
                // Overwrites the existing GPU texture using the size and format from its first
                // upload, so the pixel array must still hold width × height × 4 bytes.
                fixed (byte* p = tex.pixels) Raylib_cs.Raylib.UpdateTexture(e.texture, p);
                e.version = tex.version;
            }
            return e.texture;
        }
        RTexture t;
        fixed (byte* p = tex.pixels)
        {
            // Image merely borrows the pinned managed pixels, so it must not be unloaded.
            var image = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        _entries[tex] = new Entry { texture = t, version = tex.version };
        return t;
    }

    public void Dispose()
    {
        // Needs the graphics context still open; handles Get returned earlier become invalid.
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.texture);
        _entries.Clear();
    }
}
