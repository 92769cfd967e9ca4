/*
 * Builds a whole PNG in memory: the signature, a header chunk, one chunk holding all compressed
 * pixels, and an empty end chunk. Encode prepares the contents, and WriteChunk frames each with
 * its length and a checksum that Crc computes from a table filled once when the type is
 * initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Runnel.LevelGen;

/// <summary>
/// Writes 8-bit RGBA PNG files, enough to draw level images from code. The decoder reads them back byte for byte.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (rows from the top, four bytes per pixel).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int stride = width * 4;
        // Checked before the rows are sliced: a 2 x 3 image has a stride of 8 and needs exactly 24
        // bytes.
        if (rgba.Length != stride * height)
        {
            throw new ArgumentException($"expected {stride * height} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        // Compression, filter and interlace methods stay 0.

        using var compressed = new MemoryStream();
        // This stream must be closed before the buffer is read below, since closing writes the end
        // of the zlib data; leaveOpen keeps the buffer itself usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // PNG wants a filter byte ahead of each row, so the 2 x 3 image feeds 3 * 9 = 27
                // bytes to the compressor.
                zlib.WriteByte(0); // no row filter
                zlib.Write(rgba.Slice(y * stride, stride));
            }
        }

        using var png = new MemoryStream();
        png.Write(signature);
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, compressed.ToArray());
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length. The inner result seeds the outer
        // call, as if both were one run of bytes.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Leaves the starting value and the final inversion to the caller, which is what lets calls be
    /// chained.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One step per bit of the index, lowest bit first, with the CRC-32 polynomial in
                // its bit-reversed form.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
