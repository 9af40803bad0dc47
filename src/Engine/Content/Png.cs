/*
 * Converts between PNG bytes and tightly packed RGBA pixels, four bytes each. Encoding writes the
 * signature, a header, one compressed data chunk and an end chunk, with each chunk framed by its
 * length and CRC. Decoding walks the chunks and gathers the compressed data, then inflates it row
 * by row, undoing each row's filter against the row above and widening the result to RGBA. Apart
 * from a CRC table built on first use, nothing is kept between calls, so they need no order.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TileBlast.Engine.Content;

/// <summary>Reads and writes 8-bit PNG images as RGBA pixels (row 0 at the top).</summary>
public static class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The longest side of a picture that is decoded.</summary>
    public const int MaxSide = 8192;

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        // 8 bits a channel and colour type 6 (RGBA); the zeros select deflate, the standard filter
        // set and no interlacing, a form Decode accepts.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes its last block and checksum, so this block has to
            // end before raw is read for the chunk.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    // Every row starts with its filter type; 0 means the pixel bytes follow
                    // unchanged.
                    z.WriteByte(0);
                    z.Write(rgba.Slice(y * stride, stride));
                }
            }
            WriteChunk(ms, "IDAT", raw.ToArray());
        }
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba) =>
        AtomicFile.WriteUserOnly(path, Encode(width, height, rgba));

    /// <summary>Decodes a non-interlaced 8-bit grey, grey-alpha, RGB, RGBA or palette PNG.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, colorType = 0, bitDepth = 0;
        byte[]? palette = null, trns = null;
        // The pixel data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(data.Slice(pos + 4, 4));
            var body = data.Slice(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8]; colorType = body[9];
                    if (bitDepth != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNG is read");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": trns = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
            }
            // Steps over length, type and CRC (4 bytes each) and the body: an IHDR at 8 with 13
            // bytes of body puts the next chunk at 33.
            pos += 12 + len;
            if (type == "IEND") break;
        }
        // The size comes from the file: a hostile one must not make the decoder take gigabytes.
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            throw new InvalidDataException($"a PNG of {width} x {height} pixels; at most {MaxSide} a side is read");
        // Bytes per pixel in the file, which is also the distance to the left neighbour when
        // unfiltering; a palette pixel is a single index.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("colour type " + colorType) };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Starts as zeros, which is what the filters of the first row expect above them.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = z.ReadByte();
            // Throws when the pixel data ends before the row is full, so a truncated image is not
            // returned half-filled.
            z.ReadExactly(cur);
            Unfilter(filter, cur, prev, channels);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[x]; rgba[o + 3] = 255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[x * 2]; rgba[o + 3] = cur[x * 2 + 1]; break;
                    case 2: rgba[o] = cur[x * 3]; rgba[o + 1] = cur[x * 3 + 1]; rgba[o + 2] = cur[x * 3 + 2]; rgba[o + 3] = 255; break;
                    case 6: Buffer.BlockCopy(cur, x * 4, rgba, o, 4); break;
                    case 3:
                        var idx = cur[x];
                        rgba[o] = palette![idx * 3]; rgba[o + 1] = palette[idx * 3 + 1]; rgba[o + 2] = palette[idx * 3 + 2];
                        // The transparency table may be shorter than the palette; entries beyond
                        // its end are opaque.
                        rgba[o + 3] = trns is not null && idx < trns.Length ? trns[idx] : (byte)255;
                        break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Restores a row in place, left to right, because the left neighbour must already be restored
    /// when it is added; prev must be the restored row above. Neighbours left of the row count as
    /// 0, and sums wrap at 256: with filter 1 and bpp 1, the bytes 10, 5, 250 become 10, 15, 9.
    /// </summary>
    private static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (var i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException("filter " + filter),
            };
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is closest to a + b - c, ties going in that
    /// order: 10, 20, 10 gives p = 20, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(body);
        // The checksum covers the type and body but not the length.
        var crc = Crc32(head[4..], body);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint[]? _crcTable;

    /// <summary>
    /// Takes two spans so that type and body are summed as one run without being copied together.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var table = _crcTable ??= MakeTable();
        var crc = 0xFFFFFFFFu;
        foreach (var x in a) crc = table[(crc ^ x) & 0xFF] ^ (crc >> 8);
        foreach (var x in b) crc = table[(crc ^ x) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;

        static uint[] MakeTable()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                // Eight shifts of the bit-reversed CRC-32 polynomial, one per bit of the index:
                // 128 reaches 1 after seven, and the eighth makes entry 128 equal 0xEDB88320.
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }
    }
}
