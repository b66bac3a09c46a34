using System.Globalization;

namespace Ridevale.Platform.UI;

public enum RichRunKind
{
    Text,
    Sprite,
    LineBreak,
}

/// <summary>
/// One piece of a label: letters of one style (<see cref="start"/> and <see cref="length"/> index the
/// label's characters), an inline icon of the "EmojiOne" set, or a line break. A run without a colour of
/// its own takes the label's.
/// </summary>
public readonly record struct RichRun(RichRunKind kind, int start, int length, bool bold, bool hasColor, Color color, int spriteIndex)
{
    public ReadOnlySpan<char> Slice(ReadOnlySpan<char> source) => source.Slice(start, length);
}

/// <summary>
/// Reads the tags a label may hold: <c>&lt;sprite="EmojiOne" index=N&gt;</c> (also <c>&lt;sprite=N&gt;</c>,
/// <c>&lt;sprite index=N&gt;</c> and <c>name="coin"</c>), <c>&lt;color=#RRGGBB&gt;</c> or #RRGGBBAA (or a
/// plain colour name, or the short <c>&lt;#RRGGBB&gt;</c>) up to <c>&lt;/color&gt;</c>, which may nest, and <c>&lt;b&gt;</c> up to
/// <c>&lt;/b&gt;</c>. Tag names are not case-sensitive. Anything else between angle brackets, and a tag
/// whose value cannot be read (an unknown icon set, an index past the set), is shown as written.
/// Allocates nothing beyond the caller's list.
/// </summary>
public static class RichText
{
    private const int maxColorDepth = 16;

