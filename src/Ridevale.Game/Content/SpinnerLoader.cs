using System.Text.Json;
using Ridevale.Game.Rewards;

namespace Ridevale.Game.Content;

/// <summary>One slot of the lucky wheel as authored, in wheel order.</summary>
public sealed class SpinnerSlotConfig
{
    public UISpinnerPanel.SpinnerType kind;
    /// <summary>Seconds of production for coins and cash; the number of diamonds for diamonds.</summary>
    public int amount;
    /// <summary>Weight in the draw; 0 never wins.</summary>
    public int rate;
}

/// <summary>
/// Reads and checks spinner.json: an object with the wheel's slots, each a prize kind, an amount and a
/// weight. The wheel needs at least two slots and at least one that can win.
/// </summary>
public static class SpinnerLoader
{
    public const string SpinnerFile = "spinner.json";

    public const int MinSlots = 2;
    /// <summary>More would make slots too thin to read at the window's size.</summary>
    public const int MaxSlots = 12;
    /// <summary>A day of production: more would dwarf every other reward.</summary>
    public const int MaxSeconds = 86_400;
    public const int MaxDiamonds = 10_000;
    /// <summary>The draw lists each slot once per unit of weight, so the sum is kept small.</summary>
    public const int MaxTotalRate = 10_000;

    private static readonly string[] RootFields = ["slots"];
    private static readonly string[] SlotFields = ["kind", "amount", "rate"];

    public static IReadOnlyList<SpinnerSlotConfig> Load(string directory) => ContentLoader.ReadFile(directory, SpinnerFile, Read);

    internal static List<SpinnerSlotConfig> Read(JsonElement root)
    {
        var top = FieldReader.Open(root, new Where(SpinnerFile, null), "", RootFields);
        var elements = top.Elements("slots");
        if (elements.Count < MinSlots || elements.Count > MaxSlots)
            throw top.Fault("slots", $"has {elements.Count} slots; the wheel needs {MinSlots} to {MaxSlots}");
        var slots = new List<SpinnerSlotConfig>(elements.Count);
        var total = 0L;
        for (var i = 0; i < elements.Count; i++)
        {
            var r = FieldReader.Open(elements[i], new Where(SpinnerFile, Label(i, elements[i])), "", SlotFields);
            var slot = new SpinnerSlotConfig { kind = Kind(r), amount = r.Int("amount"), rate = r.Int("rate") };
            var diamonds = slot.kind is UISpinnerPanel.SpinnerType.DIAMOND or UISpinnerPanel.SpinnerType.DIAMOND2;
            var most = diamonds ? MaxDiamonds : MaxSeconds;
            if (slot.amount < 1 || slot.amount > most)
                throw r.Fault("amount", $"must be from 1 to {most} {(diamonds ? "diamonds" : "seconds of production")}, found {slot.amount}");
            if (slot.rate < 0)
                throw r.Fault("rate", $"must not be negative, found {slot.rate}: use 0 for a slot that never wins");
            total += slot.rate;
            slots.Add(slot);
        }
        if (total == 0)
            throw top.Fault("slots", "have no rate above 0: some slot must be able to win");
        if (total > MaxTotalRate)
            throw top.Fault("slots", $"have rates adding up to {total}; keep the sum at most {MaxTotalRate} (only the ratios count)");
        return slots;
    }

    private static UISpinnerPanel.SpinnerType Kind(FieldReader r)
    {
        var text = r.Text("kind");
        // Only the names as written: the parser would also take "4" or "COIN, CASH".
        if (Array.IndexOf(Enum.GetNames<UISpinnerPanel.SpinnerType>(), text) >= 0)
            return Enum.Parse<UISpinnerPanel.SpinnerType>(text);
        throw r.Fault("kind", $"is \"{FieldReader.Shorten(text)}\"; it must be one of {string.Join(", ", Enum.GetNames<UISpinnerPanel.SpinnerType>())}");
    }

    // Slots have no names: the kind tells them apart well enough in a message.
    private static string Label(int index, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("kind", out var kind)
            && kind.ValueKind == JsonValueKind.String && kind.GetString()!.Length > 0)
            return $"slot {index} (\"{FieldReader.Shorten(kind.GetString()!)}\")";
        return $"slot {index}";
    }
}
