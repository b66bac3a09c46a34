using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ridevale.Game.Content;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;
using FieldReader = Ridevale.Game.Content.FieldReader;

namespace Ridevale.Game.Core;

/// <summary>Why a save code was refused; the message says it in the player's words.</summary>
public enum SaveCodeProblem
{
    Empty,
    NotACode,
    Cut,
    Altered,
    OtherVersion,
    ImpossibleValue,
}

/// <summary>A save code that cannot be taken; nothing was changed by reading it.</summary>
public sealed class SaveCodeException(SaveCodeProblem problem, string message) : Exception(message)
{
    public SaveCodeProblem Problem { get; } = problem;
}

/// <summary>One stored value as a code carries it: text, or a 32-bit integer.</summary>
public readonly record struct SaveValue(bool IsInt, int Int, string? Text)
{
    public static SaveValue OfInt(int value) => new(true, value, null);

    public static SaveValue OfText(string value) => new(false, 0, value);

    public override string ToString() => IsInt ? Int.ToString(CultureInfo.InvariantCulture) : "\"" + Text + "\"";
}

/// <summary>What a save code holds, checked against the content: ready to be put in a store.</summary>
public sealed class SaveCodeContents
{
    internal SaveCodeContents(int version, long madeAt, SortedDictionary<string, SaveValue> values, int buildings, int cars,
        BigInt coins, BigInt cash, BigInt diamonds)
    {
        Version = version;
        MadeAtUnixSeconds = madeAt;
        Values = values;
        Buildings = buildings;
        Cars = cars;
        Coins = coins;
        Cash = cash;
        Diamonds = diamonds;
    }

    public int Version { get; }

    /// <summary>When the code was made, on the clock of the machine that made it.</summary>
    public long MadeAtUnixSeconds { get; }

    /// <summary>Every stored key the code holds, with its value; keys of progress it lacks were absent.</summary>
    public IReadOnlyDictionary<string, SaveValue> Values { get; }

    /// <summary>Buildings open.</summary>
    public int Buildings { get; }

    /// <summary>Cars owned, the first one included.</summary>
    public int Cars { get; }

    public BigInt Coins { get; }

    public BigInt Cash { get; }

    public BigInt Diamonds { get; }

    /// <summary>One line for the confirmation: "12 buildings, 30 cars, 1.50c coins, 25 diamonds".</summary>
    public string Summary() =>
        $"{Count(Buildings, "building")}, {Count(Cars, "car")}, {BigNumber.ConvertBigNumberWithSuffixes(Coins)} coins, " +
        $"{BigNumber.ConvertBigNumberWithSuffixes(Diamonds)} diamonds";

    /// <summary>The code's date as a player reads it, in UTC.</summary>
    public string MadeAtText() =>
        DateTime.UnixEpoch.AddSeconds(MadeAtUnixSeconds).ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n.ToString(CultureInfo.InvariantCulture)} {what}s";
}

/// <summary>
/// The player's progress as one line of text, to move a game to another machine or keep it aside:
/// "ridevale" and the format version, then the progress as base64url of deflated JSON, then a checksum
/// (the first 16 bytes of SHA-256 of everything before it), separated by dots. Only progress travels;
/// what belongs to the machine (the remote configuration's cache, the analytics id, the switches, the
/// latest time this clock showed) stays. A build reads every version up to its own: a later format gets
/// a new number and a reader of its own beside the older ones.
/// </summary>
public static class SaveCode
{
    public const string prefix = "ridevale";
    /// <summary>2 added the franchises and the milestones; 1 is read as a game that had none.</summary>
    public const int currentVersion = 2;

    /// <summary>Longer than any code a game makes (a few kilobytes) by far, short enough to read at once.</summary>
    public const int maxCodeLength = 1 << 20;

    // Deflate packs some data a thousand to one: a cap keeps a crafted code from filling the memory.
    private const int maxPayloadBytes = 4 << 20;
    private const int checksumBytes = 16;
    private static readonly int checksumLength = Base64Url(new byte[checksumBytes]).Length;

