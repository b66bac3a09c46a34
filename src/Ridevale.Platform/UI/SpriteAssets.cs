namespace Ridevale.Platform.UI;

/// <summary>
/// The icons labels and images may name. Inline icons in rich text come from the set "EmojiOne" by
/// index; images name them directly. The window draws each one itself.
/// </summary>
public static class SpriteAssets
{
    public const string EmojiOne = "EmojiOne";

    public const string Coin = "coin";
    public const string Cash = "cash";
    public const string Diamond = "diamond";
    public const string Car = "car";
    public const string Building = "building";
    public const string Clock = "clock";
    public const string Star = "star";
    public const string Lock = "lock";
    public const string Gift = "gift";
    public const string Plus = "plus";

    /// <summary>The set's icons in index order: index 0 is the coin, 1 the cash, 2 the diamond.</summary>
    public static readonly string[] EmojiOneNames = [Coin, Cash, Diamond, Car, Building, Clock, Star, Lock, Gift, Plus];

    /// <summary>
    /// The index of a named icon in the set, or -1. Authored names of a family ("building_bakery",
    /// "car_taxi", "manager_baker") are drawn with their family's icon until they get one of their own.
    /// </summary>
    public static int IndexOf(ReadOnlySpan<char> name)
    {
        var exact = Find(name);
        if (exact >= 0)
            return exact;
        var underscore = name.IndexOf('_');
        if (underscore <= 0)
            return -1;
        var family = name[..underscore];
        return family.Equals("manager", StringComparison.OrdinalIgnoreCase) ? Find(Star) : Find(family);
    }

    private static int Find(ReadOnlySpan<char> name)
    {
        for (var i = 0; i < EmojiOneNames.Length; i++)
        {
            if (name.Equals(EmojiOneNames[i], StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }
}
