/*
 * Turns a PNG file into plain RGBA bytes so that tests can check single pixels of a screenshot.
 * Decode walks the file's chunks, joins the compressed data, inflates it, undoes the row filters
 * from the top down and widens each pixel to four bytes. Formats outside the supported set throw
 * InvalidDataException, so a test stops there instead of comparing wrong colours.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace HillRoute.Window.Tests;

/// <summary>A decoded 8-bit PNG (grey, grey+alpha, RGB or RGBA, not interlaced) as RGBA bytes, top row first.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, rows from the top: in an image 1280 wide, (300, 100) starts at
            // byte (128000 + 300) * 4 = 513200. Callers keep x below Width, since x = Width would
            // land on the next row.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("Not a PNG file.");
        // The -1 stays if no IHDR chunk is met, and the colour type switch below then rejects the
        // file.
        int width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new InvalidDataException($"Bit depth {data[8]} is not supported.");
                colorType = data[9];
                if (data[12] != 0) throw new InvalidDataException("Interlaced PNG is not supported.");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Twelve bytes surround the data of a chunk: four for the length, four for the type
            // and four for the checksum, which is stepped over.
            pos += 12 + length;
        }
        int channels = colorType switch
        {
            0 => 1, 2 => 3, 4 => 2, 6 => 4,
            _ => throw new InvalidDataException($"Colour type {colorType} is not supported."),
        };
        // The image data may be spread over several IDAT chunks but forms one zlib stream, so it
        // is inflated only once all are joined. Writing left the position at the end, hence the
        // rewind.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has one filter byte in front of its pixels. An RGB image of 1280 by 720 has a
        // stride of 3840 and inflates to 3841 * 720 = 2,765,520 bytes; ReadExactly throws if fewer
        // arrive.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), and count as 0 outside the image. They come from decoded bytes,
                // so rows and bytes must be handled in this order.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + ((a + b) >> 1),
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Filter {filter} is not a PNG filter."),
                };
                // The cast keeps the low eight bits, as PNG filters add modulo 256: 200 + 100 =
                // 300 becomes 44.
                dst[i] = (byte)v;
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels, d = p * 4;
            // Grey is copied into all three colours, and images without alpha become fully opaque.
            switch (channels)
            {
                case 1: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = 255; break;
                case 2: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = pixels[s + 1]; break;
                case 3: rgba[d] = pixels[s]; rgba[d + 1] = pixels[s + 1]; rgba[d + 2] = pixels[s + 2]; rgba[d + 3] = 255; break;
                default: pixels.AsSpan(s, 4).CopyTo(rgba.AsSpan(d)); break;
            }
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. With a = 10, b = 20 and c = 15 the estimate is 15,
    /// the distances are 5, 5 and 0, and c is returned. Ties go to a, then b; another order would
    /// decode some bytes wrongly and spoil those predicted from them.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
