using System.Diagnostics;
using Raylib_cs;

namespace Ridevale.Desktop.Ui;

/// <summary>
/// The interface's letters: a TTF font found on the system, regular and bold, each loaded at a few pixel
/// sizes so that text at any window size is drawn from an atlas no more than a little larger than it
/// (bilinear filtering keeps that crisp; scaling a big atlas far down does not). Falls back to raylib's
/// built-in font. Advances are kept per codepoint in ems, so layouts do not depend on the size drawn.
/// The atlases are rasterised on workers from <see cref="Start"/> on, while the window opens; each is
/// sent to the graphics card when a frame first draws at its size, and its image then let go, so a small
/// window never holds the large sizes' atlases on the card.
/// </summary>
public sealed unsafe class UiFonts
{
    /// <summary>Atlas sizes in pixels: 1080-reference text of 28 to 110 units at window scales 0.3 to 1.</summary>
    private static readonly int[] sizes = [16, 26, 40, 60, 92];

    private const int tableSize = 0x2200;

    private readonly Font[] regular = new Font[sizes.Length];
    private readonly Font[] bold = new Font[sizes.Length];
    private readonly float[] advanceRegular = new float[tableSize];
    private readonly float[] advanceBold = new float[tableSize];
    private readonly Task<(string? regular, string? bold)> files;
    private readonly Task<Rasterised?>[] regularImages;
    private readonly Task<Rasterised?>[] boldImages;
    private bool ownsFonts;

