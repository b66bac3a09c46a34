using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ridevale.Desktop.Rendering;

/// <summary>
/// A texture of an image's alpha alone, one byte a pixel on the card, read as white with that alpha:
/// what raylib's letter atlases draw as, at half the memory of their grey-and-alpha images (whose grey
/// is white throughout). The software driver keeps textures in the process's own memory, where the
/// letters of every size drawn came to about 11 MiB.
/// </summary>
public static unsafe partial class AlphaTexture
{
    private const int glTexture2D = 0x0DE1;
    private const int glTextureSwizzleRgba = 0x8E46;
    private const int glOne = 1;
    private const int glRed = 0x1903;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static partial void TextureParameters(int target, int name, int* values);

    /// <summary>
    /// The image's alpha as a one-channel texture; null when the image is not grey and alpha, when the
    /// swizzle cannot be set here (off Linux's libGL), or when the card refused it.
    /// </summary>
    public static Texture2D? FromGrayAlpha(Image image)
    {
        if (!OperatingSystem.IsLinux() || image.Format != PixelFormat.UncompressedGrayAlpha || image.Data == null || image.Mipmaps != 1)
            return null;
        var pixels = image.Width * image.Height;
        var alpha = (byte*)NativeMemory.Alloc((nuint)pixels);
        try
        {
            var from = (byte*)image.Data;
            for (var i = 0; i < pixels; i++)
                alpha[i] = from[2 * i + 1];
            var id = Rlgl.LoadTexture(alpha, image.Width, image.Height, PixelFormat.UncompressedGrayscale, 1);
            if (id == 0)
                return null;
            try
            {
                var swizzle = stackalloc int[] { glOne, glOne, glOne, glRed };
                BindTexture(glTexture2D, id);
                TextureParameters(glTexture2D, glTextureSwizzleRgba, swizzle);
                BindTexture(glTexture2D, 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Rlgl.UnloadTexture(id);
                return null;
            }
            return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        finally
        {
            NativeMemory.Free(alpha);
        }
    }
}
