/*
 * Runs the import-buildings command in process against a temporary copy of the content and checks
 * its exit code, its two text streams and what is left on disk. Sheet turns the copy's own
 * buildings file into a valid export, which each test uses as it is or spoils in one way. Run
 * captures the output, and RunGuarded does the same under OddFiles.Guarded for files that could
 * block a read. Refusals must leave the buildings file as it was, so the tests read it before the
 * command and compare afterwards.
 */
using System.Text.Json.Nodes;
using Ridevale.Desktop.Content;
using Ridevale.Game.Content;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Content;

public class ImportBuildingsTests
{
    /// <summary>A sheet export of the shipped buildings, as the designers' tool writes it.</summary>
    private static JsonObject Sheet(ContentCopy content)
    {
        // Built from the copy's current buildings, so the record count and values match what the
        // import is checked against. Several fields change name on the way, such as
        // unlockOrderIndex to unlockOrder and carBoostRate to boostCarRate.
        var records = new JsonArray();
        foreach (var b in JsonNode.Parse(content.Read(ContentLoader.BuildingsFile))!.AsArray())
        {
            // A JsonNode can have only one parent, so each value is cloned before it joins the new
            // record; adding the original node would throw. A building without rewardDiamond gets
            // a null there, while the other fields must exist.
            records.Add(new JsonObject
            {
                ["name"] = b!["buildingName"]!.DeepClone(),
                ["unlockOrder"] = b["unlockOrderIndex"]!.DeepClone(),
                ["baseProductionRate"] = b["baseProductionRate"]!.DeepClone(),
                ["boostCarRate"] = b["carBoostRate"]!.DeepClone(),
                ["basePrice"] = b["basePrice"]!.DeepClone(),
                ["carUpgradeFactor"] = b["carUpgradeFactor"]!.DeepClone(),
                ["collectInterval"] = b["collectInterval"]!.DeepClone(),
                ["unlockCarIndex"] = 0,
                ["rewardDiamond"] = b["rewardDiamond"]?.DeepClone(),
                ["boostBuildingRate"] = b["listBuildingBoostRate"]!.DeepClone(),
                ["upgradeBuildingPrice"] = b["listBuildingUpgradePrice"]!.DeepClone(),
            });
        }
        return new JsonObject { ["buildingDatas"] = records };
    }

    private static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = ImportBuildingsCommand.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_good_sheet_replaces_the_buildings_and_the_game_loads_them()
    {
        using var content = new ContentCopy();
        var sheet = Sheet(content);
        // Only record 1 is changed, to values that can be recognised after loading. The manager's
        // name is not in the sheet, so finding it afterwards shows that the import merges into the
        // old building.
        sheet["buildingDatas"]![1]!["name"] = "Corner Bakery";
        sheet["buildingDatas"]![1]!["basePrice"] = "12345";
        var file = Path.Combine(content.Directory, "sheet.txt");
        File.WriteAllText(file, sheet.ToJsonString());

        var (code, output, errors) = Run(file, "--content", content.Directory);

        Assert.Equal(ImportBuildingsCommand.ExitOk, code);
        Assert.Empty(errors);
        Assert.Contains("Imported", output);
        var loaded = ContentLoader.Load(content.Directory);
        Assert.Equal("Corner Bakery", loaded.Buildings[1].buildingName);
        Assert.Equal("12345", loaded.Buildings[1].basePrice);
        // What the sheet does not carry stays.
        Assert.Equal("Ben Crumbly", loaded.Buildings[1].managerName);
        // No .import file may stay beside the buildings file after a successful run.
        Assert.False(File.Exists(Path.Combine(content.Directory, ContentLoader.BuildingsFile + ".import")));
    }