    // Progress the store keeps under one key each. A key of progress added later belongs here, and a key
    // a new version adds to the code needs that version number: an older build refuses what it cannot keep.
    private static readonly string[] amountKeys = [KeyGame.TOTAL_COIN_KEY, KeyGame.TOTAL_HEART_KEY, KeyGame.TOTAL_DIAMOND_KEY];
    private static readonly string[] flagKeys = [KeyGame.IS_TRIAL_HEART_GIFT, KeyGame.IS_TRIAL_BIG_COIN_GIFT, KeyGame.ENABLE_BONUS_COIN];
    // Version 2: the long game.
    private static readonly string[] franchiseCountKeys = [FranchiseKeys.STARS_KEY, FranchiseKeys.COUNT_KEY];
    private static readonly string[] franchiseKeys =
        [.. franchiseCountKeys, FranchiseKeys.RUN_START_PLAY_KEY, FranchiseKeys.RUN_START_COIN_KEY, FranchiseKeys.RUNS_KEY, FranchiseKeys.MILESTONES_KEY];
    private static readonly string[] timeKeys =
    [
        KeyGame.LAST_TIME_PLAY_GAME,
        KeyGame.LAST_TIME_WATCH_ADS_GET_COIN, KeyGame.LAST_TIME_WATCH_ADS_GET_CASH, KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND,
        KeyGame.LAST_TIME_SPIN_DAILY, KeyGame.LAST_TIME_SPIN_WATCH_ADS,
        DateTimePlayGame.DATE_INIT_KEY, DailyTimer.LAST_PLAY_TIME_KEY,
    ];

    /// <summary>The stored flags a code carries: 1 or 0.</summary>
    public static IReadOnlyList<string> FlagKeys => flagKeys;

    /// <summary>The stored times a code carries: Unix seconds as decimal text.</summary>
    public static IReadOnlyList<string> TimeKeys => timeKeys;

    /// <summary>Every key of progress for this content, the per-car-type and per-quest keys included.</summary>
    public static IReadOnlyList<string> ProgressKeys(GameContent content)
    {
        var keys = new List<string> { KeyGame.SAVE_GAME_KEY };
        keys.AddRange(amountKeys);
        keys.AddRange(content.Cars.Select(c => CarKey(c.carId)).Distinct());
        keys.AddRange(content.Quests.Select(q => QuestKey(q.id)).Distinct());
        keys.AddRange(flagKeys);
        keys.AddRange(timeKeys);
        keys.AddRange(franchiseKeys);
        return keys;
    }

    /// <summary>
    /// The code of the progress in the store as it is now: save the game first. A store holding a value
    /// no game can reach (a start corrects those) gives no code.
    /// </summary>
    /// <exception cref="SaveCodeException">The store holds an impossible value; the message names it.</exception>
    public static string Export(IKeyValueStore store, GameContent content, long nowUnixSeconds)
    {
        var values = new SortedDictionary<string, SaveValue>(StringComparer.Ordinal);
        foreach (var key in ProgressKeys(content))
        {
            switch (StoredValueCheck.KindOf(store, key))
            {
                case StoredValueKind.Text:
                    values[key] = SaveValue.OfText(store.GetString(key));
                    break;
                case StoredValueKind.Integer:
                    values[key] = SaveValue.OfInt(store.GetInt(key));
                    break;
                case StoredValueKind.Other:
                    throw new SaveCodeException(SaveCodeProblem.ImpossibleValue,
                        $"The store holds \"{key}\" as {StoredValueCheck.Show(store, key)}, a kind the game never writes; start the game once to correct it.");
            }
        }
        // The same checks as an import: a code the game made must be one it takes.
        try
        {
            Check(values, content, currentVersion, nowUnixSeconds);
        }
        catch (SaveCodeException e)
        {
            throw new SaveCodeException(e.Problem, "The store cannot be exported: " + e.Message + " Start the game once to correct it.");
        }

        return Encode(values, nowUnixSeconds);
    }

