using Ridevale.Game.Rewards;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Window;

/// <summary>
/// F12 saves a picture of the window into the player's pictures folder and says where in a toast.
/// Raylib has its own F12 picture, written into the working folder, and no switch to turn it off: it
/// checks for a press of the key as the frame ends. So just before that check the key is reported to
/// raylib as held down, and a held key is never a new press; the game reads F12 from raylib's queue of
/// pressed keys, which a real press still reaches.
/// </summary>
public static class PictureKey
{
    // Raylib's event type for a key going down.
    private const uint keyDownEvent = 2;

    /// <summary>Call each frame just before EndDrawing.</summary>
    public static unsafe void KeepRaylibsPictureOff()
    {
        var held = new AutomationEvent { Type = keyDownEvent };
        held.Params[0] = (int)KeyboardKey.F12;
        PlayAutomationEvent(held);
    }

    /// <summary>Saves what the window shows now (call after EndDrawing, so the interface is in it) and shows a toast naming the file.</summary>
    public static void SavePicture(Application application)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folder = PicturesFolder.Resolve(Environment.GetEnvironmentVariable, home);
        string? problem;
        var path = "";
        try
        {
            Directory.CreateDirectory(folder);
            path = PicturesFolder.NewPicturePath(folder, application.Services.WallClock.UtcNow.ToLocalTime());
            problem = ScreenshotFile.Save(path, temporary =>
            {
                var image = LoadImageFromScreen();
                try
                {
                    return ExportImage(image, temporary);
                }
                finally
                {
                    UnloadImage(image);
                }
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Cannot save the picture in {folder}: {e.Message}";
        }
        if (problem is null)
        {
            Log.Info($"Saved the picture {path}");
            ToastUIScript.Instance?.ShowToast($"Picture saved: {PicturesFolder.ForPlayer(path, home)}");
        }
        else
        {
            Log.Warning(problem);
            ToastUIScript.Instance?.ShowToast("The picture could not be saved.");
        }
    }
}
