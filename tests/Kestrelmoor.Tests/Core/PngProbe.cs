/*
 * Decode walks the chunks of a PNG, joins and inflates the image data, undoes the filter of each
 * row and widens the result to four bytes per pixel. DistinctColours builds on it to tell how
 * varied a picture is. Unsupported formats raise InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kestrelmoor.Tests.Core;

/// <summary>Reads 8-bit RGB/RGBA PNG files far enough to look at their pixels.</summary>
internal static class PngProbe
{
    public static (int Width, int Height, byte[] Rgba) Decode(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P') throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence the
            // step of 12 + len below. The checksum is not compared.
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var body = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8) throw new InvalidDataException("only 8-bit channels are read");
                colourType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        int channels = colourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType}") };
        // One compressed stream may be split over several IDAT chunks, so it is inflated only
        // after all have been joined.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * channels;
        // Holds the decoded row above, since the buffers swap after each row. It starts as zeros,
        // which is what the filters expect above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by its filter byte: at width 10 in RGB the stride is 30 and row
            // 2 starts at 62.
            int row = y * (stride + 1);
            byte filter = data[row];
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), with zero outside the image.
                int a = x >= channels ? cur[x - channels] : 0;
                int b = prev[x];
                int c = x >= channels ? prev[x - channels] : 0;
                int v = data[row + 1 + x];
                // Sums wrap to a byte, as the filters require: 200 + 100 = 300 becomes 44.
                cur[x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) >> 1),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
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
        return (width, height, rgba);
    }

    /// <summary>Distinct colours among pixels sampled on a grid of about samples × samples.</summary>
    public static int DistinctColours(string path, int samples)
    {
        var (w, h, px) = Decode(path);
        var set = new HashSet<int>();
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
            {
                // Samples the middle of each grid cell, which keeps the index inside the image:
                // width 100 with 4 samples gives x = 12, 37, 62 and 87.
                int x = (int)((i + 0.5) * w / samples), y = (int)((j + 0.5) * h / samples);
                int o = (y * w + x) * 4;
                // Alpha is left out, so pixels that differ only in opacity count as one colour.
                set.Add(px[o] << 16 | px[o + 1] << 8 | px[o + 2]);
            }
        return set.Count;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