    /// <summary>
    /// The code of exactly these values, unchecked: <see cref="Export"/> checks first. Tests make codes
    /// of values no game reaches with it.
    /// </summary>
    public static string Encode(IReadOnlyDictionary<string, SaveValue> values, long madeAtUnixSeconds)
    {
        using var json = new MemoryStream();
        using (var writer = new Utf8JsonWriter(json))
        {
            writer.WriteStartObject();
            writer.WriteNumber("madeAt", madeAtUnixSeconds);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values.OrderBy(v => v.Key, StringComparer.Ordinal))
            {
                if (value.IsInt)
                    writer.WriteNumber(key, value.Int);
                else
                    writer.WriteString(key, value.Text);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(json.GetBuffer(), 0, (int)json.Length);
        var body = prefix + currentVersion.ToString(CultureInfo.InvariantCulture) + "." + Base64Url(packed.ToArray());
        return body + "." + Checksum(body);
    }

    /// <summary>Reads a code and checks every value it holds against the content. Changes nothing.</summary>
    /// <exception cref="SaveCodeException">The code is empty, cut, altered, of another version or impossible.</exception>
    public static SaveCodeContents Decode(string? text, GameContent content)
    {
        var code = Compact(text ?? "");
        if (code.Length == 0)
            throw Refuse(SaveCodeProblem.Empty, "There is no save code: the text is empty.");
        if (code.Length > maxCodeLength)
            throw Refuse(SaveCodeProblem.NotACode, $"This is not a save code: it is {code.Length} characters long, far more than any save code.");
        if (code.Length <= prefix.Length && prefix.StartsWith(code, StringComparison.Ordinal))
            throw Refuse(SaveCodeProblem.Cut, "This save code is cut short: only its first characters are there.");
        if (!code.StartsWith(prefix, StringComparison.Ordinal))
            throw Refuse(SaveCodeProblem.NotACode, $"This is not a save code of this game: it does not start with \"{prefix}\".");

        var at = prefix.Length;
        while (at < code.Length && char.IsAsciiDigit(code[at]))
            at++;
        var digits = code[prefix.Length..at];
        if (at == code.Length)
            throw Refuse(SaveCodeProblem.Cut, "This save code is cut short: it ends before what it holds.");
        if (digits.Length is 0 or > 6 || code[at] != '.')
            throw Refuse(SaveCodeProblem.Altered, $"This save code was altered: \"{Shorten(code[..Math.Min(code.Length, at + 1)])}\" is not how a code starts.");
        var version = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        if (version > currentVersion)
            throw Refuse(SaveCodeProblem.OtherVersion,
                $"This save code was made by a newer version of the game (code version {version}; this one reads up to {currentVersion}). Update the game to import it.");
        if (version < 1)
            throw Refuse(SaveCodeProblem.OtherVersion, $"This save code is of version {version}, which no version of the game made.");

        var parts = code[(at + 1)..].Split('.');
        // A changed dot reads like a code cut before its checksum, but the checksum is all there.
        if (parts.Length == 1 && code.Length > at + 2 + checksumLength
            && string.Equals(Checksum(code[..^(checksumLength + 1)]), code[^checksumLength..], StringComparison.Ordinal))
            throw Refuse(SaveCodeProblem.Altered, "This save code was altered: the dot before its checksum was changed.");
        if (parts.Length == 1 || parts[1].Length < checksumLength)
            throw Refuse(SaveCodeProblem.Cut, "This save code is cut short: its end, the checksum, is missing.");
        if (parts.Length > 2 || parts[1].Length > checksumLength || parts[0].Length == 0)
            throw Refuse(SaveCodeProblem.Altered, "This save code was altered: it does not have the shape of a code.");
        if (parts[0].AsSpan().IndexOfAnyExcept(base64UrlAlphabet) is var bad and >= 0)
            throw Refuse(SaveCodeProblem.Altered, $"This save code was altered: it holds \"{parts[0][bad]}\", a character a code never has.");
        var body = code[..(code.Length - checksumLength - 1)];
        // The text is compared, not the bytes: a changed last character can decode to the same bytes.
        if (!string.Equals(Checksum(body), parts[1], StringComparison.Ordinal))
            throw Refuse(SaveCodeProblem.Altered, "This save code was altered: its checksum does not match what it holds (a character was changed, added or lost).");

        // Versions 1 and 2 pack alike; 2 may hold the long game's keys, which Check refuses in a 1.
        var values = ReadVersion1(parts[0], out var madeAt);
        return Check(values, content, version, madeAt);
    }

    /// <summary>
    /// Replaces the progress in the store with the code's, in one transaction: each key of progress the
    /// code holds is written, each it lacks is removed (the game then starts it afresh). Everything else
    /// stays. Keep a copy of the store first.
    /// </summary>
    public static void Apply(IKeyValueStore store, SaveCodeContents contents, GameContent content)
    {
        using (store.Batch())
        {
            foreach (var key in ProgressKeys(content))
            {
                if (!contents.Values.ContainsKey(key))
                    store.DeleteKey(key);
            }
            // Hours offered to the replaced game and not collected are not the imported game's to collect.
            store.DeleteKey(KeyGame.OFFLINE_EARNING_PENDING_SECONDS);
            // Nor are the chests that landed in it; the imported game's carriers bring their own.
            store.DeleteKey(KeyGame.LANDED_CHEST_QUEUE);
            foreach (var (key, value) in contents.Values)
            {
                if (value.IsInt)
                    store.SetInt(key, value.Int);
                else
                    store.SetString(key, value.Text!);
            }
        }
    }

    private static SortedDictionary<string, SaveValue> ReadVersion1(string payload, out long madeAt)
    {
        byte[] json;
        try
        {
            json = Inflate(FromBase64Url(payload));
        }
        catch (InvalidDataException)
        {
            throw Refuse(SaveCodeProblem.Altered, "This save code was altered: what it holds cannot be unpacked.");
        }

        var values = new SortedDictionary<string, SaveValue>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("madeAt", out var made) || !made.TryGetInt64(out madeAt)
                || !root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
                throw Refuse(SaveCodeProblem.Altered, "This save code was altered: it does not hold a saved game.");
            foreach (var entry in list.EnumerateObject())
            {
                values[entry.Name] = entry.Value.ValueKind switch
                {
                    JsonValueKind.String => SaveValue.OfText(entry.Value.GetString()!),
                    JsonValueKind.Number when entry.Value.TryGetInt32(out var n) => SaveValue.OfInt(n),
                    _ => throw Refuse(SaveCodeProblem.ImpossibleValue, $"This save code holds \"{entry.Name}\" as {Shorten(entry.Value.GetRawText())}, which the game never stores."),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw Refuse(SaveCodeProblem.Altered, "This save code was altered: what it holds is not readable.");
        }
        return values;
    }

    // The bounds are those the start-up holds stored values to (GameLimits), so a code holds nothing a
    // start would have to correct.
    private static SaveCodeContents Check(SortedDictionary<string, SaveValue> values, GameContent content, int version, long madeAt)
    {
        var known = ProgressKeys(content).ToHashSet(StringComparer.Ordinal);
        foreach (var key in values.Keys)
        {
            if (!known.Contains(key))
                throw Impossible($"This save code holds \"{Shorten(key)}\", which this game does not keep (a car type or quest it does not have, or progress of a newer version).");
        }

        CheckFranchise(values, version);

        var amounts = new BigInt[amountKeys.Length];
        string[] amountNames = ["coin total", "cash total", "diamond total"];
        for (var i = 0; i < amountKeys.Length; i++)
        {
            if (!values.TryGetValue(amountKeys[i], out var stored))
                continue;
            if (stored.IsInt)
                throw Impossible($"This save code holds the {amountNames[i]} as {stored.Int}, a number where the game keeps text.");
            var text = stored.Text!;
            if (text.Length > GameLimits.MaxAmountDigits + 1)
                throw Impossible($"This save code holds a {amountNames[i]} of {text.Length} characters, more than a game can reach ({GameLimits.MaxAmountDigits} digits).");
            if (!BigInt.TryParse(text, out var amount))
                throw Impossible($"This save code holds the {amountNames[i]} as \"{Shorten(text)}\", which is not an amount.");
            if (amount.Sign < 0)
                throw Impossible($"This save code holds a {amountNames[i]} of {Shorten(text)}, below zero.");
            if (amount > GameLimits.MaxAmount)
                throw Impossible($"This save code holds a {amountNames[i]} of more than {GameLimits.MaxAmountDigits} digits, more than a game can reach.");
            amounts[i] = amount;
        }

        var buildings = 0;
        var open = new HashSet<int>();
        if (values.TryGetValue(KeyGame.SAVE_GAME_KEY, out var saved))
        {
            if (saved.IsInt)
                throw Impossible("This save code holds the buildings as a number, not as the saved game.");
            GameData data;
            try
            {
                data = JsonUtility.FromJson<GameData>(saved.Text!);
            }
            catch (JsonException e)
            {
                throw Impossible($"This save code holds buildings that cannot be read ({e.Message}).");
            }
            var seen = new HashSet<int>();
            foreach (var record in data.listBuildingData ?? [])
            {
                if (record is null)
                    continue;
                var config = content.Buildings.FirstOrDefault(b => b.id == record.id);
                if (config is null)
                    throw Impossible($"This save code holds building {record.id}, which this city does not have.");
                if (!seen.Add(record.id))
                    throw Impossible($"This save code holds {config.buildingName} twice.");
                var topBuilding = GameLimits.MaxBuildingLevel(config);
                if (record.buildingLevel < 0 || record.buildingLevel > topBuilding)
                    throw Impossible($"This save code holds {config.buildingName} at building level {record.buildingLevel}; its levels go from 0 to {topBuilding}.");
                var topManager = GameLimits.MaxCarLevel(config);
                if (record.carLevel < 0 || record.carLevel > topManager)
                    throw Impossible($"This save code holds {config.buildingName} at manager level {record.carLevel}; its levels go from 0 to {topManager}.");
                if (record.isUnlock && open.Add(record.id))
                    buildings++;
            }
        }

        var fleet = GameLimits.MaxCarsOwned(content.CarPrices);
        var cars = 0;
        var firstType = content.Cars.Select((c, i) => (c.carId, i)).FirstOrDefault(c => c.carId == 0).i;
        foreach (var (car, type) in content.Cars.Select((c, i) => (c, i)).DistinctBy(c => c.c.carId))
        {
            if (!values.TryGetValue(CarKey(car.carId), out var stored))
                continue;
            if (!stored.IsInt)
                throw Impossible($"This save code holds the {car.carName} cars as \"{Shorten(stored.Text!)}\", not a count.");
            if (stored.Int < 0)
                throw Impossible($"This save code holds {stored.Int} {car.carName} cars, below zero.");
            // Type i serves building i; only the first type is owned before its building opens.
            var building = type < content.Buildings.Count ? content.Buildings[type] : null;
            if (type != firstType && stored.Int > 0 && (building is null || !open.Contains(building.id)))
                throw Impossible($"This save code holds {stored.Int} {car.carName} cars, but {building?.buildingName ?? "their building"} is not open.");
            cars += stored.Int;
            if (stored.Int > fleet || cars > fleet)
                throw Impossible($"This save code holds more cars than the {fleet} a fleet can hold.");
        }

        foreach (var quest in content.Quests.DistinctBy(q => q.id))
        {
            if (!values.TryGetValue(QuestKey(quest.id), out var stored))
                continue;
            var stages = quest.listRequiredValue.Count;
            if (!stored.IsInt || stored.Int < 0 || stored.Int > stages)
                throw Impossible($"This save code holds the quest \"{quest.nameQuest}\" at stage {Show(stored)}; it has stages 0 to {stages}.");
        }

        foreach (var key in flagKeys)
        {
            if (values.TryGetValue(key, out var stored) && !(stored.IsInt && stored.Int is 0 or 1))
                throw Impossible($"This save code holds \"{key}\" as {Show(stored)}, where the game keeps 1 or 0.");
        }

        foreach (var key in timeKeys)
        {
            if (!values.TryGetValue(key, out var stored))
                continue;
            if (stored.IsInt
                || !long.TryParse(stored.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || seconds > GameLimits.MaxUnixSeconds)
                throw Impossible($"This save code holds \"{key}\" as {Show(stored)}, not a time.");
        }

        // The date is shown to the player: it must be one a calendar has.
        if (madeAt < 0 || madeAt > GameLimits.MaxUnixSeconds)
            throw Impossible($"This save code says it was made at {madeAt}, which is no date.");

        return new SaveCodeContents(version, madeAt, values, buildings, cars, amounts[0], amounts[1], amounts[2]);
    }

    private static void CheckFranchise(SortedDictionary<string, SaveValue> values, int version)
    {
        foreach (var key in franchiseKeys)
        {
            if (version < 2 && values.ContainsKey(key))
                throw Impossible($"This save code of version {version} holds \"{key}\", which codes of that version never carry.");
        }
        foreach (var key in franchiseCountKeys)
        {
            if (values.TryGetValue(key, out var stored) && !(stored.IsInt && stored.Int >= 0))
                throw Impossible($"This save code holds \"{key}\" as {Show(stored)}, where the game keeps a count from 0.");
        }
        if (values.TryGetValue(FranchiseKeys.RUN_START_COIN_KEY, out var start)
            && (start.IsInt || !BigInt.TryParse(start.Text!, out var coins) || coins.Sign < 0 || start.Text!.Length > GameLimits.MaxAmountDigits))
            throw Impossible($"This save code holds \"{FranchiseKeys.RUN_START_COIN_KEY}\" as {Show(start)}, which is not an amount.");
        if (values.TryGetValue(FranchiseKeys.RUN_START_PLAY_KEY, out var play)
            && (play.IsInt || !long.TryParse(play.Text, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            throw Impossible($"This save code holds \"{FranchiseKeys.RUN_START_PLAY_KEY}\" as {Show(play)}, which is not a number of seconds.");
        foreach (var key in (string[])[FranchiseKeys.RUNS_KEY, FranchiseKeys.MILESTONES_KEY])
        {
            if (values.TryGetValue(key, out var text) && text.IsInt)
                throw Impossible($"This save code holds \"{key}\" as a number, where the game keeps text.");
        }
    }

    private static string CarKey(int carId) => KeyGame.AMOUNT_CAR_UNLOCKED_KEY + carId.ToString(CultureInfo.InvariantCulture);

    private static string QuestKey(int questId) => KeyGame.QUEST_CURR_VALUE_INDEX + questId.ToString(CultureInfo.InvariantCulture);

    private static string Show(SaveValue value) =>
        value.IsInt ? value.Int.ToString(CultureInfo.InvariantCulture) : "\"" + Shorten(value.Text!) + "\"";

    private static string Shorten(string text) => FieldReader.Shorten(text);

    private static SaveCodeException Refuse(SaveCodeProblem problem, string message) => new(problem, message);

    private static SaveCodeException Impossible(string message) => new(SaveCodeProblem.ImpossibleValue, message);

    // A code pasted from a mail or a chat may be broken over lines or framed by spaces.
    private static string Compact(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c))
                builder.Append(c);
        }
        return builder.ToString();
    }

    private static string Checksum(string body) =>
        Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(body)).AsSpan(0, checksumBytes));

    private static readonly System.Buffers.SearchValues<char> base64UrlAlphabet =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_");

    private static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", 1 => throw new InvalidDataException("a length no base64 has"), _ => "" };
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static byte[] Inflate(byte[] packed)
    {
        using var input = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16384];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, read);
            if (output.Length > maxPayloadBytes)
                throw new InvalidDataException("more than a saved game holds");
        }
        return output.ToArray();
    }
}
