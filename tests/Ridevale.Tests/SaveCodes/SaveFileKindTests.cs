/*
 * Gives SaveCommand paths that are pipes, devices, folders, links or oversized files and checks
 * that it refuses them with one exact line, or handles the permitted ones. Each test writes a
 * filled store into a `data` subfolder, makes the odd file beside it with OddFiles, runs the
 * command through Run and compares the state before and after. Import and export differ on links:
 * import reads through a link to a good file, while export will not replace a link.
 */
using Ridevale.Desktop.Storage;
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;
using static Ridevale.Tests.SaveCodes.LateGameSave;

namespace Ridevale.Tests.SaveCodes;

/// <summary>"save import" and "save export" given what is not a regular file: one line, exit 1, nothing changed.</summary>
public sealed class SaveFileKindTests : IDisposable
{
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304 bytes, the 4 MB named in the refusal. OddFiles.Make gets it as
    /// the limit for the oversized file.
    /// </summary>
    private const int limitBytes = 4 << 20;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The store has a folder of its own, so snapshots of it leave out the code files and odd files
    /// made beside it.
    /// </summary>
    private string Data => Path.Combine(folder.FullPath, "data");

    private void WriteStore()
    {
        Directory.CreateDirectory(Data);
        using var store = SqliteKeyValueStore.Open(Path.Combine(Data, "ridevale.db"), options: new SqliteStoreOptions { Backups = false });
        Fill(store);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
    }

