using System.Text;
using Ridevale.Platform.Storage;

namespace Ridevale.Platform.Services;

/// <summary>One text file the game may write and read back, at a place the host chose.</summary>
public interface ITextFile
{
    /// <summary>Where it is, as the player is told.</summary>
    string Location { get; }

    /// <summary>Null when there is no such file yet.</summary>
    /// <exception cref="IOException">It is there but cannot be read.</exception>
    string? Read();

    /// <summary>Replaces the file whole: a reader finds the old text or the new, never a mix.</summary>
    /// <exception cref="IOException">It cannot be written; the old file is as it was.</exception>
    void Write(string text);
}

/// <summary>A file on the disk.</summary>
public sealed class DiskTextFile : ITextFile
{
    /// <summary>The longest file read: far more than any text the game writes.</summary>
    public const int MaxBytes = InputFile.MaxBytes;

    private readonly string path;

    /// <param name="home">The user's home folder, shown as "~" in <see cref="Location"/>; none when null.</param>
    public DiskTextFile(string path, string? home = null)
    {
        this.path = Path.GetFullPath(path);
        var prefix = string.IsNullOrEmpty(home) ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)) + Path.DirectorySeparatorChar;
        Location = prefix is not null && this.path.StartsWith(prefix, StringComparison.Ordinal) ? "~" + Path.DirectorySeparatorChar + this.path[prefix.Length..] : this.path;
    }

    /// <summary>The full path, or from "~/" when it lies in the home folder given.</summary>
    public string Location { get; }

    public string? Read()
    {
        try
        {
            return InputFile.ReadText(path, MaxBytes, Location);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public void Write(string text)
    {
        var fresh = path + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Whatever was left at the fresh copy's name goes (a link, not what it points to), and the copy
            // is created anew, so the write never follows a link into another file.
            File.Delete(fresh);
            using (var stream = new FileStream(fresh, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(fresh, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(fresh);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing reads the half-written copy; the next write replaces it.
            }
            throw new IOException($"{Location} cannot be written: {e.Message}", e);
        }
    }
}

/// <summary>A file held in memory, for headless runs and tests.</summary>
public sealed class InMemoryTextFile(string location) : ITextFile
{
    public string Location { get; } = location;

    public string? Text { get; set; }

    public string? Read() => Text;

    public void Write(string text) => Text = text;
}
