/*
 * Checks how PicturesFolder picks the folder for pictures, names a new file in it and shortens a
 * path for display. Resolve is given its environment as a lookup function and its home as a path,
 * so each case supplies its own settings without touching the variables of the test process. Files
 * it reads are written first, into temporary folders that go when the test ends.
 */
using Ridevale.Desktop.Window;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Desktop;

/// <summary>Where F12's pictures go, from the environment and the desktop's user-dirs file, in a home folder of the test's own.</summary>
public sealed class PicturesFolderTests
{
    /// <summary>The variable (null for unset; "{home}" stands for the home folder), the user-dirs file's text (null for none), the expected folder under home.</summary>
    public static TheoryData<string, string?, string?, string> Cases => new()
    {
        { "the variable wins over the file", "{home}/Bilder", "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n", "Bilder/Ridevale" },
        { "the file, with $HOME", null, "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Fotos\"\n", "Fotos/Ridevale" },
        { "the file, with an absolute folder", null, "XDG_PICTURES_DIR=\"{home}/shots\"\n", "shots/Ridevale" },
        { "the file's commented line is no setting", null, "#XDG_PICTURES_DIR=\"$HOME/Old\"\n", "Pictures/Ridevale" },
        { "the file sets it to home: switched off", null, "XDG_PICTURES_DIR=\"$HOME/\"\n", "Pictures/Ridevale" },
        { "a relative variable is ignored", "Bilder", null, "Pictures/Ridevale" },
        { "an empty variable is ignored", "", "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n", "Fotos/Ridevale" },
        { "neither", null, null, "Pictures/Ridevale" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pictures_go_to_the_players_pictures_folder(string why, string? variable, string? userDirs, string expected)
    {
        using var home = new TempFolder();
        var config = Path.Combine(home.FullPath, ".config");
        if (userDirs is not null)
        {
            Directory.CreateDirectory(config);
            // Only {home} is filled in here, as the temporary path is not known until the run;
            // $HOME stays in the text for Resolve to expand.
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs.Replace("{home}", home.FullPath));
        }
        // Any name missing from the dictionary also gives null, so XDG_CONFIG_HOME counts as unset
        // and the file is looked for under .config in the home folder.
        var environment = new Dictionary<string, string?> { [PicturesFolder.Variable] = variable?.Replace("{home}", home.FullPath) };

        var folder = PicturesFolder.Resolve(name => environment.GetValueOrDefault(name), home.FullPath);

        Assert.True(Path.Combine(home.FullPath, expected) == folder, $"{why}: {folder}");
    }

    [Fact]
    public void The_user_dirs_file_is_read_from_the_desktops_configuration_folder_when_one_is_set()
    {
        using var home = new TempFolder();
        using var config = new TempFolder();
        File.WriteAllText(Path.Combine(config.FullPath, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n");
        // Only the configuration folder is answered for. $HOME inside the file must still mean the
        // home folder passed in, not the folder the file was found in.
        var folder = PicturesFolder.Resolve(name => name == "XDG_CONFIG_HOME" ? config.FullPath : null, home.FullPath);
        Assert.Equal(Path.Combine(home.FullPath, "Fotos", "Ridevale"), folder);
    }

    [Fact]
    public void A_second_picture_in_the_same_second_gets_a_name_of_its_own()
    {
        using var folder = new TempFolder();
        var at = new DateTime(2027, 1, 3, 9, 5, 7);
        var first = PicturesFolder.NewPicturePath(folder.FullPath, at);
        Assert.Equal(Path.Combine(folder.FullPath, "ridevale-2027-01-03-090507.png"), first);
        // With a file at the first path, asking again for the same second must give the name
        // ending in -2.
        File.WriteAllText(first, "taken");
        Assert.Equal(Path.Combine(folder.FullPath, "ridevale-2027-01-03-090507-2.png"), PicturesFolder.NewPicturePath(folder.FullPath, at));
    }

    /// <summary>
    /// A slash after the home folder makes no difference, and the match must end at a whole folder
    /// name: /home/anna begins with /home/ann but is another home, so its path stays as it is.
    /// </summary>
    [Theory]
    [InlineData("/home/ann", "/home/ann/Pictures/Ridevale/a.png", "~/Pictures/Ridevale/a.png")]
    [InlineData("/home/ann/", "/home/ann/Pictures/a.png", "~/Pictures/a.png")]
    [InlineData("/home/ann", "/home/anna/Pictures/a.png", "/home/anna/Pictures/a.png")]
    [InlineData("/home/ann", "/media/shots/a.png", "/media/shots/a.png")]
    public void The_toast_shortens_the_home_folder_to_a_tilde(string home, string path, string shown) =>
        Assert.Equal(shown, PicturesFolder.ForPlayer(path, home));
}