    /// <summary>
    /// Each row names a fault, which the test turns into sheet text, and a piece of the expected
    /// error. A new fault needs its own case there, or the sheet stays good and the refusal never
    /// comes.
    /// </summary>
    public static TheoryData<string, string> BadSheets => new()
    {
        { "not JSON", "sheet.json: not valid JSON" },
        { "no list", "must be an object with a \"buildingDatas\" list" },
        { "too few", "has 3 building records" },
        { "price in letters", "basePrice" },
        { "zero interval", "collectInterval" },
        { "unknown field", "unknown field \"colour\"" },
    };

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_sheet_that_fails_the_checks_is_refused_and_nothing_is_written(string fault, string reason)
    {
        using var content = new ContentCopy();
        var before = content.Read(ContentLoader.BuildingsFile);
        var sheet = Sheet(content);
        var records = sheet["buildingDatas"]!.AsArray();
        // The first three faults replace the whole text. The others give null here and spoil one
        // field of an otherwise good sheet below.
        var text = fault switch
        {
            "not JSON" => "{\"buildingDatas\": [",
            "no list" => "{\"buildings\": []}",
            "too few" => new JsonObject { ["buildingDatas"] = new JsonArray(records[0]!.DeepClone(), records[1]!.DeepClone(), records[2]!.DeepClone()) }.ToJsonString(),
            _ => null,
        };
        if (text is null)
        {
            // The record is still part of the sheet's tree, so an edit here shows when the sheet
            // is serialised. Index 4 needs at least five buildings in the content.
            var record = records[4]!.AsObject();
            switch (fault)
            {
                case "price in letters": record["basePrice"] = "lots"; break;
                case "zero interval": record["collectInterval"] = 0; break;
                case "unknown field": record["colour"] = "red"; break;
            }
            text = sheet.ToJsonString();
        }
        var file = Path.Combine(content.Directory, "sheet.json");
        File.WriteAllText(file, text);

        var (code, _, errors) = Run(file, "--content", content.Directory);

        Assert.Equal(ImportBuildingsCommand.ExitRefused, code);
        Assert.Contains("nothing was written", errors);
        Assert.Contains(reason, errors);
        Assert.Equal(before, content.Read(ContentLoader.BuildingsFile));
    }

    private static (int code, string output, string errors) RunGuarded(string? pipe, params string[] args) => OddFiles.Guarded(pipe, () => Run(args));

    /// <summary>
    /// The {0} in a line is filled with the sheet's path. An empty line means that nothing may be
    /// written to the error stream, as for a link to a good sheet.
    /// </summary>
    public static TheoryData<OddFile, int, string> SheetFiles => new()
    {
        { OddFile.NamedPipe, ImportBuildingsCommand.ExitRefused, "import-buildings: {0} is a named pipe, not a regular file. Nothing was written." },
        { OddFile.DevZero, ImportBuildingsCommand.ExitRefused, "import-buildings: {0} is a character device, not a regular file. Nothing was written." },
        { OddFile.Folder, ImportBuildingsCommand.ExitRefused, "import-buildings: {0} is a folder, not a regular file. Nothing was written." },
        { OddFile.OverLimit, ImportBuildingsCommand.ExitRefused, "import-buildings: {0} is larger than 4 MB, the most the game reads of it. Nothing was written." },
        { OddFile.LinkToGood, ImportBuildingsCommand.ExitOk, "" },
    };

    [Theory]
    [MemberData(nameof(SheetFiles))]
    public void A_sheet_that_is_not_a_regular_file_is_refused_with_one_line(OddFile kind, int exit, string line)
    {
        using var content = new ContentCopy();
        using var elsewhere = new TempFolder();
        var before = content.Read(ContentLoader.BuildingsFile);
        // The sheet lies outside the content folder. The limit 4 << 20 is 4,194,304 bytes, the 4
        // MB named in the expected message.
        var file = OddFiles.Make(kind, elsewhere.File("sheet.json"), Sheet(content).ToJsonString(), 4 << 20);

        var (code, output, errors) = RunGuarded(kind == OddFile.NamedPipe ? file : null, file, "--content", content.Directory);

        // Exit code and error text are compared as one pair, so a failure shows both. The text
        // must match in full, including its single closing newline, whatever the platform's line
        // ending.
        Assert.Equal((exit, line.Length == 0 ? "" : string.Format(line, file) + "\n"), (code, errors.ReplaceLineEndings("\n")));
        if (exit == ImportBuildingsCommand.ExitOk)
        {
            Assert.Contains("Imported", output);
            return;
        }
        Assert.Empty(output);
        Assert.Equal(before, content.Read(ContentLoader.BuildingsFile));
    }

