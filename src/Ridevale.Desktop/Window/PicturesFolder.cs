namespace Ridevale.Desktop.Window;

/// <summary>
/// Where F12 puts its pictures: a Ridevale folder in the player's pictures folder. That folder is
/// XDG_PICTURES_DIR from the environment, else the one named in the user-dirs.dirs file of the desktop's
/// configuration folder, else ~/Pictures.
/// </summary>
public static class PicturesFolder
{
    public const string SubFolder = "Ridevale";
    public const string Variable = "XDG_PICTURES_DIR";
    private const string userDirsFile = "user-dirs.dirs";

    /// <summary>The folder the pictures go to (not made here).</summary>
    public static string Resolve(Func<string, string?> environment, string home)
    {
        var pictures = Absolute(environment(Variable))
            ?? FromUserDirs(environment, home)
            ?? Path.Combine(home, "Pictures");
        return Path.Combine(pictures, SubFolder);
    }

    /// <summary>A new file name in the folder for a picture taken at the given local time; never one already there.</summary>
    public static string NewPicturePath(string folder, DateTime localTime)
    {
        var stem = $"ridevale-{localTime:yyyy-MM-dd-HHmmss}";
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    /// <summary>The path as a player reads it: under the home folder it starts with "~".</summary>
    public static string ForPlayer(string path, string home)
    {
        var prefix = Path.TrimEndingDirectorySeparator(home) + Path.DirectorySeparatorChar;
        return home.Length > 0 && path.StartsWith(prefix, StringComparison.Ordinal) ? "~" + path[(prefix.Length - 1)..] : path;
    }

    // The file holds shell-style lines such as XDG_PICTURES_DIR="$HOME/Pictures"; a folder set to the home
    // folder itself means the player switched it off.
    private static string? FromUserDirs(Func<string, string?> environment, string home)
    {
        var config = Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        var file = Path.Combine(config, userDirsFile);
        string[] lines;
        try
        {
            if (!File.Exists(file))
                return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(Variable + "=", StringComparison.Ordinal))
                continue;
            var value = line[(Variable.Length + 1)..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
                value = home + value["$HOME".Length..];
            // The last line wins, as it would in the shell.
            found = Absolute(value);
        }
        if (found is not null && Path.TrimEndingDirectorySeparator(found) == Path.TrimEndingDirectorySeparator(home))
            return null;
        return found;
    }

    private static string? Absolute(string? value) =>
        string.IsNullOrWhiteSpace(value) || !Path.IsPathRooted(value) ? null : value;
}
