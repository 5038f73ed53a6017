/*
 * Decodes a PNG file into RGBA bytes and offers two coarse measures over them: how many colours a
 * picture holds, to catch blank screens, and what share of it differs from another, to catch
 * screens that did not change. Loading walks the file's chunks, joins and inflates the compressed
 * data, undoes the per-row filters and widens each pixel to four bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Hordekeep.App.Tests;

/// <summary>Reads 8-bit RGB/RGBA non-interlaced PNG files, enough to look at the game's screenshots.</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Rgba { get; private init; } = Array.Empty<byte>();

    /// <summary>
    /// Alpha is left out. The caller keeps x and y inside the picture, as no range is checked here.
    /// </summary>
    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>How many sampled pixels fall in each colour, colours rounded to 16 levels a channel.</summary>
    public Dictionary<int, int> ColourCounts(int step = 2)
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b) = Pixel(x, y);
                // Keeps the top four bits of each channel and packs them into 12 bits, so (255,
                // 128, 16) gives 0xF81 and there are at most 4096 keys. Slight shading therefore
                // does not count as a new colour.
                int key = (r >> 4) << 8 | (g >> 4) << 4 | (b >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        return counts;
    }

    /// <summary>The share of sampled pixels that differ clearly from <paramref name="other"/>; 1 when the sizes differ.</summary>
    public double ChangedShare(PngImage other, int step)
    {
        if (Width != other.Width || Height != other.Height) return 1;
        int changed = 0, total = 0;
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r1, g1, b1) = Pixel(x, y);
                var (r2, g2, b2) = other.Pixel(x, y);
                // The three channel differences are summed and must exceed 48: 16 in each channel
                // is not a change, 17 in one and 16 in the others is.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 48) changed++;
                total++;
            }
        return changed / (double)total;
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P') throw new InvalidDataException($"{path} is not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            // A chunk is a four-byte length, a four-byte type, the data and a four-byte checksum,
            // hence the step of 12 + len below. The checksum is passed over unread.
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNGs are read");
                colorType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // A file without a header chunk also ends here, because its colour type stays 0.
        int channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType} is not read") };
        idat.Position = 0;
        // The data chunks are pieces of one zlib stream, so they can only be inflated after being
        // joined.
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        // Each row in the inflated data has one filter byte ahead of its pixels. A 540-pixel RGB
        // row has a stride of 1620, so row y starts at 1621 × y.
        int stride = width * channels;
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row; the two buffers
        // then swap after each row.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above-left, already decoded; those beyond
                // the left edge count as 0.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast wraps modulo 256 as the filters require: 200 + 100 becomes 44.
                cur[i] = (byte)(cur[i] + f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage { Width = width, Height = height, Rgba = rgba };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, so 20 is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