    // buildings.json is read as the base of the new file; every content file is read again for the check.
    public static TheoryData<string, OddFile, int, string> ContentFiles => new()
    {
        { ContentLoader.BuildingsFile, OddFile.NamedPipe, ImportBuildingsCommand.ExitRefused, "a named pipe" },
        { ContentLoader.BuildingsFile, OddFile.DevZero, ImportBuildingsCommand.ExitRefused, "a character device" },
        { ContentLoader.BuildingsFile, OddFile.Folder, ImportBuildingsCommand.ExitRefused, "a folder" },
        { ContentLoader.QuestsFile, OddFile.NamedPipe, ImportBuildingsCommand.ExitRefused, "a named pipe" },
        { ContentLoader.QuestsFile, OddFile.DevZero, ImportBuildingsCommand.ExitRefused, "a character device" },
        { ContentLoader.QuestsFile, OddFile.LinkToGood, ImportBuildingsCommand.ExitOk, "" },
    };

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void A_content_file_that_is_not_a_regular_file_is_named_and_nothing_is_written(string name, OddFile kind, int exit, string named)
    {
        using var content = new ContentCopy();
        using var elsewhere = new TempFolder();
        var sheet = elsewhere.File("sheet.json");
        File.WriteAllText(sheet, Sheet(content).ToJsonString());
        // Both reads of the good content, here and in the call to Make, come before the odd file
        // takes its place; afterwards a pipe could block the read and a device might never end it.
        var before = content.Read(ContentLoader.BuildingsFile);
        var odd = Path.Combine(content.Directory, name);
        OddFiles.Make(kind, odd, content.Read(name), 4 << 20, fixedName: true);
        // Compared again after the run: the command must leave the odd file the kind it was, even
        // when the import succeeds through a linked quests file.
        var kindBefore = OddFiles.Kind(odd);

        var (code, output, errors) = RunGuarded(kind == OddFile.NamedPipe ? odd : null, sheet, "--content", content.Directory);

        Assert.Equal(exit, code);
        Assert.Equal(kindBefore, OddFiles.Kind(odd));
        if (exit == ImportBuildingsCommand.ExitOk)
        {
            Assert.Contains("Imported", output);
            return;
        }
        Assert.Equal($"import-buildings: {odd} is {named}, not a regular file. Nothing was written.\n", errors.ReplaceLineEndings("\n"));
        Assert.Empty(output);
        // When the buildings file is itself the pipe, device or folder, it cannot be read back as
        // text, so the kind check above stands in for this comparison.
        if (name != ContentLoader.BuildingsFile)
            Assert.Equal(before, content.Read(ContentLoader.BuildingsFile));
        Assert.False(File.Exists(Path.Combine(content.Directory, ContentLoader.BuildingsFile + ".import")));
    }

    /// <summary>
    /// Neither a.json nor b.json is created, since these runs must end at the arguments with exit
    /// code 2.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Which FILE")]
    [InlineData(new[] { "a.json", "b.json" }, "One FILE only")]
    [InlineData(new[] { "a.json", "--content" }, "--content needs a folder")]
    [InlineData(new[] { "--force", "a.json" }, "Unknown argument \"--force\"")]
    public void Bad_arguments_are_one_line_and_exit_2(string[] args, string reason)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(ImportBuildingsCommand.ExitBadArguments, code);
        Assert.Empty(output);
        Assert.Contains(reason, errors);
        // TrimEnd drops the closing newline, which would otherwise make Split return a second,
        // empty piece.
        Assert.Single(errors.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Help_lists_the_fields_and_exits_0()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("buildingDatas", output);
    }
}
