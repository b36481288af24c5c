/*
 * Decodes a PNG file to RGBA bytes and measures the pixels for the windowed tests. Load walks the
 * chunks, inflates the joined image data, undoes the row filters with Paeth's help and widens each
 * pixel to four bytes. The other methods scan that decoded array and change nothing, so they can
 * be called in any order. Files outside the supported formats end in InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Game.Tests.Windowed;

/// <summary>A minimal PNG reader for 8-bit RGB and RGBA images, enough to look at screenshots.</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] _rgba = Array.Empty<byte>();

    /// <summary>
    /// Rows run top to bottom, four bytes a pixel: in a 540 wide picture (2, 1) starts at byte (540
    /// + 2) * 4 = 2168. Keep x below Width, as a larger one lands in the next row.
    /// </summary>
    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = 0;
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                // IHDR holds width and height as four bytes each, then bit depth at 8, colour type
                // at 9 and interlacing at 12.
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8) throw new InvalidDataException("only 8-bit channels are read");
                colorType = body[9];
                if (body[12] != 0) throw new InvalidDataException("interlaced PNGs are not read");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take four bytes each around the body.
            pos += 12 + len;
        }
        int channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + colorType + " is not read") };
        // The chunks together form one zlib stream, so inflating waits until all are joined;
        // without the rewind it would start at the end and read nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();

        // Each inflated row is one filter byte followed by stride bytes, hence the steps of stride
        // + 1 below.
        int stride = width * channels;
        var rows = new byte[height * stride];
        var prev = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            var src = bytes.AsSpan(y * (stride + 1) + 1, stride);
            var cur = rows.AsSpan(y * stride, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left neighbours, a whole pixel apart. Those outside the
                // picture count as 0, and prev starts zeroed for the first row.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + ((a + b) >> 1),
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter " + filter),
                };
                // Filters add modulo 256, so only the low byte is kept: 200 + 100 gives 44.
                cur[i] = (byte)v;
            }
            // The next row is predicted from decoded bytes, not filtered ones.
            cur.CopyTo(prev);
        }
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[p * 4 + 1] = rows[p * channels + 1];
            rgba[p * 4 + 2] = rows[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return new PngImage { Width = width, Height = height, _rgba = rgba };
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 50, 60, 50 the
    /// estimate is 60, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many distinct colours appear (quantised to 5 bits per channel).</summary>
    public int DistinctColours()
    {
        // Five bits a channel pack into one 15-bit key, so 248 and 255 count as the same; alpha is
        // ignored.
        var seen = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4) seen.Add((_rgba[i] >> 3) << 10 | (_rgba[i + 1] >> 3) << 5 | _rgba[i + 2] >> 3);
        return seen.Count;
    }

    /// <summary>Mean x of the pixels that match, or null if none do.</summary>
    /// <summary>Centre and count of the pixels that match, or null when none does.</summary>
    public (double X, double Y, int Count)? Centroid(Func<byte, byte, byte, bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = Pixel(x, y);
                if (!match(r, g, b)) continue;
                sx += x;
                sy += y;
                n++;
            }
        return n == 0 ? null : (sx / n, sy / n, n);
    }

    /// <summary>
    /// Looks only at rows from yFrom down, so callers can leave out the top of the picture; null
    /// when nothing there matches.
    /// </summary>
    public double? MeanX(Func<byte, byte, byte, bool> match, int yFrom = 0)
    {
        long sum = 0, n = 0;
        for (int y = yFrom; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = Pixel(x, y);
                if (!match(r, g, b)) continue;
                sum += x;
                n++;
            }
        return n == 0 ? null : (double)sum / n;
    }
}
