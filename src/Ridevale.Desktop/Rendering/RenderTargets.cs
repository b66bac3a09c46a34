using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Rendering;

/// <summary>
/// Letting go of render targets so the memory really goes. The software driver keeps the images of the
/// last framebuffer drawn into until another one is drawn into, even once the target is unloaded: the
/// window icon's 1024-pixel target held about 8 MiB of colour and depth for the whole session. Clearing
/// a target of one pixel in its place makes the driver drop them; a clear builds no shaders.
/// </summary>
public static class RenderTargets
{
    /// <summary>Unloads the target, its depth buffer too, and makes the driver let go of their images.</summary>
    public static void Unload(RenderTexture2D target)
    {
        UnloadRenderTexture(target);
        LetGo();
    }

    /// <summary>
    /// Unloads the target's framebuffer and depth buffer but keeps the colour texture it drew into, for
    /// drawing from, and makes the driver let go of the depth buffer's image.
    /// </summary>
    public static void KeepTexture(RenderTexture2D target)
    {
        Rlgl.UnloadFramebuffer(target.Id);
        LetGo();
    }

    private static void LetGo()
    {
        var stand = LoadRenderTexture(1, 1);
        if (stand.Id == 0)
            return;
        BeginTextureMode(stand);
        ClearBackground(new Color(0, 0, 0, 0));
        EndTextureMode();
        UnloadRenderTexture(stand);
    }
}
