/*
 * Puts a named pipe or a character device in the place of one content file inside a temporary copy
 * of the content, then loads that copy and expects a ContentException. Cases pairs each listed
 * file with both kinds, and the theory compares the error's file name and its whole message.
 */
using Ridevale.Game.Content;
using Ridevale.Game.Rewards;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Content;

/// <summary>A content file that is not a regular file stops the start with its name, instead of hanging it or filling the memory.</summary>
public sealed class ContentFileKindTests
{
    private static readonly string[] files =
    [
        ContentLoader.BuildingsFile, ContentLoader.CarsFile, ContentLoader.QuestsFile, ContentLoader.CityFile,
        RouteLoader.RoutesFile, SpinnerLoader.SpinnerFile, GiftLoader.GiftsFile, AppConfig.AppFile,
    ];

    public static TheoryData<string, OddFile, string> Cases()
    {
        var data = new TheoryData<string, OddFile, string>();
        foreach (var file in files)
        {
            data.Add(file, OddFile.NamedPipe, "a named pipe");
            data.Add(file, OddFile.DevZero, "a character device");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_content_file_refuses_a_pipe_or_a_device_naming_the_file(string file, OddFile kind, string named)
    {
        using var content = new ContentCopy();
        var path = Path.Combine(content.Directory, file);
        OddFiles.Make(kind, path, "", 0, fixedName: true);

        // Opening a pipe that has no writer blocks, so the guard is told the path when the odd
        // file is a pipe.
        var e = OddFiles.Guarded(kind == OddFile.NamedPipe ? path : null, () => Assert.Throws<ContentException>(() =>
        {
            // AppConfig.Load reads the app file; ContentLoader.Load has to report the rest, route,
            // spinner and gift files included.
            if (file == AppConfig.AppFile)
                AppConfig.Load(content.Directory);
            else
                ContentLoader.Load(content.Directory);
        }));

        Assert.Equal(file, e.File);
        Assert.Equal($"{file}: cannot be read: {path} is {named}, not a regular file.", e.Message);
    }
}
