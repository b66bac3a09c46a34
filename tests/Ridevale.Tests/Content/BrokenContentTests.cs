/*
 * Breaks a copy of the shipped content in one way per case and checks the exception that loading
 * it throws. Each case holds the file, the change to make, the entry the error should name and
 * fragments of its text; a single theory runs them all by name. The helpers change the JSON as a
 * tree, while faults that a tree cannot hold, such as a field given twice or bytes that are not
 * UTF-8, are written into the file directly. Further tests cover text that is not JSON, and
 * unusual values that must still load.
 */
using System.Text.Json.Nodes;
using Ridevale.Game.Content;

namespace Ridevale.Tests.Content;

/// <summary>
/// The real content with one thing broken: the start must stop with a message that names the file, the
/// entry and what is wrong, so whoever authored the change can find it.
/// </summary>
public sealed class BrokenContentTests
{
    private const string Buildings = ContentLoader.BuildingsFile;
    private const string Cars = ContentLoader.CarsFile;
    private const string Quests = ContentLoader.QuestsFile;
    private const string City = ContentLoader.CityFile;

    /// <summary>
    /// Entry is the exact label the exception should carry, or null when the fault belongs to the
    /// file as a whole, such as a wrong number of lots. Problem lists fragments that must all occur
    /// in the message, so the wording around them may change.
    /// </summary>
    private sealed record Case(string File, Action<ContentCopy> Break, string? Entry, params string[] Problem);

    /// <summary>
    /// Covers the usual case of one JSON edit in the file that is also expected to be blamed. Cases
    /// that touch several files or raw text build their Case directly.
    /// </summary>
    private static Case Edit(string file, Action<JsonNode> edit, string? entry, params string[] problem) =>
        new(file, copy => copy.Edit(file, edit), entry, problem);

    /// <summary>
    /// The root is a list here, while the lots below sit inside an object. Both take the position
    /// in the list, counted from 0, which is also the number in the expected entry labels.
    /// </summary>
    private static JsonNode Building(JsonNode root, int i) => root[i]!;

    private static JsonNode Lot(JsonNode root, int i) => root["lots"]![i]!;

