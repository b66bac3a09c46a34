/*
 * Merges a designer's sheet into the game's building list and swaps the result in only once it has
 * loaded successfully. Run reads the arguments, has Import build the new text in memory, passes
 * that text to Check, and only then touches the content folder. Import and Check report a refusal
 * by throwing ContentException, which Run turns into a message and an exit code. Keep that order:
 * a write moved ahead of Check would let a refused sheet replace the working file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ridevale.Game.Content;
using Ridevale.Platform.Storage;

namespace Ridevale.Desktop.Content;

/// <summary>
/// The "import-buildings" command: fills the buildings of buildings.json from a designer's sheet export
/// ({"buildingDatas": [...]}, one record per building in order). The result goes through the content
/// loader's checks, with every other content file, before it replaces the old file in one rename.
/// </summary>
public static class ImportBuildingsCommand
{
    public const string Name = "import-buildings";
    public const int ExitOk = 0;
    public const int ExitRefused = 1;
    public const int ExitBadArguments = 2;

    public const string Usage =
        """
        Usage: Ridevale import-buildings FILE [--content DIR]

        Reads FILE, a JSON object {"buildingDatas": [...]} with one record per building of
        buildings.json, in order, and copies into building k the fields of record k: name,
        unlockOrder, baseProductionRate, boostCarRate, basePrice, carUpgradeFactor, collectInterval,
        rewardDiamond, rewardHeart, rewardQuest, boostBuildingRate and upgradeBuildingPrice. Manager
        names and icons stay. The new file must pass every check the game makes at start; then it
        replaces buildings.json at once, else nothing is written.

          --content DIR   the content folder to change (the repository's content/); the folder
                          beside the program when omitted
          --help          this text

        Exit codes: 0 written, 1 the file is refused (the reason names the file and the entry),
        2 bad arguments.
        """;

    // Record field -> buildings.json field.
    private static readonly (string from, string to)[] copied =
    [
        ("name", "buildingName"),
        ("unlockOrder", "unlockOrderIndex"),
        ("baseProductionRate", "baseProductionRate"),
        ("boostCarRate", "carBoostRate"),
        ("basePrice", "basePrice"),
        ("carUpgradeFactor", "carUpgradeFactor"),
        ("collectInterval", "collectInterval"),
        ("boostBuildingRate", "listBuildingBoostRate"),
        ("upgradeBuildingPrice", "listBuildingUpgradePrice"),
    ];

    /// <summary>
    /// Optional in a record, unlike the fields in the table above: Import writes an empty string
    /// for one that is absent.
    /// </summary>
    private static readonly string[] rewardFields = ["rewardDiamond", "rewardHeart", "rewardQuest"];

    /// <summary>
    /// Built from the two tables above, so it must stay below them: static fields are initialised
    /// in textual order. "unlockCarIndex" is accepted in a record but copied nowhere.
    /// </summary>
    private static readonly HashSet<string> recordFields =
        [.. copied.Select(c => c.from), .. rewardFields, "unlockCarIndex"];

    /// <summary>
    /// The first argument that isn't an option is taken as FILE, so args must not include the
    /// command's own name.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? file = null, contentDirectory = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return ExitOk;
                // The guard fails when the folder is missing, blank or looks like another option,
                // and the next case then reports it. On success ++i steps over the folder so it
                // isn't read again as FILE. If the option is repeated, the last folder wins.
                case "--content" when i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1]) && !args[i + 1].StartsWith("--", StringComparison.Ordinal):
                    contentDirectory = args[++i];
                    break;
                case "--content":
                    return Bad(errors, "--content needs a folder.");
                case var arg when arg.StartsWith("--", StringComparison.Ordinal):
                    return Bad(errors, $"Unknown argument \"{arg}\".");
                case var arg when file is null && arg.Length > 0:
                    file = arg;
                    break;
                default:
                    return Bad(errors, $"One FILE only, not also \"{args[i]}\".");
            }
        }
        if (file is null)
            return Bad(errors, "Which FILE to import?");

        try
        {
            // Kept inside the try so that a ContentException or I/O error from finding the folder
            // also ends as an exit code.
            contentDirectory ??= ContentLoader.FindDefaultDirectory();
            var target = Path.Combine(contentDirectory, ContentLoader.BuildingsFile);
            var text = Import(file, InputFile.ReadText(target, ContentLoader.MaxFileBytes));
            Check(contentDirectory, text);
            // Written beside the target and renamed over it, so a crash leaves the old file or the new one.
            var temporary = target + ".import";
            // The temporary file sits in the target's own folder so that the move is a rename
            // within one volume, not a copy. One left behind by an interrupted run is simply
            // overwritten here.
            File.WriteAllText(temporary, text);
            File.Move(temporary, target, overwrite: true);
            output.WriteLine($"Imported {file} into {target}.");
            return ExitOk;
        }
        catch (ContentException e)
        {
            errors.WriteLine($"import-buildings: {file} is refused, nothing was written: {e.Message}");
            return ExitRefused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"import-buildings: {e.Message} Nothing was written.");
            return ExitRefused;
        }
    }

    /// <summary>The new buildings.json text: the current buildings with the sheet's fields.</summary>
    public static string Import(string file, string currentBuildings)
    {
        var name = Path.GetFileName(file);
        JsonNode? sheet;
        try
        {
            sheet = JsonNode.Parse(InputFile.ReadText(file));
        }
        catch (JsonException e)
        {
            throw new ContentException(name, null, $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", e);
        }
        if (sheet is not JsonObject root || root["buildingDatas"] is not JsonArray records)
            throw new ContentException(name, null, "must be an object with a \"buildingDatas\" list");
        var buildings = JsonNode.Parse(currentBuildings) as JsonArray
            ?? throw new ContentException(ContentLoader.BuildingsFile, null, "must be a list of buildings");
        // Records pair with buildings by position. Surplus records are ignored: with 10 buildings
        // and 12 records, the last two are never looked at.
        if (records.Count < buildings.Count)
            throw new ContentException(name, null, $"has {records.Count} building records; {ContentLoader.BuildingsFile} has {buildings.Count} buildings and each needs one");

        for (var k = 0; k < buildings.Count; k++)
        {
            var entry = $"buildingDatas[{k}]";
            if (records[k] is not JsonObject record)
                throw new ContentException(name, entry, "must be an object");
            // Catches misspelt names. Without it, "rewardDiamonds" would pass unnoticed and the
            // optional reward would be blanked. FirstOrDefault gives null when every key is known,
            // so the pattern then doesn't match.
            if (record.Select(p => p.Key).FirstOrDefault(key => !recordFields.Contains(key)) is { } unknown)
                throw new ContentException(name, entry, $"has an unknown field \"{unknown}\"");
            if (buildings[k] is not JsonObject building)
                throw new ContentException(ContentLoader.BuildingsFile, $"entry {k}", "must be an object");
            // The id is rewritten to the list position whatever it was before. The building is
            // edited in place, so fields that no table names keep their current values.
            building["id"] = k;
            foreach (var (from, to) in copied)
            {
                // The indexer returns null both for an absent field and for an explicit JSON null,
                // so either one is refused.
                if (record[from] is not { } value)
                    throw new ContentException(name, entry, $"has no \"{from}\"");
                // A JsonNode can have only one parent, so assigning the record's own node would
                // throw; the clone has none.
                building[to] = value.DeepClone();
            }
            foreach (var reward in rewardFields)
                building[reward] = record[reward]?.DeepClone() ?? "";
        }
        return buildings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>Loads a copy of the whole content folder with the new file, as the game would at its start.</summary>
    private static void Check(string contentDirectory, string buildingsText)
    {
        // A fresh, uniquely named folder, so runs at the same time don't disturb each other.
        var copy = Directory.CreateTempSubdirectory("ridevale-import-");
        try
        {
            // Takes only the files directly in the folder; subfolders are not copied.
            foreach (var path in Directory.GetFiles(contentDirectory))
                File.WriteAllBytes(Path.Combine(copy.FullName, Path.GetFileName(path)), InputFile.ReadBytes(path, ContentLoader.MaxFileBytes));
            // Must follow the loop, which has just copied the old buildings file under this same
            // name.
            File.WriteAllText(Path.Combine(copy.FullName, ContentLoader.BuildingsFile), buildingsText);
            // The loaded content is discarded; what matters is whether this throws, since an
            // exception here stops Run before it writes.
            ContentLoader.Load(copy.FullName);
        }
        finally
        {
            // Runs after a refusal too, so the copy doesn't pile up in the temporary folder.
            copy.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Returns the exit code so that Run can report and leave in a single statement.
    /// </summary>
    private static int Bad(TextWriter errors, string message)
    {
        errors.WriteLine($"import-buildings: {message} Run 'Ridevale import-buildings --help' for the arguments.");
        return ExitBadArguments;
    }
}
