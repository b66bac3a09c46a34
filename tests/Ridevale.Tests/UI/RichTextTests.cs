/*
 * Checks RichText.Parse by turning its runs back into one compact string that each case can spell
 * out. Describe parses the source into a fresh list, then writes every run with its kind, bold and
 * colour, separated by spaces. The theory compares that string with the expected one, so a wrong
 * split, order or style shows up as a text difference. Malformed or unknown tags are expected to
 * come back as literal text.
 */
using System.Globalization;
using System.Text;
using Ridevale.Platform.UI;

namespace Ridevale.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs as "text" pieces, [icon] for sprites, / for line breaks; *bold* and {RRGGBB:...} for style.</summary>
    private static string Describe(string source)
    {
        var runs = new List<RichRun>();
        RichText.Parse(source, runs);
        var builder = new StringBuilder();
        foreach (var run in runs)
        {
            if (builder.Length > 0)
                builder.Append(' ');
            // A text run is read by slicing the source, so it must be given the same string that
            // was parsed.
            var body = run.kind switch
            {
                RichRunKind.Text => "\"" + run.Slice(source).ToString() + "\"",
                RichRunKind.Sprite => "[" + SpriteAssets.EmojiOneNames[run.spriteIndex] + "]",
                _ => "/",
            };
            // Bold wraps before colour, so colour is outermost however the tags were nested:
            // <b><color=#000000>x gives {000000:*"x"*}.
            if (run.bold)
                body = "*" + body + "*";
            if (run.hasColor)
            {
                var c = run.color;
                // Rounding matters because a byte divided by 255 and multiplied back can land just
                // under its value, and a bare cast would then print one less.
                var hex = string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}");
                // Alpha is written only when below 1, so opaque colours stay at six digits while
                // D1D1D180 keeps its last two.
                if (c.a < 1f)
                    hex += string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(c.a * 255):X2}");
                body = "{" + hex + ":" + body + "}";
            }
            builder.Append(body);
        }
        return builder.ToString();
    }

    /// <summary>
    /// Closing tags with nothing open vanish yet still split the text: a&lt;/b&gt;&lt;/color&gt;b
    /// yields two runs. A closed inner colour falls back to the enclosing one.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("1.50a/sec", "\"1.50a/sec\"")]
    // The collection point's rate and the coin, cash and diamond icons.
    [InlineData("<sprite=\"EmojiOne\" index=0>177", "[coin] \"177\"")]
    [InlineData("<sprite=\"EmojiOne\" index=1> <sprite=\"EmojiOne\" index=2>", "[cash] \" \" [diamond]")]
    [InlineData("<SPRITE='emojione' INDEX=3>", "[car]")]
    [InlineData("<sprite=6>", "[star]")]
    [InlineData("<sprite index=5>", "[clock]")]
    [InlineData("<sprite name=\"lock\">", "[lock]")]
    // Colours, nested and closed; bold; tags that mean nothing are letters.
    [InlineData("Buy <color=#69B342>now</color>!", "\"Buy \" {69B342:\"now\"} \"!\"")]
    [InlineData("<color=#FDB913>a<color=#D1D1D180>b</color>c</color>d", "{FDB913:\"a\"} {D1D1D180:\"b\"} {FDB913:\"c\"} \"d\"")]
    [InlineData("<color=\"#FF0000\">x", "{FF0000:\"x\"}")]
    [InlineData("<color=white>x</color>", "{FFFFFF:\"x\"}")]
    [InlineData("<#EEB23A>+5</color> <#009D00>x", "{EEB23A:\"+5\"} \" \" {009D00:\"x\"}")]
    [InlineData("<#12>x", "\"<#12>x\"")]
    [InlineData("<b>Level</b> 3", "*\"Level\"* \" 3\"")]
    [InlineData("<b><color=#000000>x</color></b>", "{000000:*\"x\"*}")]
    [InlineData("a</b></color>b", "\"a\" \"b\"")]
    [InlineData("two\nlines", "\"two\" / \"lines\"")]
    [InlineData("<i>x</i>", "\"<i>x</i>\"")]
    [InlineData("3 < 4 > 2", "\"3 < 4 > 2\"")]
    [InlineData("a <b", "\"a <b\"")]
    [InlineData("<<b>x", "\"<\" *\"x\"*")]
    // Tags whose value cannot be read stay as written.
    [InlineData("<color=#12345>x", "\"<color=#12345>x\"")]
    [InlineData("<color=#GGGGGG>x", "\"<color=#GGGGGG>x\"")]
    [InlineData("<color=>x", "\"<color=>x\"")]
    [InlineData("<colour=#FFFFFF>x", "\"<colour=#FFFFFF>x\"")]
    [InlineData("<sprite=\"Other\" index=0>", "\"<sprite=\\\"Other\\\" index=0>\"")]
    [InlineData("<sprite=\"EmojiOne\" index=99>", "\"<sprite=\\\"EmojiOne\\\" index=99>\"")]
    [InlineData("<sprite=\"EmojiOne\" index=x>", "\"<sprite=\\\"EmojiOne\\\" index=x>\"")]
    [InlineData("<sprite=\"EmojiOne\">", "\"<sprite=\\\"EmojiOne\\\">\"")]
    [InlineData("<sprite name=\"dragon\">", "\"<sprite name=\\\"dragon\\\">\"")]
    [InlineData("<sprite=\"EmojiOne\" size=3 index=0>", "\"<sprite=\\\"EmojiOne\\\" size=3 index=0>\"")]
    public void Labels_parse_into_runs(string source, string expected)
    {
        // Some expected literals hold a real backslash before each inner quote, which Describe
        // never adds, so those are stripped before comparing.
        Assert.Equal(expected.Replace("\\\"", "\""), Describe(source));
    }
}
