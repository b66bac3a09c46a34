using System.Numerics;
using Ridevale.Platform.UI;
using Color = Ridevale.Platform.Color;

namespace Ridevale.Desktop.Ui;

/// <summary>
/// A label's letters and icons placed on their lines, in ems: made again only when the label's
/// characters or style change. Their places in pixels inside the label's rectangle are kept too, and
/// worked out again only when the label is drawn at another size or alignment, so an unchanged label
/// costs its draw calls and nothing more.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>An inline icon's pen advance in ems: the icon and a little room after it.</summary>
    public const float IconAdvance = 1.12f;

    public struct Item
    {
        /// <summary>The letter, or -1 - icon index for an inline icon.</summary>
        public int codepoint;
        public float x;
        public int line;
        public bool bold;
        public bool hasColor;
        public Color color;
    }

    private readonly List<RichRun> runs = new(8);
    public Item[] items = new Item[16];
    public int count;
    public float[] lineWidths = new float[4];
    public int lineCount = 1;
    public float maxWidth;

    private Vector2[] placed = new Vector2[16];
    private bool placedValid;
    private float placedWidth;
    private float placedHeight;
    private float placedPx;
    private TextAlignment placedAlignment;

    public int version = -1;
    public bool bold;
    public bool rich;
    public string? source;

    public bool IsCurrent(Text text) => version == text.version && bold == text.bold && rich == text.richText;

    public void Build(Text text, UiFonts fonts)
    {
        version = text.version;
        bold = text.bold;
        rich = text.richText;
        Build(text.chars, text.richText, text.bold, fonts);
    }

    public void Build(ReadOnlySpan<char> chars, bool richText, bool allBold, UiFonts fonts)
    {
        placedValid = false;
        count = 0;
        lineCount = 1;
        lineWidths[0] = 0f;
        maxWidth = 0f;
        if (richText)
        {
            RichText.Parse(chars, runs);
        }
        else
        {
            runs.Clear();
            runs.Add(new RichRun(RichRunKind.Text, 0, chars.Length, false, false, default, -1));
        }
        var x = 0f;
        foreach (var run in runs)
        {
            var runBold = allBold || run.bold;
            switch (run.kind)
            {
                case RichRunKind.LineBreak:
                    EndLine(x);
                    x = 0f;
                    break;
                case RichRunKind.Sprite:
                    Add(-1 - run.spriteIndex, x, runBold, run);
                    x += IconAdvance;
                    break;
                default:
                    var letters = run.Slice(chars);
                    var inSuffix = false;
                    for (var i = 0; i < letters.Length; i++)
                    {
                        int cp = letters[i];
                        if (char.IsHighSurrogate(letters[i]) && i + 1 < letters.Length && char.IsLowSurrogate(letters[i + 1]))
                            cp = char.ConvertToUtf32(letters[i], letters[++i]);
                        if (cp == '\n')
                        {
                            EndLine(x);
                            x = 0f;
                            continue;
                        }
                        if (cp == '\r')
                            continue;
                        if (AmountSuffix.StartsAt(letters, i))
                        {
                            x += AmountSuffix.GapEm;
                            inSuffix = true;
                        }
                        else if (inSuffix && !char.IsAsciiLetter(letters[i]))
                        {
                            inSuffix = false;
                        }
                        // A suffix is drawn in the regular weight: a bold l beside bold digits still reads as a 1.
                        var letterBold = runBold && !inSuffix;
                        if (cp != ' ')
                            Add(cp, x, letterBold, run);
                        x += fonts.Advance(cp, letterBold);
                    }
                    break;
            }
        }
        lineWidths[lineCount - 1] = x;
        maxWidth = Math.Max(maxWidth, x);
    }

    /// <summary>
    /// Each item's top-left corner in pixels from the top-left of a rectangle of the given size, for text
    /// <paramref name="px"/> pixels high; the same array as last time when nothing it depends on changed.
    /// </summary>
    public ReadOnlySpan<Vector2> Place(float width, float height, float px, TextAlignment alignment, float lineHeightEm)
    {
        if (placedValid && placedWidth == width && placedHeight == height && placedPx == px && placedAlignment == alignment)
            return placed.AsSpan(0, count);
        if (placed.Length < count)
            placed = new Vector2[items.Length];
        var lineHeight = px * lineHeightEm;
        var blockHeight = (lineCount - 1) * lineHeight + px;
        float top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => height - blockHeight,
            _ => height / 2f - blockHeight / 2f,
        };
        var horizontal = (int)alignment % 3; // 0 left, 1 centre, 2 right
        for (var i = 0; i < count; i++)
        {
            ref readonly var item = ref items[i];
            var lineWidth = lineWidths[item.line] * px;
            var left = horizontal switch
            {
                0 => 0f,
                1 => width / 2f - lineWidth / 2f,
                _ => width - lineWidth,
            };
            placed[i] = new Vector2(left + item.x * px, top + item.line * lineHeight);
        }
        placedValid = true;
        placedWidth = width;
        placedHeight = height;
        placedPx = px;
        placedAlignment = alignment;
        return placed.AsSpan(0, count);
    }

    private void EndLine(float x)
    {
        lineWidths[lineCount - 1] = x;
        maxWidth = Math.Max(maxWidth, x);
        if (lineCount == lineWidths.Length)
            Array.Resize(ref lineWidths, lineWidths.Length * 2);
        lineWidths[lineCount++] = 0f;
    }

    private void Add(int codepoint, float x, bool isBold, in RichRun run)
    {
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[count++] = new Item
        {
            codepoint = codepoint,
            x = x,
            line = lineCount - 1,
            bold = isBold,
            hasColor = run.hasColor,
            color = run.color,
        };
    }
}
