using System.Numerics;
using Ridevale.Desktop.Ui;
using Ridevale.Game.Core;

namespace Ridevale.Tests.Desktop;

/// <summary>
/// An amount's suffix is drawn a little apart from its digits and in the regular weight, so "341.85l"
/// never reads as 341.851; the label's characters stay exactly as the game formatted them.
/// </summary>
public sealed class AmountSuffixTests : IClassFixture<AmountSuffixTests.Fonts>
{
    private readonly UiFonts fonts;

    public AmountSuffixTests(Fonts shared) => fonts = shared.fonts;

    /// <summary>The window's own letters, rasterised from the system's font once for these tests.</summary>
    public sealed class Fonts : IDisposable
    {
        public readonly UiFonts fonts = UiFonts.Start();

        public Fonts() => fonts.Load();

        public void Dispose() => fonts.Unload();
    }

    // Around an amount as the labels put it: an icon before, a rate or a cycle after.
    private static readonly (string before, string after)[] settings =
        [("", ""), ("<sprite=\"EmojiOne\" index=0> ", ""), ("+", " / 3sec"), ("", "/sec"), ("Collect ", "!")];

    public static TheoryData<NumberFormat, int> Magnitudes()
    {
        var data = new TheoryData<NumberFormat, int>();
        foreach (var format in Enum.GetValues<NumberFormat>())
            foreach (var digits in new[] { 1, 3, 4, 6, 7, 38, 39, 40, 133, 136, 252, 253, 260 })
                data.Add(format, digits);
        return data;
    }

    [Theory]
    [MemberData(nameof(Magnitudes))]
    public void Every_formatted_amount_has_its_suffix_found_where_its_letters_begin_and_nowhere_else(NumberFormat format, int digits)
    {
        var value = BigInteger.Parse("3418517" + new string('0', Math.Max(0, digits - 7)))
            / BigInteger.Pow(10, Math.Max(0, 7 - digits));
        var before = BigNumber.format;
        BigNumber.format = format;
        string amount;
        try
        {
            amount = BigNumber.ConvertBigNumberWithSuffixes(new BigInt(value));
        }
        finally
        {
            BigNumber.format = before;
        }
        var firstLetter = amount.AsSpan().IndexOfAnyInRange('a', 'z');
        foreach (var (head, tail) in settings)
        {
            var label = head + amount + tail;
            var found = Enumerable.Range(0, label.Length).Where(i => AmountSuffix.StartsAt(label, i)).ToArray();
            int[] expected = firstLetter < 0 ? [] : [head.Length + firstLetter];
            Assert.True(expected.SequenceEqual(found), $"\"{label}\": suffix found at [{string.Join(", ", found)}]");
        }
    }

    [Theory]
    [InlineData("LV.12")]
    [InlineData("Level 3")]
    [InlineData("FREE in 29:59")]
    [InlineData("+100%")]
    [InlineData("x5")]
    [InlineData("3sec")]
    [InlineData("1.5x")]
    [InlineData("v1.2.3b")]
    [InlineData("1234.56a")]
    [InlineData("Remember: \n1.50a coin = 1 500 coin", 15)]
    public void Only_the_amounts_of_a_text_get_their_suffix_apart(string text, params int[] expected)
    {
        var found = Enumerable.Range(0, text.Length).Where(i => AmountSuffix.StartsAt(text, i)).ToArray();
        Assert.Equal(expected, found);
    }

    [Theory]
    [InlineData("341.85l", "341.851", 6)]
    [InlineData("<sprite=\"EmojiOne\" index=0> 12.34ab/sec", "<sprite=\"EmojiOne\" index=0> 12.3412/sec", 6)]
    public void The_window_lays_a_suffix_out_a_little_apart_and_lighter_than_the_digits(string amount, string allDigits, int suffixItem)
    {
        var withSuffix = new TextLayout();
        withSuffix.Build(amount, richText: true, allBold: true, fonts);
        var digits = new TextLayout();
        digits.Build(allDigits, richText: true, allBold: true, fonts);

        var letter = withSuffix.items[suffixItem];
        var digit = digits.items[suffixItem];
        // The digits before it stand where they would anyway; the suffix starts a gap further on.
        for (var i = 0; i < suffixItem; i++)
            Assert.Equal(digits.items[i].x, withSuffix.items[i].x);
        Assert.Equal(digit.x + AmountSuffix.GapEm, letter.x, 4);
        Assert.False(letter.bold);
        Assert.True(digit.bold);
        Assert.True(withSuffix.items[suffixItem - 1].bold);
    }
}