    private Dictionary<string, byte[]> StoreFiles() =>
        Directory.GetFiles(Data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    /// <summary>
    /// Opening a named pipe can block until the other end is opened, so the call goes through
    /// OddFiles.Guarded, which gets the pipe's path, or null if none is involved. Input is empty
    /// and not a terminal, so nothing can be confirmed by typing.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(string? pipe, params string[] args) => OddFiles.Guarded(pipe, () =>
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = SaveCommand.Run(args, new StringReader(""), false, output, errors);
        return (code, output.ToString(), errors.ToString());
    });

    /// <summary>
    /// {0} stands for the path, filled in by the test. An empty line means that no error text is
    /// expected.
    /// </summary>
    public static TheoryData<OddFile, int, string> Imports => new()
    {
        { OddFile.NamedPipe, SaveCommand.ExitFailed, "save import: {0} is a named pipe, not a regular file. Nothing was changed." },
        { OddFile.DevZero, SaveCommand.ExitFailed, "save import: {0} is a character device, not a regular file. Nothing was changed." },
        { OddFile.Folder, SaveCommand.ExitFailed, "save import: {0} is a folder, not a regular file. Nothing was changed." },
        { OddFile.OverLimit, SaveCommand.ExitFailed, "save import: {0} is larger than 4 MB, the most the game reads of it. Nothing was changed." },
        { OddFile.LinkToGood, SaveCommand.ExitOk, "" },
    };

    [Theory]
    [MemberData(nameof(Imports))]
    public void An_import_refuses_what_is_not_a_regular_file_with_one_line_and_leaves_the_store(OddFile kind, int exit, string line)
    {
        WriteStore();
        var before = StoreFiles();
        var file = OddFiles.Make(kind, folder.File("code.txt"), Code.Value, limitBytes);

        var (code, output, errors) = Run(kind == OddFile.NamedPipe ? file : null, "import", file, "--data-dir", Data, "--yes");

        // The whole error text is compared, not a part of it, so a second line would fail the
        // test. The newline is added just for the refusals, as a success must print nothing there.
        Assert.Equal((exit, line.Length == 0 ? "" : string.Format(line, file) + "\n"), (code, errors.ReplaceLineEndings("\n")));
        if (exit == SaveCommand.ExitOk)
        {
            Assert.Contains("Imported into", output);
            return;
        }
        Assert.Empty(output);
        // Compares names and contents, so a file that was added, removed or changed in the store's
        // folder fails the test.
        Assert.Equal(before, StoreFiles());
    }

    public static TheoryData<string, string> ExportTargets()
    {
        var data = new TheoryData<string, string>
        {
            { "a link to another file", "a symbolic link" },
            { "a named pipe", "a named pipe" },
            { "a folder", "a folder" },
        };
        // Only root may make a device node; The_null_device_is_never_replaced holds devices for everyone.
        if (Environment.IsPrivilegedProcess)
            data.Add("a device node", "a character device");
        return data;
    }

    [Theory]
    [MemberData(nameof(ExportTargets))]
    public void An_export_refuses_to_replace_what_is_not_a_regular_file(string what, string named)
    {
        WriteStore();
        var file = folder.File("code.txt");
        var other = folder.File("other.txt");
        File.WriteAllText(other, "the player's notes");
        // Each branch puts its odd file at the export path. The link points to a file with known
        // text, which would show if the export wrote through it.
        switch (what)
        {
            case "a link to another file":
                File.CreateSymbolicLink(file, other);
                break;
            case "a named pipe":
                OddFiles.Make(OddFile.NamedPipe, file, "", 0);
                break;
            case "a folder":
                Directory.CreateDirectory(file);
                break;
            default:
                // A node of the null device in our own folder, so a command that replaces it harms nothing.
                Assert.True(OddFiles.MakeDevice(file));
                break;
        }
        // Kind and listing are taken after the odd file is made and before the command runs. The
        // listing also gives away a temporary file left behind by a refused export.
        var kind = OddFiles.Kind(file);
        var before = Directory.GetFileSystemEntries(folder.FullPath).Order().ToList();

        var (code, output, errors) = Run(null, "export", file, "--data-dir", Data);

        Assert.Equal((SaveCommand.ExitFailed, $"save export: {file} is {named}, not a regular file; name a file to write or replace. Nothing was changed.\n"),
            (code, errors.ReplaceLineEndings("\n")));
        Assert.Empty(output);
        Assert.Equal(kind, OddFiles.Kind(file));
        Assert.Equal("the player's notes", File.ReadAllText(other));
        Assert.Equal(before, Directory.GetFileSystemEntries(folder.FullPath).Order().ToList());
    }

    [Fact]
    public void An_export_replaces_a_regular_file_whole()
    {
        WriteStore();
        var file = folder.File("code.txt");
        // The old content is more than 20,000 characters long, so writing over its start without
        // cutting the rest would leave a tail of x that spoils the code.
        File.WriteAllText(file, "an older code that is much longer than nothing" + new string('x', 20_000));

        var (code, _, errors) = Run(null, "export", file, "--data-dir", Data);

        Assert.Equal((SaveCommand.ExitOk, ""), (code, errors));
        Assert.Equal("regular file", OddFiles.Kind(file));
        // The export ends the file with a newline, which is taken off before decoding.
        var written = File.ReadAllText(file).TrimEnd('\n');
        Assert.Equal(SaveCode.Decode(Code.Value, Real).Summary(), SaveCode.Decode(written, Real).Summary());
    }

    [Fact]
    public void A_link_left_where_the_fresh_copy_is_written_is_not_followed()
    {
        WriteStore();
        var file = folder.File("code.txt");
        var victim = folder.File("victim.txt");
        File.WriteAllText(victim, "someone else's file");
        // The export first writes to the target's name plus .new, so a link waiting there would
        // lead a careless write into the victim file.
        File.CreateSymbolicLink(file + ".new", victim);

        var (code, _, errors) = Run(null, "export", file, "--data-dir", Data);

        Assert.Equal((SaveCommand.ExitOk, ""), (code, errors));
        Assert.Equal("someone else's file", File.ReadAllText(victim));
        Assert.Equal("regular file", OddFiles.Kind(file));
        // File.Exists follows links, so it is true for a link whose target exists, and the second
        // half then accepts the link. What fails is a regular file left at the .new path; nothing
        // there or the old link both pass.
        Assert.False(File.Exists(file + ".new") || new FileInfo(file + ".new").LinkTarget is not null);
        Assert.Equal(SaveCode.Decode(Code.Value, Real).Summary(), SaveCode.Decode(File.ReadAllText(file).TrimEnd('\n'), Real).Summary());
    }

    [Fact]
    public void The_null_device_is_never_replaced()
    {
        WriteStore();
        // Guard: the real device is named only once the refusal is seen on harmless stand-ins, so this
        // test fails on a build that would replace it, without touching it.
        var pipe = OddFiles.Make(OddFile.NamedPipe, folder.File("pipe"), "", 0);
        var node = folder.File("null");
        foreach (var standIn in OddFiles.MakeDevice(node) ? new[] { pipe, node } : [pipe])
        {
            var kind = OddFiles.Kind(standIn);
            var guard = Run(null, "export", standIn, "--data-dir", Data);
            // A failure here throws, so the run on the real device below is not reached.
            Assert.True(guard.Code == SaveCommand.ExitFailed && OddFiles.Kind(standIn) == kind,
                $"save export replaced {standIn} ({kind}), so it is not run against /dev/null: exit {guard.Code}, {guard.Errors}");
        }

        var (code, output, errors) = Run(null, "export", "/dev/null", "--data-dir", Data);

        Assert.Equal((SaveCommand.ExitFailed, "save export: /dev/null is a character device, not a regular file; name a file to write or replace. Nothing was changed.\n"),
            (code, errors.ReplaceLineEndings("\n")));
        Assert.Empty(output);
        // OddFiles.Kind has its own wording for the type, which is why it differs from "character
        // device" in the command's message.
        Assert.Equal("character special file", OddFiles.Kind("/dev/null"));
        Assert.False(File.Exists("/dev/null.new"));
    }
}
