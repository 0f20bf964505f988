/*
 * Encode builds the whole PNG in memory: the signature, then an IHDR, one IDAT and an IEND chunk.
 * Filter runs on each row once per PNG filter type, and the lowest-scoring result goes into the
 * zlib stream that becomes the IDAT data. WriteChunk frames each chunk with its length and a CRC,
 * worked out from a table that is built once and then only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG without the native library, so pictures drawn without a
/// window can be saved too. Each row gets the filter that leaves the smallest differences, as
/// most encoders choose, which keeps flat backgrounds and gradients small.
/// </summary>
internal static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>A PNG of <paramref name="rgba"/>: four bytes per pixel, straight alpha, top row first.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        int stride = width * 4;
        // The length must match exactly, so padded rows are refused: a 2×3 picture needs 2 * 4 * 3
        // = 24 bytes.
        if (rgba.Length != stride * height)
            throw new ArgumentException(rgba.Length + " bytes for a " + width + "×" + height + " RGBA picture.", nameof(rgba));

        // Only a starting capacity; the stream grows when the picture compresses worse than four
        // to one.
        var output = new MemoryStream(stride * height / 4 + 128);
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, header);

        var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so the result may be read
        // only after this block; leaveOpen keeps it readable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Five candidate lines side by side, reused for each row. With a stride of 8, filter 3
            // starts at byte 27.
            var candidates = new byte[5 * (stride + 1)];
            for (int y = 0; y < height; y++)
            {
                var row = rgba.Slice(y * stride, stride);
                // Prediction uses the unfiltered row above, which a decoder has restored by then;
                // the first row has none and counts it as zeros.
                var above = y > 0 ? rgba.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
                int best = 0;
                long bestScore = long.MaxValue;
                for (int filter = 0; filter < 5; filter++)
                {
                    var line = candidates.AsSpan(filter * (stride + 1), stride + 1);
                    long score = Filter(filter, row, above, line);
                    // On a tie the lower filter number stays, so a row of zeros keeps filter 0.
                    if (score < bestScore)
                    {
                        bestScore = score;
                        best = filter;
                    }
                }
                zlib.Write(candidates, best * (stride + 1), stride + 1);
            }
        }
        // GetBuffer avoids a copy but may be longer than the data, hence the cut to Length.
        WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>Writes the filter byte and the filtered row into <paramref name="line"/>; returns how far the filtered bytes stray from zero.</summary>
    private static long Filter(int filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> line)
    {
        line[0] = (byte)filter;
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Four bytes back is the same channel of the pixel to the left.
            int left = i >= 4 ? row[i - 4] : 0;
            int up = above.IsEmpty ? 0 : above[i];
            int upLeft = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                _ => Paeth(left, up, upLeft),
            };
            // The difference wraps modulo 256: 2 - 250 gives 8, and a decoder's 250 + 8 wraps back
            // to 2.
            byte b = (byte)(row[i] - predicted);
            line[i + 1] = b;
            // Read as signed, 255 scores 1 rather than 255, since it stands for a step of -1.
            int signed = (sbyte)b;
            score += signed < 0 ? -signed : signed;
        }
        return score;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For 10, 20, 12 the estimate is 18, so 20 wins.
    /// Ties must go to a, then b, as decoders do.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The CRC covers type and data but not the length.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Takes and returns the raw running value so calls can be chained; the caller does the
    /// inversion at start and end.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        var table = CrcTable;
        for (int i = 0; i < data.Length; i++)
            crc = table[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each entry is the effect of one byte after eight shifts: 128 reaches 1 after seven, and the
    /// eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