    private UiFonts(Task<(string? regular, string? bold)> files, Task<Rasterised?>[] regularImages, Task<Rasterised?>[] boldImages)
    {
        this.files = files;
        this.regularImages = regularImages;
        this.boldImages = boldImages;
    }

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
        // Signs an idle game's labels use: euro, ellipsis, bullet, arrows, minus, check, star, the dashes
        // (a price no production pays for shows one) and curly quotes. A letter left out is drawn as "?".
        list.AddRange([0x20AC, 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2713, 0x2605,
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D]);
        return [.. list];
    }

    /// <summary>Finds the font files and rasterises every atlas on two workers, one a face; needs no window.</summary>
    public static UiFonts Start()
    {
        var codepoints = Codepoints();
        var regularPath = Task.Run(() => FindFontFile(bold: false));
        var boldPath = Task.Run(() => FindFontFile(bold: true));
        var files = Task.WhenAll(regularPath, boldPath).ContinueWith(_ => (regularPath.Result, boldPath.Result), TaskScheduler.Default);
        return new UiFonts(files, Rasterise(regularPath, codepoints), Rasterise(boldPath, codepoints));
    }

    // One size after another, so the worker's heap holds one atlas's scratch at a time. The largest first:
    // its advances are what every layout waits for; then the small ones a small window draws.
    private static Task<Rasterised?>[] Rasterise(Task<string?> path, int[] codepoints)
    {
        var done = new TaskCompletionSource<Rasterised?>[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
            done[i] = new TaskCompletionSource<Rasterised?>(TaskCreationOptions.RunContinuationsAsynchronously);
        path.ContinueWith(found =>
        {
            var data = found.Result is { } file ? Rasterised.Read(file) : null;
            int[] order = [sizes.Length - 1, .. Enumerable.Range(0, sizes.Length - 1)];
            foreach (var i in order)
            {
                try
                {
                    done[i].SetResult(data is null ? null : Rasterised.Make(data, sizes[i], codepoints));
                }
                catch (Exception e)
                {
                    done[i].SetException(e);
                }
            }
        }, TaskScheduler.Default);
        return Array.ConvertAll(done, d => d.Task);
    }

    /// <summary>Main thread, with the window open: waits for the largest atlases' letters, for the advances.</summary>
    public void Load()
    {
        var (regularPath, boldPath) = files.GetAwaiter().GetResult();
        var largestRegular = regularImages[^1].GetAwaiter().GetResult();
        var largestBold = boldImages[^1].GetAwaiter().GetResult();
        if (regularPath != null && largestRegular != null)
        {
            ownsFonts = true;
            hasBoldFace = largestBold != null;
            description = boldPath != null ? $"{regularPath} and {boldPath}" : regularPath;
            largestRegular.FillAdvances(advanceRegular);
            (largestBold ?? largestRegular).FillAdvances(advanceBold);
        }
        else
        {
            var builtIn = Raylib.GetFontDefault();
            Array.Fill(regular, builtIn);
            Array.Fill(bold, builtIn);
            ownsFonts = false;
            hasBoldFace = false;
            description = "raylib's built-in font";
            FillAdvances(builtIn, advanceRegular, Codepoints());
            FillAdvances(builtIn, advanceBold, Codepoints());
        }
    }

    public void Unload()
    {
        if (!ownsFonts)
            return;
        for (var i = 0; i < sizes.Length; i++)
        {
            if (hasBoldFace && bold[i].Glyphs != null)
                Raylib.UnloadFont(bold[i]);
            if (regular[i].Glyphs != null)
                Raylib.UnloadFont(regular[i]);
            bold[i] = regular[i] = default;
        }
        // Atlases never drawn still hold their images.
        foreach (var image in regularImages.Concat(boldImages))
            image.GetAwaiter().GetResult()?.Dispose();
        ownsFonts = false;
    }

    /// <summary>The atlas to draw letters of the given pixel height from.</summary>
    public Font Pick(float pixels, bool isBold)
    {
        var i = 0;
        while (i < sizes.Length - 1 && sizes[i] < pixels * 0.92f)
            i++;
        var set = isBold ? bold : regular;
        if (set[i].Glyphs == null && ownsFonts)
            Upload(i);
        return set[i];
    }

    /// <summary>Both faces' atlases of one size onto the card; a failed upload draws that size in the built-in font.</summary>
    private void Upload(int i)
    {
        regular[i] = regularImages[i].GetAwaiter().GetResult()?.ToFont() ?? Raylib.GetFontDefault();
        bold[i] = hasBoldFace ? boldImages[i].GetAwaiter().GetResult()?.ToFont() ?? Raylib.GetFontDefault() : regular[i];
        if (regular[i].Texture.Id == 0)
            regular[i] = Raylib.GetFontDefault();
        if (bold[i].Texture.Id == 0)
            bold[i] = Raylib.GetFontDefault();
    }

    /// <summary>How far a letter moves the pen, in ems.</summary>
    public float Advance(int codepoint, bool isBold)
    {
        var table = isBold ? advanceBold : advanceRegular;
        if (codepoint >= 0 && codepoint < tableSize && table[codepoint] > 0f)
            return table[codepoint];
        return table['?'];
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

    /// <summary>
    /// One face at one size as raylib's font loading makes it (the same glyphs, padding and atlas), made
    /// without a window: the letters and the atlas image, until <see cref="ToFont"/> puts the image on the
    /// card. The glyphs keep no images of their own, which only drawing text into images would read.
    /// </summary>
    private sealed class Rasterised : IDisposable
    {
        // Raylib's padding round each glyph of a TTF atlas, so bilinear filtering does not bleed.
        private const int glyphPadding = 4;

        private GlyphInfo* glyphs;
        private Rectangle* recs;
        private Raylib_cs.Image atlas;
        private readonly int count;
        private readonly int baseSize;

        private Rasterised(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count, int baseSize)
        {
            this.glyphs = glyphs;
            this.recs = recs;
            this.atlas = atlas;
            this.count = count;
            this.baseSize = baseSize;
        }

        /// <summary>The font file's bytes; null when it cannot be read, which draws the built-in font.</summary>
        public static byte[]? Read(string path)
        {
            try
            {
                return File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        public static Rasterised? Make(byte[] data, int size, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
                glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
                return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, glyphPadding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Rasterised(glyphs, recs, atlas, codepoints.Length, size);
        }

        public void FillAdvances(float[] table)
        {
            for (var i = 0; i < count; i++)
            {
                var cp = glyphs[i].Value;
                if (cp < 0 || cp >= tableSize)
                    continue;
                var advance = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : recs[i].Width;
                table[cp] = advance / (float)Math.Max(1, baseSize);
            }
        }

        /// <summary>Main thread: the font on the card; its letters now belong to it, and the image is let go.</summary>
        public Font ToFont()
        {
            var font = new Font
            {
                BaseSize = baseSize,
                GlyphCount = count,
                GlyphPadding = glyphPadding,
                Texture = Rendering.AlphaTexture.FromGrayAlpha(atlas) ?? Raylib.LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = glyphs,
            };
            if (font.Texture.Id != 0)
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Raylib.UnloadImage(atlas);
            atlas = default;
            glyphs = null;
            recs = null;
            return font;
        }

        public void Dispose()
        {
            if (glyphs != null)
                Raylib.UnloadFontData(glyphs, count);
            if (recs != null)
                Raylib.MemFree(recs);
            if (atlas.Data != null)
                Raylib.UnloadImage(atlas);
            glyphs = null;
            recs = null;
            atlas = default;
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
