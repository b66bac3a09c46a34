namespace Ridevale.Desktop.Rendering;

/// <summary>
/// The pixel arithmetic behind the icon atlas, done on the CPU so the software driver compiles no shader
/// of its own for it: a model's picture from two drawings on different backgrounds, halving, and the
/// mipmap chain. Pixels are RGBA, 4 bytes, rows top down.
/// </summary>
public static class IconPixels
{
    /// <summary>What a pixel no model covers holds: white, fully transparent, so soft edges fade to light.</summary>
    public static ReadOnlySpan<byte> Clear => [255, 255, 255, 0];

    /// <summary>
    /// The picture of <paramref name="size"/> x <paramref name="size"/> pixels at (<paramref name="x"/>,
    /// <paramref name="y"/>) of two screens of width <paramref name="stride"/>, drawn alike on a white and a
    /// black background: a pixel that is the same in both is the model's, opaque; one that differs is the
    /// background, <see cref="Clear"/>. A window's framebuffer need not keep alpha, so it is found this way.
    /// </summary>
    public static void Cut(ReadOnlySpan<byte> onWhite, ReadOnlySpan<byte> onBlack, int stride, int x, int y, int size, Span<byte> picture)
    {
        for (var row = 0; row < size; row++)
        {
            var from = ((y + row) * stride + x) * 4;
            var to = row * size * 4;
            for (var column = 0; column < size * 4; column += 4)
            {
                var white = onWhite.Slice(from + column, 4);
                var black = onBlack.Slice(from + column, 4);
                var pixel = picture.Slice(to + column, 4);
                if (white[0] == black[0] && white[1] == black[1] && white[2] == black[2])
                {
                    white[..3].CopyTo(pixel);
                    pixel[3] = 255;
                }
                else
                {
                    Clear.CopyTo(pixel);
                }
            }
        }
    }

    /// <summary>
    /// Each pixel of <paramref name="destination"/> (half the source's sides, rounded down) the mean of the
    /// four under it, alpha too, as bilinear filtering at half size does; an odd last row or column is dropped.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> destination)
    {
        var halfWidth = width / 2;
        var halfHeight = height / 2;
        for (var y = 0; y < halfHeight; y++)
        {
            var top = 2 * y * width * 4;
            var bottom = top + width * 4;
            for (var x = 0; x < halfWidth; x++)
            {
                var left = 8 * x;
                var to = (y * halfWidth + x) * 4;
                for (var channel = 0; channel < 4; channel++)
                {
                    var sum = source[top + left + channel] + source[top + left + 4 + channel]
                        + source[bottom + left + channel] + source[bottom + left + 4 + channel];
                    // Rounded to the nearest, as a filter's mean is.
                    destination[to + channel] = (byte)((sum + 2) / 4);
                }
            }
        }
    }

    /// <summary>How many levels a square of <paramref name="side"/> pixels has, down to one pixel.</summary>
    public static int Levels(int side)
    {
        var levels = 1;
        for (var s = side; s > 1; s /= 2)
            levels++;
        return levels;
    }

    /// <summary>The bytes of a square of <paramref name="side"/> pixels with every level below it.</summary>
    public static int ChainBytes(int side)
    {
        var bytes = 0;
        for (var s = side; s >= 1; s /= 2)
            bytes += s * s * 4;
        return bytes;
    }

    /// <summary>
    /// Fills every level after the first of a chain laid out one level after another (the layout a texture
    /// upload with mipmaps reads), each the halving of the one before.
    /// </summary>
    public static void FillMipmaps(Span<byte> chain, int side)
    {
        var offset = 0;
        for (var s = side; s > 1; s /= 2)
        {
            var next = offset + s * s * 4;
            Halve(chain.Slice(offset, s * s * 4), s, s, chain.Slice(next, s / 2 * (s / 2) * 4));
            offset = next;
        }
    }
}