    public static void Parse(ReadOnlySpan<char> source, List<RichRun> runs)
    {
        runs.Clear();
        Span<Color> colors = stackalloc Color[maxColorDepth];
        var colorDepth = 0;
        var boldDepth = 0;
        var textStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '\n')
            {
                Flush(runs, textStart, i, boldDepth, colors, colorDepth);
                runs.Add(new RichRun(RichRunKind.LineBreak, i, 1, boldDepth > 0, false, default, -1));
                textStart = ++i;
                continue;
            }
            if (c != '<')
            {
                i++;
                continue;
            }
            var close = source[(i + 1)..].IndexOfAny('<', '>');
            if (close < 0 || source[i + 1 + close] != '>')
            {
                i++;
                continue;
            }
            var tag = source.Slice(i + 1, close);
            var end = i + close + 2;
            var known = true;
            Color color = default;
            var sprite = -1;
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                Flush(runs, textStart, i, boldDepth, colors, colorDepth);
                boldDepth++;
            }
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
            {
                Flush(runs, textStart, i, boldDepth, colors, colorDepth);
                if (boldDepth > 0)
                    boldDepth--;
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                Flush(runs, textStart, i, boldDepth, colors, colorDepth);
                if (colorDepth > 0)
                    colorDepth--;
            }
            else if ((StartsWithWord(tag, "color") && TryReadColorTag(tag[5..], out color)) || (tag.StartsWith('#') && TryParseColor(tag, out color)))
            {
                Flush(runs, textStart, i, boldDepth, colors, colorDepth);
                if (colorDepth < maxColorDepth)
                    colors[colorDepth++] = color;
                else
                    colors[maxColorDepth - 1] = color;
            }
            else if (StartsWithWord(tag, "sprite") && TryReadSpriteTag(tag[6..], out sprite))
            {
                Flush(runs, textStart, i, boldDepth, colors, colorDepth);
                runs.Add(new RichRun(RichRunKind.Sprite, i, end - i, boldDepth > 0, colorDepth > 0,
                    colorDepth > 0 ? colors[colorDepth - 1] : default, sprite));
            }
            else
            {
                known = false;
            }

            if (known)
            {
                textStart = end;
                i = end;
            }
            else
            {
                // Shown as written: the '<' stays part of the text run.
                i++;
            }
        }
        Flush(runs, textStart, source.Length, boldDepth, colors, colorDepth);
    }

    private static void Flush(List<RichRun> runs, int start, int end, int boldDepth, Span<Color> colors, int colorDepth)
    {
        if (end <= start)
            return;
        var bold = boldDepth > 0;
        var hasColor = colorDepth > 0;
        var color = hasColor ? colors[colorDepth - 1] : default;
        // Letters that follow letters of the same style in the source join them.
        if (runs.Count > 0 && runs[^1] is { kind: RichRunKind.Text } last
            && last.start + last.length == start && last.bold == bold && last.hasColor == hasColor && last.color == color)
        {
            runs[^1] = last with { length = end - last.start };
            return;
        }
        runs.Add(new RichRun(RichRunKind.Text, start, end - start, bold, hasColor, color, -1));
    }

    private static bool StartsWithWord(ReadOnlySpan<char> tag, string word) =>
        tag.Length > word.Length && tag.StartsWith(word, StringComparison.OrdinalIgnoreCase)
        && (tag[word.Length] == '=' || tag[word.Length] == ' ');

    /// <summary>The rest of a colour tag after its name: "=#RRGGBB", "=#RRGGBBAA", "=red", optionally quoted.</summary>
    private static bool TryReadColorTag(ReadOnlySpan<char> rest, out Color color)
    {
        color = default;
        rest = rest.TrimStart(' ');
        if (rest.Length < 2 || rest[0] != '=')
            return false;
        var value = Unquote(rest[1..].Trim(' '));
        return TryParseColor(value, out color);
    }

    /// <summary>A colour as tags write it: #RRGGBB, #RRGGBBAA or one of a few names.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8)
                return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
                return false;
            if (hex.Length == 6)
                bits = (bits << 8) | 0xFF;
            color = new Color(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
            return true;
        }
        foreach (var (name, named) in namedColors)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = named;
                return true;
            }
        }
        return false;
    }

    private static readonly (string name, Color color)[] namedColors =
    [
        ("white", new Color(1f, 1f, 1f)),
        ("black", new Color(0f, 0f, 0f)),
        ("red", new Color(1f, 0f, 0f)),
        ("green", new Color(0f, 1f, 0f)),
        ("blue", new Color(0f, 0f, 1f)),
        ("yellow", new Color(1f, 0.92f, 0.016f)),
        ("orange", new Color(1f, 0.5f, 0f)),
    ];

    /// <summary>The rest of a sprite tag after its name; true with the icon's index in the set.</summary>
    private static bool TryReadSpriteTag(ReadOnlySpan<char> rest, out int index)
    {
        index = -1;
        var assetOk = true;
        var haveIcon = false;
        rest = rest.TrimStart(' ');
        // <sprite=N> or <sprite="Asset" ...>
        if (rest.Length > 0 && rest[0] == '=')
        {
            var value = NextValue(ref rest, 1, out var quoted);
            if (value.IsEmpty)
                return false;
            if (quoted || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out index))
                assetOk = value.Equals(SpriteAssets.EmojiOne, StringComparison.OrdinalIgnoreCase);
            else
                haveIcon = true;
        }
        while (true)
        {
            rest = rest.TrimStart(' ');
            if (rest.IsEmpty)
                break;
            var eq = rest.IndexOf('=');
            if (eq <= 0)
                return false;
            var key = rest[..eq].TrimEnd(' ');
            var value = NextValue(ref rest, eq + 1, out _);
            if (key.Equals("index", StringComparison.OrdinalIgnoreCase))
            {
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out index))
                    return false;
                haveIcon = true;
            }
            else if (key.Equals("name", StringComparison.OrdinalIgnoreCase))
            {
                index = SpriteAssets.IndexOf(value);
                haveIcon = true;
            }
            else if (!key.Equals("tint", StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }
        return assetOk && haveIcon && index >= 0 && index < SpriteAssets.EmojiOneNames.Length;
    }

    /// <summary>Reads a value starting at <paramref name="from"/> (quoted or up to a space) and moves past it.</summary>
    private static ReadOnlySpan<char> NextValue(ref ReadOnlySpan<char> rest, int from, out bool quoted)
    {
        var s = rest[from..].TrimStart(' ');
        ReadOnlySpan<char> value;
        quoted = s.Length > 0 && (s[0] == '"' || s[0] == '\'');
        if (quoted)
        {
            var q = s[1..].IndexOf(s[0]);
            if (q < 0)
            {
                rest = ReadOnlySpan<char>.Empty;
                return ReadOnlySpan<char>.Empty;
            }
            value = s.Slice(1, q);
            rest = s[(q + 2)..];
            return value;
        }
        var space = s.IndexOf(' ');
        value = space < 0 ? s : s[..space];
        rest = space < 0 ? ReadOnlySpan<char>.Empty : s[space..];
        return value;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;
}
