namespace Ridevale.Desktop.Window;

/// <summary>Where the window keeps its store.</summary>
public static class DataFolder
{
    public const string StoreFileName = Simulation.SimulationOptions.StoreFileName;

    /// <summary>
    /// DIR/ridevale.db for <c>--data-dir DIR</c>; otherwise the XDG data home's ridevale folder:
    /// $XDG_DATA_HOME/ridevale (an absolute path only, as the XDG rules say), else ~/.local/share/ridevale.
    /// </summary>
    public static string StorePath(string? dataDirectory, Func<string, string?> environment, string homeDirectory)
    {
        if (!string.IsNullOrEmpty(dataDirectory))
            return Path.Combine(Path.GetFullPath(dataDirectory), StoreFileName);
        var xdg = environment("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(homeDirectory, ".local", "share");
        return Path.Combine(dataHome, "ridevale", StoreFileName);
    }

    public static string StorePath(string? dataDirectory) =>
        StorePath(dataDirectory, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
}
