/*
 * Decodes a PNG held in memory into four bytes per pixel, so that tests can read single pixels
 * through the indexer. Load reads the file and passes it to Decode, which walks the chunks, takes
 * the size and format from IHDR and joins the IDAT data. It then inflates that data, has Unfilter
 * undo the per-row prediction and widens RGB to RGBA. Files in other formats are refused with
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Nightstep.Desktop.Tests.Support;

/// <summary>
/// A decoded PNG: 8-bit RGB or RGBA, not interlaced (what the window writes). Enough to read screenshots
/// back without outside tools.
/// </summary>
public sealed class PngImage
{
    /// <summary>
    /// Row by row from the top, four bytes a pixel with no padding.
    /// </summary>
    readonly byte[] rgba;

    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // The cast to uint turns a negative coordinate into a huge one, so a single comparison
            // covers both ends.
            if ((uint)x >= Width || (uint)y >= Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
            // In an image 10 wide, pixel (3, 2) starts at (2 * 10 + 3) * 4 = 92.
            var i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            // The length counts only the data, and one that runs past the end of the file makes
            // AsSpan throw.
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    var depth = data[8];
                    var colorType = data[9];
                    var interlace = data[12];
                    if (depth != 8 || interlace != 0 || colorType is not (2 or 6))
                        throw new InvalidDataException($"Only 8-bit RGB or RGBA, not interlaced (depth {depth}, colour type {colorType}, interlace {interlace}).");
                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The compressed stream may be split between chunks at any byte, so the pieces
                    // are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    // Ends the while loop; a break would leave only the switch and go on to the
                    // step below.
                    at = file.Length;
                    continue;
            }
            // The 12 bytes are length, type and checksum, 4 each. IHDR at 8 with 13 bytes of data
            // puts the next chunk at 33.
            at += 12 + length;
        }
        if (width == 0 || channels == 0) throw new InvalidDataException("The PNG has no header.");

        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by one filter byte: 2 x 3 RGB pixels take (6 + 1) * 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);
        var pixels = Unfilter(raw, width, height, channels);

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * channels];
            rgba[p * 4 + 1] = pixels[p * channels + 1];
            rgba[p * 4 + 2] = pixels[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Rows go top to bottom and bytes left to right, because each is predicted from neighbours
    /// already restored in output, not from the raw ones.
    /// </summary>
    static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        var stride = width * bpp;
        var output = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var row = y * stride;
            // Negative for the first row, so it is used only where y > 0.
            var prev = row - stride;
            for (var x = 0; x < stride; x++)
            {
                // The same channel of the pixel to the left, above, and above left; neighbours
                // outside the image count as 0.
                int a = x >= bpp ? output[row + x - bpp] : 0;
                int b = y > 0 ? output[prev + x] : 0;
                int c = x >= bpp && y > 0 ? output[prev + x - bpp] : 0;
                var v = raw[src + x];
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                // The average is taken in int, so a + b does not wrap before halving.
                output[row + x] = filter switch
                {
                    0 => v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + (a + b) / 2),
                    4 => (byte)(v + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter} on row {y}."),
                };
            }
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
