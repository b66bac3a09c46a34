/*
 * Checks the rules the content loader applies to spinner.json by breaking a copy of the content
 * and loading it. Each entry of Cases pairs one edit with the slot and message fragments that the
 * ContentException must carry; the theory receives just the entry's name, looks the case up, edits
 * a ContentCopy and loads that directory. Two further tests cover a deleted file and the balance
 * of the default wheel. The expected texts depend on the order of the shipped slots.
 */
using System.Text.Json.Nodes;
using Ridevale.Game.Content;
using Ridevale.Tests.Content;
using static Ridevale.Game.Rewards.UISpinnerPanel;

namespace Ridevale.Tests.Spinner;

/// <summary>spinner.json as shipped, and broken one change at a time: each fault names the file and the slot.</summary>
public sealed class SpinnerContentTests
{
    private const string File = SpinnerLoader.SpinnerFile;

    /// <summary>
    /// Indexes straight into the array, so the cases, which reach up to index 7, need at least
    /// eight slots in the file being edited.
    /// </summary>
    private static JsonNode Slot(JsonNode root, int i) => root["slots"]![i]!;

    /// <summary>
    /// Entry is the exact text expected for the faulty slot, or null when the fault belongs to the
    /// list as a whole. Problem holds fragments, so the wording around them may change.
    /// </summary>
    private sealed record Case(Action<JsonNode> Break, string? Entry, params string[] Problem);

    /// <summary>
    /// An entry quotes the kind as it stands after the edit: slot 2 becomes "GEMS", while slot 4
    /// keeps its own "DIAMOND2". A kind that is not a text cannot be quoted, which leaves plain
    /// "slot 3".
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a kind the wheel does not know"] = new(r => Slot(r, 2)["kind"] = "GEMS",
            "slot 2 (\"GEMS\")", "kind is \"GEMS\"", "COIN, COIN2, CASH, CASH2, DIAMOND, DIAMOND2"),
        ["a kind written as its number"] = new(r => Slot(r, 1)["kind"] = "4",
            "slot 1 (\"4\")", "kind is \"4\""),
        ["a kind in lower case"] = new(r => Slot(r, 0)["kind"] = "coin",
            "slot 0 (\"coin\")", "kind is \"coin\""),
        ["a kind that is not a text"] = new(r => Slot(r, 3)["kind"] = 2,
            "slot 3", "kind must be a text"),
        ["a negative rate"] = new(r => Slot(r, 4)["rate"] = -2,
            "slot 4 (\"DIAMOND2\")", "rate must not be negative, found -2"),
        ["an amount of nothing"] = new(r => Slot(r, 5)["amount"] = 0,
            "slot 5 (\"CASH2\")", "amount must be from 1 to 86400 seconds of production, found 0"),
        ["too many diamonds"] = new(r => Slot(r, 1)["amount"] = 50000,
            "slot 1 (\"DIAMOND\")", "amount must be from 1 to 10000 diamonds"),
        ["an amount that is not a whole number"] = new(r => Slot(r, 0)["amount"] = 2.5,
            "slot 0 (\"COIN\")", "amount"),
        ["a missing rate"] = new(r => Slot(r, 6).AsObject().Remove("rate"),
            "slot 6 (\"COIN\")", "rate"),
        ["a misspelt field"] = new(r =>
            {
                var slot = Slot(r, 7).AsObject();
                // A JsonNode can have only one parent, so assigning the attached rate node itself
                // would throw.
                slot["rat"] = slot["rate"]!.DeepClone();
                // The slot now lacks a field and has an unknown one; the unknown one must be
                // reported.
                slot.Remove("rate");
            },
            "slot 7 (\"DIAMOND\")", "unknown field \"rat\"", "did you mean \"rate\""),
        ["no slot that can win"] = new(r => { foreach (var slot in r["slots"]!.AsArray()) slot!["rate"] = 0; },
            null, "no rate above 0"),
        ["a single slot"] = new(r => { var slots = r["slots"]!.AsArray(); while (slots.Count > 1) slots.RemoveAt(1); },
            null, "has 1 slots; the wheel needs 2 to 12"),
        ["thirteen slots"] = new(r => { var slots = r["slots"]!.AsArray(); while (slots.Count < 13) slots.Add(slots[0]!.DeepClone()); },
            null, "has 13 slots"),
        ["rates that add up too far"] = new(r => Slot(r, 0)["rate"] = 20000,
            null, "rates adding up to", "at most 10000"),
        ["slots that are not a list"] = new(r => r["slots"] = "all of them",
            null, "slots must be a list"),
    };

    /// <summary>
    /// Strings can be serialised by xUnit, so each case runs under its own name; the delegates in
    /// Case could not be.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_wheel_names_the_file_and_the_slot(string name)
    {
        var c = Cases[name];
        using var copy = new ContentCopy();
        copy.Edit(File, c.Break);

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Directory));

        Assert.Equal(File, e.File);
        Assert.Equal(c.Entry, e.Entry);
        foreach (var fragment in c.Problem)
            Assert.Contains(fragment, e.Problem);
    }

    [Fact]
    public void Without_a_spinner_file_the_start_says_which_file_is_missing()
    {
        using var copy = new ContentCopy();
        copy.Delete(File);

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Directory));

        Assert.Equal(File, e.File);
        Assert.StartsWith("not found in", e.Problem);
    }

    [Fact]
    public void The_shipped_wheel_has_every_prize_kind_and_no_slot_that_cannot_win()
    {
        var slots = ContentLoader.LoadDefault().Spinner;

        // Distinct and Order on the slots make this a comparison of sets, so repeated kinds and
        // slot order do not matter.
        Assert.Equal(Enum.GetValues<SpinnerType>().Order(), slots.Select(s => s.kind).Distinct().Order());
        Assert.All(slots, s => Assert.True(s.rate > 0, $"{s.kind} {s.amount} can never win"));
        // The big prizes are the rare ones.
        var diamonds = slots.Where(s => s.kind is SpinnerType.DIAMOND or SpinnerType.DIAMOND2).ToList();
        // Compares just the largest and smallest amounts, and strictly: equal rates fail.
        Assert.True(diamonds.MaxBy(s => s.amount)!.rate < diamonds.MinBy(s => s.amount)!.rate);
    }
}
