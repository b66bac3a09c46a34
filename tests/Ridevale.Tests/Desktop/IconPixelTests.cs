using Ridevale.Desktop.Rendering;

namespace Ridevale.Tests.Desktop;

/// <summary>
/// The icon atlas is read back from the window and finished on the CPU: a model's pixels must come out
/// opaque and the background transparent white whatever colour the model is, and halving must give the
/// mean of four as the driver's filtering did, so the pictures look as they did when drawn off screen.
/// </summary>
public sealed class IconPixelTests
{
    private static byte[] Pixels(params (byte r, byte g, byte b)[] colours) =>
        [.. colours.SelectMany(c => new[] { c.r, c.g, c.b, (byte)255 })];

    [Fact]
    public void A_pixel_alike_on_both_backgrounds_is_the_models_and_one_that_differs_is_background()
    {
        // A screen of 3 x 2; the picture is the 2 x 2 square at (1, 0). White and black models are kept.
        var onWhite = Pixels((9, 9, 9), (255, 255, 255), (10, 200, 30), (9, 9, 9), (0, 0, 0), (255, 255, 255));
        var onBlack = Pixels((1, 1, 1), (255, 255, 255), (10, 200, 30), (1, 1, 1), (0, 0, 0), (0, 0, 0));
        var picture = new byte[2 * 2 * 4];

        IconPixels.Cut(onWhite, onBlack, stride: 3, x: 1, y: 0, size: 2, picture);

        Assert.Equal(new byte[]
        {
            255, 255, 255, 255, 10, 200, 30, 255,
            0, 0, 0, 255, 255, 255, 255, 0,
        }, picture);
    }

    [Fact]
    public void Halving_averages_each_square_of_four_rounded_and_drops_an_odd_edge()
    {
        // 3 x 2 pixels of one channel pattern each: the third column has no partner and is dropped.
        byte[] source =
        [
            0, 10, 255, 255, 3, 20, 255, 0, 99, 99, 99, 99,
            1, 30, 0, 255, 2, 40, 0, 0, 99, 99, 99, 99,
        ];
        var half = new byte[4];

        IconPixels.Halve(source, 3, 2, half);

        // (0+3+1+2)/4 = 1.5 -> 2; (10+20+30+40)/4 = 25; (255+255+0+0)/4 = 127.5 -> 128; (255+0+255+0)/4 -> 128.
        Assert.Equal(new byte[] { 2, 25, 128, 128 }, half);
    }

    public static TheoryData<int, int, int> Chains => new()
    {
        { 1, 1, 4 },
        { 2, 2, (4 + 1) * 4 },
        { 5, 3, (25 + 4 + 1) * 4 },
        { 1050, 11, (1050 * 1050 + 525 * 525 + 262 * 262 + 131 * 131 + 65 * 65 + 32 * 32 + 16 * 16 + 8 * 8 + 4 * 4 + 2 * 2 + 1) * 4 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_chain_holds_every_level_down_to_one_pixel(int side, int levels, int bytes)
    {
        Assert.Equal(levels, IconPixels.Levels(side));
        Assert.Equal(bytes, IconPixels.ChainBytes(side));
    }

    [Fact]
    public void Each_mipmap_is_the_halving_of_the_level_above()
    {
        const int side = 4;
        var chain = new byte[IconPixels.ChainBytes(side)];
        // Left half opaque red, right half transparent white, as a picture's edge is.
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
                new byte[] { 255, x < 2 ? (byte)0 : (byte)255, x < 2 ? (byte)0 : (byte)255, x < 2 ? (byte)255 : (byte)0 }.CopyTo(chain, (y * side + x) * 4);
        }

        IconPixels.FillMipmaps(chain, side);

        var second = chain.AsSpan(side * side * 4, 2 * 2 * 4).ToArray();
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 255, 255, 0, 255, 0, 0, 255, 255, 255, 255, 0 }, second);
        // The last pixel mixes both halves: its colour fades to light, as the discs behind the icons are.
        Assert.Equal(new byte[] { 255, 128, 128, 128 }, chain[^4..]);
    }
}
