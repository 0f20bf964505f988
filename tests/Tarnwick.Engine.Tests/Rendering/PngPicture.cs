/*
 * Decodes PNG bytes into a pixel array for tests to index. Read is the only way to get an
 * instance: it walks the chunks, joins the compressed data, inflates it and rebuilds the rows from
 * the top down, with Crc checking each chunk and Paeth serving one of the row filters. Bad input
 * ends in a failed assertion or an exception, so a caller gets a whole picture or none.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnwick.Engine.Tests.Rendering;

/// <summary>
/// An 8-bit RGBA PNG read back into pixels for assertions: checks the signature, every chunk's
/// CRC and the header, and undoes all five row filters, so it reads the engine's files and raylib's.
/// </summary>
public sealed class PngPicture
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    private PngPicture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    /// <summary>Pixel (x from the left, y from the top).</summary>
    public Color32 this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    public static PngPicture Read(byte[] png)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        Assert.True(png.AsSpan(0, 8).SequenceEqual(signature), "not a PNG signature");
        int pos = 8, width = 0, height = 0;
        var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            // The CRC covers the four type bytes and the body but not the length field, hence the
            // start at pos + 4.
            Assert.True(stored == Crc(png.AsSpan(pos + 4, length + 4)), "bad CRC on chunk " + type);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    Assert.True(body[8] == 8 && body[9] == 6 && body[12] == 0, "expected 8-bit RGBA, not interlaced");
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so the bodies are
                    // joined before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            // Length, type and CRC take 12 bytes beside the body. Chunk types not handled above
            // are stepped over here.
            pos += 12 + length;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
            zlib.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * 4;
        // Each row is one filter byte plus its pixels: 64×64 needs (256 + 1) * 64 = 16448 bytes.
        // The loops below index by these sizes.
        Assert.Equal((stride + 1) * height, data.Length);
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from pixels already rebuilt, four bytes back for the same
                // channel; outside the picture they count as 0.
                int left = i >= 4 ? pixels[y * stride + i - 4] : 0;
                int up = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int upLeft = i >= 4 && y > 0 ? pixels[(y - 1) * stride + i - 4] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException("filter " + filter),
                };
                // The sum wraps modulo 256, as the filters require: 200 + 100 gives 44.
                pixels[y * stride + i] = (byte)(data[y * (stride + 1) + 1 + i] + predicted);
            }
        }
        return new PngPicture(width, height, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, the distances are 8, 2 and 6, and the result is 20.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
