/*
 * Drives ScreenshotFile.Save with a callback in place of the exporter: it receives a temporary
 * path, writes bytes there and returns whether it succeeded. Save returns null when the picture is
 * in place and a one-line reason when it is not. The tests then look at the files on disk, to see
 * that the picture arrived or that a failure changed nothing.
 */
using Ridevale.Desktop.Window;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Desktop;

/// <summary>
/// The screenshot is written beside its target and moved into place; the window's exporter is replaced
/// by one that writes bytes or fails, and the real one runs in CI's window smoke test.
/// </summary>
public class ScreenshotFileTests
{
    private static readonly byte[] picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];

    [Fact]
    public void The_picture_is_written_in_the_target_folder_and_moved_over_an_older_one()
    {
        using var folder = new TempFolder();
        var target = folder.File(Path.Combine("shots", "city.png"));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "older");
        string? writtenAt = null;

        var problem = ScreenshotFile.Save(target, temporary =>
        {
            writtenAt = temporary;
            File.WriteAllBytes(temporary, picture);
            return true;
        });

        Assert.Null(problem);
        // A temporary in the same folder keeps the move within one file system.
        Assert.Equal(Path.GetDirectoryName(target), Path.GetDirectoryName(writtenAt));
        Assert.EndsWith(".png", writtenAt);
        Assert.Equal(picture, File.ReadAllBytes(target));
        // The target alone is left, so the temporary is gone.
        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    [Fact]
    public void A_missing_target_folder_is_created()
    {
        using var folder = new TempFolder();
        var target = folder.File(Path.Combine("new", "deeper", "city.png"));
        Assert.Null(ScreenshotFile.Save(target, temporary => { File.WriteAllBytes(temporary, picture); return true; }));
        Assert.Equal(picture, File.ReadAllBytes(target));
    }

    public static TheoryData<string, bool, string> Failures => new()
    {
        // The exporter wrote half a file and gave up.
        { "city.png", false, "the picture could not be written in" },
        // The target's folder is a file: nothing can be written there.
        { Path.Combine("taken", "city.png"), true, "Cannot save the screenshot to" },
    };

    /// <summary>
    /// The second case has a working exporter, so its failure can come only from the folder. The
    /// file "taken" exists in both cases and is part of the listing made before the save.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_save_says_why_and_leaves_no_file_behind(string name, bool exportWorks, string reason)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("taken"), "a file, not a folder");
        var before = Directory.GetFileSystemEntries(folder.FullPath).Order().ToList();
        // The working folder is watched too, since a temporary with a bare file name would end up
        // there. The listings are sorted because their order is not guaranteed.
        var workingBefore = Directory.GetFileSystemEntries(Directory.GetCurrentDirectory()).Order().ToList();

        var problem = ScreenshotFile.Save(folder.File(name), temporary =>
        {
            // Three of the seven bytes: a half-written file that must be gone again once the
            // export reports failure.
            File.WriteAllBytes(temporary, picture[..3]);
            return exportWorks;
        });

        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder.FullPath).Order());
        Assert.Equal(workingBefore, Directory.GetFileSystemEntries(Directory.GetCurrentDirectory()).Order());
    }
}
