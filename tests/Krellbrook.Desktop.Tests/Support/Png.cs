/*
 * Decodes a PNG file into RGBA bytes and measures pixels and rectangles of it, so that tests can
 * judge what a window drew. Read is the one way to get an instance: it joins the compressed
 * chunks, inflates them, undoes each row's filter and widens the pixels to four bytes. The picture
 * does not change after that. The rectangle methods clip to the picture and give zero when no
 * pixel is left. Chunk checksums are skipped, not verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Krellbrook.Desktop.Tests.Support;

/// <summary>A decoded PNG screenshot (8-bit RGB or RGBA, not interlaced), enough to read the window's pictures back.</summary>
public sealed class Png
{
    /// <summary>
    /// Rows from the top, four bytes a pixel and no padding. Alpha is stored to keep that layout,
    /// but At leaves it out.
    /// </summary>
    readonly byte[] _rgba;

    Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y), y downwards from the top.</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        // In a picture 1280 wide, (10, 2) starts at (2 * 1280 + 10) * 4 = 10280. Callers keep x
        // below Width, since a larger x would land in the next row.
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The share, 0 to 1, of the pixels in a rectangle for which <paramref name="test"/> holds.</summary>
    public double Share(int x, int y, int width, int height, Func<(byte R, byte G, byte B), bool> test)
    {
        var hits = 0;
        var total = 0;
        // Clipping both ends lets a rectangle hang over the edge: x = -5 with width 10 covers
        // columns 0 to 4, and the share is of those alone.
        for (var row = Math.Max(0, y); row < Math.Min(Height, y + height); row++)
        {
            for (var column = Math.Max(0, x); column < Math.Min(Width, x + width); column++)
            {
                total++;
                if (test(At(column, row)))
                    hits++;
            }
        }
        return total == 0 ? 0 : (double)hits / total;
    }

    /// <summary>The mean colour of a rectangle.</summary>
    public (double R, double G, double B) Mean(int x, int y, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var row = Math.Max(0, y); row < Math.Min(Height, y + height); row++)
        {
            for (var column = Math.Max(0, x); column < Math.Min(Width, x + width); column++)
            {
                var p = At(column, row);
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    /// <summary>The mean difference, 0 to 255, of the colours of a rectangle here and in <paramref name="other"/>.</summary>
    public double Difference(Png other, int x, int y, int width, int height)
    {
        var total = 0L;
        var n = 0;
        // Clipped to both pictures, so pictures of different sizes are compared only where they
        // overlap from the top left corner.
        for (var row = Math.Max(0, y); row < Math.Min(Math.Min(Height, other.Height), y + height); row++)
        {
            for (var column = Math.Max(0, x); column < Math.Min(Math.Min(Width, other.Width), x + width); column++)
            {
                var (p, q) = (At(column, row), other.At(column, row));
                total += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                n++;
            }
        }
        // Three channels a pixel were summed, so one pixel that differs by 30 in red alone gives
        // 10.
        return n == 0 ? 0 : total / (3.0 * n);
    }

    public static Png Read(string path)
    {
        var file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
            throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        var at = 8;
        // A chunk is a four-byte length, a four-byte type, the body and a four-byte checksum; the
        // loop needs the first eight bytes to go on.
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 of the header is the bit depth and byte 12 the interlace method. The
                // unfiltering below relies on whole-byte channels and rows in order.
                if (body[8] != 8 || body[12] != 0)
                    throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read");
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"colour type {body[9]} is not read"),
                };
            }
            else if (type == "IDAT")
            {
                // The image data is one zlib stream that may be split anywhere between chunks, so
                // it is joined before it is inflated.
                data.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // The 12 covers length, type and checksum. Chunks of other types are passed over here
            // too.
            at += 12 + length;
        }
        data.Position = 0;
        using var inflate = new ZLibStream(data, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row has a filter byte before its pixels: 1280 RGB pixels take 3841 bytes here and
        // 3840 in the decoded array. ReadExactly throws if the data ends early.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                var value = raw[y * (stride + 1) + 1 + i];
                // Filters refer to bytes already decoded, hence the order from top left. The left
                // neighbour is the same channel one pixel back, and neighbours outside the picture
                // count as zero.
                var left = i >= channels ? pixels[y * stride + i - channels] : 0;
                var up = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                var corner = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                // The sums are integers and the cast keeps the low eight bits, as the format's
                // modulo 256 arithmetic requires: 200 + 100 becomes 44.
                pixels[y * stride + i] = (byte)(filter switch
                {
                    0 => value,
                    1 => value + left,
                    2 => value + up,
                    3 => value + (left + up) / 2,
                    4 => value + Paeth(left, up, corner),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                });
            }
        }
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * channels];
            rgba[p * 4 + 1] = pixels[p * channels + 1];
            rgba[p * 4 + 2] = pixels[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return new Png(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever of left, up and corner is nearest to a + b - c, with ties going to a, then
    /// b. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
