namespace Ridevale.Desktop.Window;

/// <summary>
/// Saves a screenshot under a temporary name beside its target, then moves it into place: a failure
/// leaves no half-written file, and no other folder (the working one least of all) needs to be writable.
/// </summary>
public static class ScreenshotFile
{
    /// <param name="export">Writes the picture as a PNG to the path it is given; false when it could not.</param>
    /// <returns>Null when saved; otherwise one line saying why not.</returns>
    public static string? Save(string path, Func<string, bool> export)
    {
        string target;
        try
        {
            target = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"Cannot save the screenshot to {path}: {e.Message}";
        }
        var folder = Path.GetDirectoryName(target) ?? target;
        // Hidden and ending in .png: the exporter picks the format from the extension.
        var temporary = Path.Combine(folder, $".{Path.GetFileName(target)}.{Environment.ProcessId}.tmp.png");
        try
        {
            Directory.CreateDirectory(folder);
            if (!export(temporary))
                return $"Cannot save the screenshot to {path}: the picture could not be written in {folder}";
            File.Move(temporary, target, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Cannot save the screenshot to {path}: {e.Message}";
        }
        finally
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing was written there, or the folder refuses even that.
            }
        }
    }
}
