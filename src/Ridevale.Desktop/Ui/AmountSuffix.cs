namespace Ridevale.Desktop.Ui;

/// <summary>
/// Where an amount's suffix begins in a label, so it can be drawn a little apart from the digits: "341.85l"
/// read as 341.851 when the l touched the 5. Amounts are known by their shape wherever they stand in a
/// label (after an icon, before "/sec"): digits, a point, exactly two digits, then letters. The label's
/// characters stay as the game formatted them; only the pen moves.
/// </summary>
public static class AmountSuffix
{
    /// <summary>The room left before a suffix, in ems: about a thin space, so it reads as a unit, not a digit.</summary>
    public const float GapEm = 0.12f;

    /// <summary>Whether the letter at <paramref name="index"/> is the first of an amount's suffix.</summary>
    public static bool StartsAt(ReadOnlySpan<char> text, int index) =>
        index >= 4 && index < text.Length && char.IsAsciiLetter(text[index])
        && char.IsAsciiDigit(text[index - 1]) && char.IsAsciiDigit(text[index - 2])
        && text[index - 3] == '.' && char.IsAsciiDigit(text[index - 4]) && LeadIsShort(text, index - 4);

    // At most three digits stand before the point of an amount ("999.99a"); a longer run is some other number.
    private static bool LeadIsShort(ReadOnlySpan<char> text, int lastLead)
    {
        var count = 0;
        for (var i = lastLead; i >= 0 && char.IsAsciiDigit(text[i]); i--)
            count++;
        return count <= 3;
    }
}