    /// <summary>
    /// The expected texts quote names, counts and prices of the shipped content, so a change there
    /// can require a change here. The Pizzeria case, for example, works only while its third
    /// upgrade price is 370000. In the overflow case the product of the rates is 2 * 2 * 10^36 = 4
    /// * 10^36 at the sixth level, which single precision still holds, and 4 * 10^45 at the
    /// seventh, which is past its limit of about 3.4 * 10^38.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["buildings: a wrong type"] = Edit(Buildings, r => Building(r, 3)["collectInterval"] = "5",
            "entry 3 (\"Coffee House\")", "collectInterval must be a whole number", "the text \"5\""),
        ["buildings: a count written as a fraction"] = Edit(Buildings, r => Building(r, 3)["collectInterval"] = 4.5,
            "entry 3 (\"Coffee House\")", "collectInterval must be a whole number, found 4.5"),
        ["buildings: a required field missing"] = Edit(Buildings, r => Building(r, 2).AsObject().Remove("basePrice"),
            "entry 2 (\"Flower Shop\")", "basePrice is missing"),
        ["buildings: a misspelt field"] = Edit(Buildings, r =>
            {
                // The value is moved unchanged to the wrong name, so only the name is at fault. It
                // is cloned because a JSON node can have only one parent, and assigning the
                // attached node would throw.
                var b = Building(r, 4).AsObject();
                b["colectInterval"] = b["collectInterval"]!.DeepClone();
                b.Remove("collectInterval");
            },
            "entry 4 (\"Barber Shop\")", "unknown field \"colectInterval\"", "did you mean \"collectInterval\""),
        ["buildings: an id out of place"] = Edit(Buildings, r => Building(r, 5)["id"] = 6,
            "entry 5 (\"Bookshop\")", "id is 6", "number 5"),
        ["buildings: a zero interval"] = Edit(Buildings, r => Building(r, 1)["collectInterval"] = 0,
            "entry 1 (\"Bakery\")", "collectInterval must be at least 1", "found 0"),
        ["buildings: a price with a letter"] = Edit(Buildings, r => Building(r, 6)["basePrice"] = "12a",
            "entry 6 (\"Toy Store\")", "basePrice must be an amount of decimal digits", "\"12a\""),
        ["buildings: a negative production"] = Edit(Buildings, r => Building(r, 7)["baseProductionRate"] = "-5",
            "entry 7 (\"Pizzeria\")", "baseProductionRate", "\"-5\""),
        ["buildings: an upgrade price in exponent form"] = Edit(Buildings, r => Building(r, 8)["listBuildingUpgradePrice"]![1] = "1e5",
            "entry 8 (\"Ice Cream Parlour\")", "listBuildingUpgradePrice[1]", "\"1e5\""),
        ["buildings: a reward in words"] = Edit(Buildings, r => Building(r, 9)["rewardDiamond"] = "five",
            "entry 9 (\"Gas Station\")", "rewardDiamond", "\"five\""),
        ["buildings: no levels"] = Edit(Buildings, r => Building(r, 10)["listBuildingBoostRate"] = new JsonArray(),
            "entry 10 (\"Car Wash\")", "listBuildingBoostRate is empty"),
        ["buildings: a level that lowers production"] = Edit(Buildings, r => Building(r, 11)["listBuildingBoostRate"]![2] = 0,
            "entry 11 (\"Post Office\")", "listBuildingBoostRate[2] must be at least 1"),
        ["buildings: a level without a price"] = Edit(Buildings, r =>
            {
                // Six levels need six prices. Dropping the last one leaves five and keeps the rest
                // in rising order, so no other price rule is broken.
                var prices = Building(r, 0)["listBuildingUpgradePrice"]!.AsArray();
                prices.RemoveAt(prices.Count - 1);
            },
            "entry 0 (\"Taxi Stand\")", "listBuildingUpgradePrice has 5 prices for 6 levels"),
        ["buildings: a boost rate whose 900th power overflows"] = Edit(Buildings, r => Building(r, 12)["carBoostRate"] = 1.11,
            "entry 12 (\"Pharmacy\")", "carBoostRate 1.11 is too large", "^900"),
        ["buildings: a boost rate of zero"] = Edit(Buildings, r => Building(r, 12)["carBoostRate"] = 0,
            "entry 12 (\"Pharmacy\")", "carBoostRate must be above 0"),
        ["buildings: an upgrade factor whose 100th power overflows"] = Edit(Buildings, r => Building(r, 13)["carUpgradeFactor"] = 2.45,
            "entry 13 (\"Supermarket\")", "carUpgradeFactor 2.45 is too large", "^100"),
        ["buildings: multipliers whose product overflows"] = Edit(Buildings, r =>
                Building(r, 3)["listBuildingBoostRate"] = new JsonArray(2, 2, 1_000_000_000, 1_000_000_000, 1_000_000_000, 1_000_000_000, 1_000_000_000),
            "entry 3 (\"Coffee House\")", "listBuildingBoostRate[6]", "overflow single precision at level 7"),
        ["buildings: a free unlock"] = Edit(Buildings, r => Building(r, 2)["basePrice"] = "0",
            "entry 2 (\"Flower Shop\")", "basePrice must be above 0"),
        ["buildings: a production of nothing"] = Edit(Buildings, r => Building(r, 4)["baseProductionRate"] = "000",
            "entry 4 (\"Barber Shop\")", "baseProductionRate must be above 0"),
        ["buildings: a free building level"] = Edit(Buildings, r => Building(r, 5)["listBuildingUpgradePrice"]![0] = "0",
            "entry 5 (\"Bookshop\")", "listBuildingUpgradePrice[0] must be above 0"),
        ["buildings: a level cheaper than the one before"] = Edit(Buildings, r => Building(r, 7)["listBuildingUpgradePrice"]![3] = "370000",
            "entry 7 (\"Pizzeria\")", "listBuildingUpgradePrice[3] (370000) must be above the price before it (370000)"),
        ["buildings: managers that get cheaper"] = Edit(Buildings, r => Building(r, 1)["carUpgradeFactor"] = 0.9,
            "entry 1 (\"Bakery\")", "carUpgradeFactor must be at least 1.01, found 0.9"),
        ["buildings: a price factor too small to count"] = Edit(Buildings, r => Building(r, 1)["carUpgradeFactor"] = 1.004,
            "entry 1 (\"Bakery\")", "carUpgradeFactor must be at least 1.01, found 1.004", "hundredths"),
        ["buildings: managers that lower production"] = Edit(Buildings, r => Building(r, 6)["carBoostRate"] = 0.95,
            "entry 6 (\"Toy Store\")", "carBoostRate must be at least 1"),
        ["buildings: production that outgrows every total"] = Edit(Buildings, r =>
            {
                // Neither rate is refused by itself: 1.1 loads in a later test beside an upgrade
                // factor of 2.4. With 1.05 the prices rise more slowly than the production, and
                // that combination is the fault.
                Building(r, 9)["carBoostRate"] = 1.1;
                Building(r, 9)["carUpgradeFactor"] = 1.05;
            },
            "entry 9 (\"Gas Station\")", "carBoostRate 1.1 grows the production", "a production has at most 950 digits"),
        ["buildings: a price of ten million digits"] = Edit(Buildings, r => Building(r, 3)["basePrice"] = new string('9', 10_000_000),
            "entry 3 (\"Coffee House\")", "basePrice has 10000000 characters", "at most 100 digits"),
        ["buildings: a count of a million digits"] = new(Buildings, copy =>
                copy.Write(Buildings, copy.Read(Buildings).Replace("\"collectInterval\": 3,", "\"collectInterval\": " + new string('7', 1_000_000) + ",")),
            "entry 0 (\"Taxi Stand\")", "collectInterval must be a whole number between", "777..."),
        ["buildings: a cash reward that is not an amount"] = Edit(Buildings, r => Building(r, 5)["rewardHeart"] = "12x",
            "entry 5 (\"Bookshop\")", "rewardHeart must be an amount of decimal digits", "\"12x\""),
        ["buildings: a negative quest reward"] = Edit(Buildings, r => Building(r, 5)["rewardQuest"] = "-3",
            "entry 5 (\"Bookshop\")", "rewardQuest must be an amount of decimal digits", "\"-3\""),
        ["buildings: a name over two lines in a fault"] = Edit(Buildings, r =>
            {
                // The line break alone is not the fault. The zero interval forces an error that
                // has to quote the name, and the break must come out as a question mark to keep
                // the message on one line.
                Building(r, 4)["buildingName"] = "Barber\nShop";
                Building(r, 4)["collectInterval"] = 0;
            },
            "entry 4 (\"Barber?Shop\")", "collectInterval must be at least 1"),
        ["buildings: a name in Latin-1"] = new(Buildings, copy =>
            {
                // Works on bytes because writing the text back through an encoder would turn the
                // letter into valid UTF-8.
                var bytes = File.ReadAllBytes(Path.Combine(copy.Directory, Buildings));
                var text = System.Text.Encoding.UTF8.GetString(bytes);
                // The position is found in the text but needed in bytes, so the text before it is
                // measured in UTF-8. The two would differ after any character outside ASCII.
                // Adding 1 skips the B and lands on the first a of Bakery.
                var at = System.Text.Encoding.UTF8.GetByteCount(text[..text.IndexOf("Bakery", StringComparison.Ordinal)]) + 1;
                // In UTF-8, 0xE9 opens a three-byte sequence and needs two continuation bytes. The
                // k that follows is not one, so decoding fails at this byte.
                bytes[at] = 0xE9;
                File.WriteAllBytes(Path.Combine(copy.Directory, Buildings), bytes);
            },
            null, "is not valid UTF-8 at line 21", "(byte 0xE9)"),
        ["buildings: a field given twice"] = new(Buildings, copy =>
                copy.Write(Buildings, copy.Read(Buildings).Replace("\"basePrice\": \"100\",", "\"basePrice\": \"100\", \"basePrice\": \"90\",")),
            "entry 0 (\"Taxi Stand\")", "field \"basePrice\" appears twice"),
        ["buildings: too few for the decoration cars"] = new(Buildings, copy =>
            {
                // All three lists are cut to 12 so that they still agree in length. Cutting the
                // buildings alone could raise a mismatch with the cars or lots and never reach the
                // rule under test.
                copy.Edit(Buildings, r => Trim(r.AsArray(), 12));
                copy.Edit(Cars, r => Trim(r["cars"]!.AsArray(), 12));
                copy.Edit(City, r => Trim(r["lots"]!.AsArray(), 12));
            },
            null, "has 12 buildings", "at least 13"),
        ["cars: a list where an object belongs"] = new(Cars, copy => copy.Write(Cars, "[]"),
            null, "the file's content must be an object", "found a list"),
        ["cars: a price with a separator"] = Edit(Cars, r => r["listCarUnlockPrice"]![7] = "12,000",
            "listCarUnlockPrice entry 7", "decimal digits", "\"12,000\""),
        ["cars: a free car"] = Edit(Cars, r => r["listCarUnlockPrice"]![3] = "0",
            "listCarUnlockPrice entry 3", "the price must be above 0"),
        ["cars: a car cheaper than the one before"] = Edit(Cars, r => r["listCarUnlockPrice"]![5] = "64000",
            "listCarUnlockPrice entry 5", "the price 64000 must be above the one before it (64000)"),
        ["cars: a price of a thousand digits"] = Edit(Cars, r => r["listCarUnlockPrice"]![44] = new string('5', 1000),
            "listCarUnlockPrice entry 44", "the price has 1000 characters"),
        ["cars: one car type short"] = Edit(Cars, r => Trim(r["cars"]!.AsArray(), 21),
            null, "21 car types for 22 buildings"),
        ["cars: an id out of place"] = Edit(Cars, r => r["cars"]![4]!["carId"] = 5,
            "car 4 (\"Trim Sedan\")", "carId is 5"),
        ["cars: an unknown body style"] = Edit(Cars, r => r["cars"]![6]!["shape"] = "boat",
            "car 6 (\"Toy Truck\")", "shape \"boat\" is not one of", "pickup"),
        ["cars: a colour of five digits"] = Edit(Cars, r => r["cars"]![2]!["bodyColor"] = "12345",
            "car 2 (\"Petal Pickup\")", "bodyColor \"12345\" is not a colour of 6 or 8 hex digits"),
        ["quests: the owned-cars quest missing"] = Edit(Quests, r => r.AsArray().RemoveAt(1),
            null, "no quest with id 1"),
        ["quests: an id used twice"] = Edit(Quests, r => r[1]!["id"] = 0,
            "entry 1 (\"Own cars\")", "id 0 is already used by entry 0"),
        ["quests: a stage that does not rise"] = Edit(Quests, r => r[0]!["listRequiredValue"] = new JsonArray(1, 3, 3, 5),
            "entry 0 (\"Unlock buildings\")", "listRequiredValue[2] is 3, not above the stage before (3)"),
        ["quests: a stage that can never be reached"] = Edit(Quests, r => r[0]!["listRequiredValue"]!.AsArray().Add(23),
            "entry 0 (\"Unlock buildings\")", "is 23 but at most 22 can ever be reached"),
        ["quests: the file missing"] = new(Quests, copy => copy.Delete(Quests), null, "not found in"),
        ["city: a square's prop of no known shape"] = Edit(City, r => r["plazas"]![0]!["props"]![0]!["shape"] = "statue",
            "plaza 0 (\"Town Square\")", "props[0].shape \"statue\" is not one of"),
        ["city: a part colour that is not hex"] = Edit(City, r => Lot(r, 2)["baseModel"]![0]!["color"] = "GG0000",
            "lot 2 (\"Flower Shop\")", "baseModel[0].color \"GG0000\" is not a colour"),
        ["city: one lot short"] = Edit(City, r => Trim(r["lots"]!.AsArray(), 21),
            null, "has 21 lots for 22 buildings"),
        ["city: a lot out of place"] = Edit(City, r => Lot(r, 3)["buildingId"] = 4,
            "lot 3 (\"Coffee House\")", "buildingId is 4"),
        ["city: a lot without stroll points"] = Edit(City, r => Lot(r, 5)["strollPoints"] = new JsonArray(),
            "lot 5 (\"Bookshop\")", "strollPoints is empty"),
        ["city: a level without a model"] = Edit(City, r => Lot(r, 6)["levels"]!.AsArray().RemoveAt(0),
            "lot 6 (\"Toy Store\")", "levels has 6 level models but the building has 7 levels"),
        ["city: a point with two coordinates"] = Edit(City, r => Lot(r, 1)["doorPoint"] = new JsonArray(1, 2),
            "lot 1 (\"Bakery\")", "doorPoint must be a list of 3 numbers [x, y, z], found a list of 2"),
        ["city: a misspelt field deep in a model"] = Edit(City, r =>
            {
                // The fault sits three lists deep. The expected path starts at the lot, and the
                // suggested name must repeat the whole path, not just the last field.
                var part = Lot(r, 0)["levels"]![1]!["parts"]![0]!.AsObject();
                part["colour"] = part["color"]!.DeepClone();
                part.Remove("color");
            },
            "lot 0 (\"Taxi Stand\")", "unknown field \"levels[1].parts[0].colour\"", "did you mean \"levels[1].parts[0].color\""),
        ["city: a building view with no size"] = Edit(City, r => Lot(r, 4)["camView"]!["sizeCam"] = 0,
            "lot 4 (\"Barber Shop\")", "camView.sizeCam must be above 0"),
        ["city: a home view with a negative size"] = Edit(City, r => r["homeView"]!["sizeCam"] = -1,
            null, "homeView.sizeCam must be above 0"),
        ["city: zoom limits the wrong way round"] = Edit(City, r => { r["camZoomMin"] = 60; r["camZoomMax"] = 12; },
            null, "camZoomMin (60) must be below camZoomMax (12)"),
        ["city: a street of no width"] = Edit(City, r => r["streets"]![0]!["width"] = 0,
            "street 0 (\"West Road\")", "width must be above 0"),
        ["city: a tree off the ground plane"] = Edit(City, r => r["trees"]![3] = new JsonArray(1, 2),
            "tree 3", "must be a list of 3 numbers"),
    };

    /// <summary>
    /// Hands only the names to the theory, since text can be listed and run as separate test cases
    /// while a Case holds a delegate, which cannot be serialised.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void ABrokenFileNamesTheFileTheEntryAndTheProblem(string name)
    {
        var c = Cases[name];
        // Each case breaks a copy of its own, disposed at the end, so no damage carries over to
        // the next case.
        using var copy = new ContentCopy();
        c.Break(copy);

        // Throws accepts exactly this type, so a raw parser or file exception that escapes the
        // loader fails the case.
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Directory));

        Assert.Equal(c.File, e.File);
        Assert.Equal(c.Entry, e.Entry);
        foreach (var fragment in c.Problem)
            Assert.Contains(fragment, e.Problem);
        // One line the author can read, whatever the file holds.
        Assert.DoesNotContain('\n', e.Message);
        // The limit also holds for the price of ten million digits, so long values have to be
        // shortened or described by their length, as the fragment "777..." shows.
        Assert.InRange(e.Message.Length, 1, 400);
        // The message is composed of the three properties, and without an entry the comma and
        // label drop out. This ties the text shown at the start to the parts checked above.
        Assert.Equal(c.Entry is null ? $"{c.File}: {e.Problem}" : $"{c.File}, {c.Entry}: {e.Problem}", e.Message);
    }

    [Fact]
    public void TextThatIsNotJsonIsReportedWithItsLine()
    {
        using var copy = new ContentCopy();
        var lines = copy.Read(Buildings).Split('\n');
        var line = Array.FindIndex(lines, l => l.Contains("\"collectInterval\"", StringComparison.Ordinal));
        // Trimming first leaves exactly two commas whether or not the line ended in one. Two in a
        // row are invalid even for a reader that allows a trailing comma, and the second is on the
        // same line, so the error belongs there.
        lines[line] = lines[line].TrimEnd(',') + ",,";
        copy.Write(Buildings, string.Join('\n', lines));

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Directory));

        Assert.Equal(Buildings, e.File);
        Assert.Null(e.Entry);
        // FindIndex counts from 0 and the message from 1. What follows the line number is left
        // open.
        Assert.StartsWith($"not valid JSON at line {line + 1}, ", e.Problem);
    }

    /// <summary>What may be left out or left empty really loads, and the limits of the rates are where the powers overflow.</summary>
    [Fact]
    public void OptionalFieldsAndRatesAtTheirLimitsAreAccepted()
    {
        using var copy = new ContentCopy();
        copy.Edit(Buildings, r =>
        {
            // Tries the three forms of an optional value: fields removed, one left empty and one
            // set to null. The assertions below show that they stay distinct for the rewards,
            // while a missing icon becomes an empty string.
            var b = Building(r, 3).AsObject();
            b.Remove("rewardHeart");
            b.Remove("spManagerIcon");
            b["rewardDiamond"] = "";
            b["rewardQuest"] = null;
            // 1.1 to the 900th power is about 10^37.3 and still fits in single precision. The
            // refused 1.11 gives about 10^40.8, past the limit near 10^38.5.
            b["carBoostRate"] = 1.1;
            // 2.4 to the 100th power is about 10^38.0 and just fits; the refused 2.45 gives about
            // 10^38.9.
            b["carUpgradeFactor"] = 2.4;
        });
        copy.Edit(Cars, r =>
        {
            r["cars"]![0]!.AsObject().Remove("icon");
            // Eight hex digits are the longer of the two accepted lengths, and the text is
            // expected back unchanged.
            r["cars"]![0]!["roofColor"] = "AABBCC80";
        });

        var content = ContentLoader.Load(copy.Directory);

        var building = content.Buildings[3];
        Assert.Null(building.rewardHeart);
        Assert.Equal("", building.rewardDiamond);
        Assert.Null(building.rewardQuest);
        Assert.Equal("", building.spManagerIcon);
        Assert.Equal(1.1f, building.carBoostRate);
        Assert.Equal(2.4f, building.carUpgradeFactor);
        Assert.Equal("", content.Cars[0].icon);
        Assert.Equal("AABBCC80", content.Cars[0].roofColor);
    }

    [Fact]
    public void TrueAndFalseReadAsWritten()
    {
        using var copy = new ContentCopy();
        // Pairs each street with its position before filtering, because the edit below needs the
        // position in the file's full list.
        var tramStreets = ContentLoader.Load(copy.Directory).City.streets.Select((s, i) => (s, i)).Where(p => p.s.tram).Select(p => p.i).ToList();
        // Two tram streets are needed: one to switch off and one left alone for comparison.
        Assert.True(tramStreets.Count >= 2);
        // FindIndex gives -1 if every street has a tram, and the edit below would then throw, so
        // the content must also hold a street without one.
        var (tram, plain) = (tramStreets[0], ContentLoader.Load(copy.Directory).City.streets.FindIndex(s => !s.tram));
        copy.Edit(City, r =>
        {
            r["streets"]![tram]!["tram"] = false;
            r["streets"]![plain]!["tram"] = true;
        });

        var streets = ContentLoader.Load(copy.Directory).City.streets;

        // The first street went from true to false, the second from false to true, and the third
        // was not touched. A loader that took the mere presence of the field for true would fail
        // on the first.
        Assert.Equal((false, true, true), (streets[tram].tram, streets[plain].tram, streets[tramStreets[1]].tram));
    }

    /// <summary>
    /// Removes from the end so that the remaining entries keep positions that match their ids;
    /// otherwise an id out of place could be reported instead of the count. A list already at or
    /// below the count is left as it is.
    /// </summary>
    private static void Trim(JsonArray array, int count)
    {
        while (array.Count > count)
            array.RemoveAt(array.Count - 1);
    }
}
