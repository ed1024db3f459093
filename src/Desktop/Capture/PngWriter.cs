/*
 * Builds a PNG from raw pixels: the signature, then the header, one compressed data chunk and an
 * empty end chunk. Write prepares each payload and Chunk frames it with its length, type and
 * checksum, using a CRC table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Verdanto.Desktop.Capture;

/// <summary>Writes 8-bit RGBA pixels (rows top to bottom) as a PNG file.</summary>
public static class PngWriter
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        // Checked before the file is created, so short input leaves an existing file as it was.
        // Extra bytes are ignored; 540x960 needs 2073600.
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer pixels than the size says", nameof(rgba));
        // The full path gives a bare file name a directory too, the current one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        header[10] = 0; header[11] = 0; header[12] = 0;
        Chunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, as that flushes its last bytes;
        // leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba.Slice(y * stride, stride));
            }
        }
        // The buffer can be larger than what was written, so it is cut to Length.
        Chunk(file, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(file, "IEND", ReadOnlySpan<byte>.Empty);
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data but not the length.
    /// The type must be four ASCII characters.
    /// </summary>
    static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)type[i];
        s.Write(name);
        s.Write(data);
        // The running value passes from name to data as if they were one block; the inversion
        // comes once, at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, crc);
        s.Write(sum);
    }

    static readonly uint[] CrcTable = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Entry 128 shifts down to 1 in seven rounds, and the eighth yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
