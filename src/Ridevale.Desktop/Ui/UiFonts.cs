using System.Diagnostics;
using Raylib_cs;

namespace Ridevale.Desktop.Ui;

/// <summary>
/// The interface's letters: a TTF font found on the system, regular and bold, each loaded at a few pixel
/// sizes so that text at any window size is drawn from an atlas no more than a little larger than it
/// (bilinear filtering keeps that crisp; scaling a big atlas far down does not). Falls back to raylib's
/// built-in font. Advances are kept per codepoint in ems, so layouts do not depend on the size drawn.
/// </summary>
internal sealed class UiFonts
{
    /// <summary>Atlas sizes in pixels: 1080-reference text of 28 to 110 units at window scales 0.3 to 1.</summary>
    private static readonly int[] sizes = [16, 26, 40, 60, 92];

    private const int tableSize = 0x2200;

    private readonly Font[] regular = new Font[sizes.Length];
    private readonly Font[] bold = new Font[sizes.Length];
    private readonly float[] advanceRegular = new float[tableSize];
    private readonly float[] advanceBold = new float[tableSize];
    private bool ownsFonts;

    /// <summary>Whether bold letters come from a bold face; without one they are drawn twice, a pixel apart.</summary>
    public bool hasBoldFace { get; private set; }

    public string description { get; private set; } = "";

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        // Signs an idle game's labels use: euro, ellipsis, bullet, arrows, minus, check, multiplication.
        list.AddRange([0x20AC, 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2713, 0x2605]);
        return [.. list];
    }

    public void Load()
    {
        var codepoints = Codepoints();
        var regularPath = FindFontFile(bold: false);
        var boldPath = FindFontFile(bold: true);
        if (regularPath != null)
        {
            for (var i = 0; i < sizes.Length; i++)
            {
                regular[i] = LoadFile(regularPath, sizes[i], codepoints);
                bold[i] = boldPath != null ? LoadFile(boldPath, sizes[i], codepoints) : regular[i];
            }
            ownsFonts = true;
            hasBoldFace = boldPath != null && bold[0].Texture.Id != regular[0].Texture.Id;
            description = boldPath != null ? $"{regularPath} and {boldPath}" : regularPath;
        }
        if (regularPath is null || regular[^1].Texture.Id == 0)
        {
            var builtIn = Raylib.GetFontDefault();
            Array.Fill(regular, builtIn);
            Array.Fill(bold, builtIn);
            ownsFonts = false;
            hasBoldFace = false;
            description = "raylib's built-in font";
        }
        FillAdvances(regular[^1], advanceRegular, codepoints);
        FillAdvances(bold[^1], advanceBold, codepoints);
    }

    public void Unload()
    {
        if (!ownsFonts)
            return;
        for (var i = 0; i < sizes.Length; i++)
        {
            if (hasBoldFace && bold[i].Texture.Id != 0)
                Raylib.UnloadFont(bold[i]);
            if (regular[i].Texture.Id != 0)
                Raylib.UnloadFont(regular[i]);
        }
        ownsFonts = false;
    }

    /// <summary>The atlas to draw letters of the given pixel height from.</summary>
    public Font Pick(float pixels, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (var i = 0; i < sizes.Length; i++)
        {
            if (sizes[i] >= pixels * 0.92f)
                return set[i];
        }
        return set[^1];
    }

    /// <summary>How far a letter moves the pen, in ems.</summary>
    public float Advance(int codepoint, bool isBold)
    {
        var table = isBold ? advanceBold : advanceRegular;
        if (codepoint >= 0 && codepoint < tableSize && table[codepoint] > 0f)
            return table[codepoint];
        return table['?'];
    }

    private static Font LoadFile(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id != 0)
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static void FillAdvances(Font font, float[] table, int[] codepoints)
    {
        var baseSize = Math.Max(1, font.BaseSize);
        foreach (var cp in codepoints)
        {
            if (cp >= tableSize)
                continue;
            var glyph = Raylib.GetGlyphInfo(font, cp);
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, cp).Width;
            table[cp] = advance / baseSize;
        }
    }

    /// <summary>A sans-serif TTF: what fontconfig answers, else the usual folders.</summary>
    private static string? FindFontFile(bool bold)
    {
        var pattern = bold ? "sans-serif:style=Bold" : "sans-serif:style=Book";
        var matched = FontConfigMatch(pattern);
        if (matched != null && File.Exists(matched) && IsTrueType(matched) && (!bold || LooksBold(matched)))
            return matched;
        string[] names = bold
            ? ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "arialbd.ttf", "Arial Bold.ttf"]
            : ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "arial.ttf", "Arial.ttf"];
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] folders =
        [
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            "/System/Library/Fonts", "/Library/Fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
        ];
        foreach (var name in names)
        {
            foreach (var folder in folders)
            {
                if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
                    continue;
                try
                {
                    var found = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (found != null)
                        return found;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A folder we may not read holds nothing for us.
                }
            }
        }
        return null;
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static bool LooksBold(string path) => Path.GetFileName(path).Contains("Bold", StringComparison.OrdinalIgnoreCase);

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
                return null;
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system.
            return null;
        }
    }
}
