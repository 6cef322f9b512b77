/*
 * Decodes a PNG file into four bytes per pixel so that tests can check colours by position. Read
 * walks the chunks, joins and inflates the image data, then undoes each row's filter, with Paeth
 * as the predictor for filter 4. Chunk checksums are skipped, not verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Furrow.Desktop.Tests.Window;

/// <summary>Reads the 8-bit RGB/RGBA PNG files the game writes.</summary>
internal sealed class Png
{
    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows run from the top. Keep x below Width: x equal to Width would read the first
            // pixel of the next row.
            int i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public static Png Read(string path)
    {
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 8 || f[1] != 'P' || f[2] != 'N' || f[3] != 'G')
            throw new InvalidDataException($"{path} is not a PNG file");
        int pos = 8, width = 0, height = 0, type = 0;
        // The IDAT chunks are pieces of one zlib stream, so they are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= f.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(f.AsSpan(pos));
            string kind = System.Text.Encoding.ASCII.GetString(f, pos + 4, 4);
            ReadOnlySpan<byte> data = f.AsSpan(pos + 8, len);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0)
                    throw new InvalidDataException("only 8-bit, non-interlaced images are read");
                type = data[9];
            }
            else if (kind == "IDAT")
            {
                idat.Write(data);
            }
            // 12 is the length, type and checksum fields, four bytes each, around the data.
            pos += 12 + len;
        }
        // Without an IHDR chunk the type stays 0 and is refused here too.
        int bpp = type switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"colour type {type} is not read") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] src = raw.ToArray();
        int stride = width * bpp;
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row; afterwards it
        // holds the row just restored.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is stored as one filter byte followed by its pixels, hence stride + 1.
            int filter = src[y * (stride + 1)];
            Array.Copy(src, (y * (stride + 1)) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left, a whole pixel back, so red is predicted from red.
                // They must be restored bytes already, which is why i runs upwards.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast keeps the sum modulo 256, as PNG requires: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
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
                int o = ((y * width) + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[(x * bpp) + 1];
                rgba[o + 2] = cur[(x * bpp) + 2];
                rgba[o + 3] = bpp == 4 ? cur[(x * bpp) + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20 and 15 the
        // estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
