using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Ridevale.Game.Content;

/// <summary>One hidden spot where the secret chest may show up.</summary>
public sealed class SecretSpotConfig
{
    public string name = "";
    public Vector3 position;
}

/// <summary>Where the gifts come down (content/gifts.json). Empty in a city built without it: no secret chest then.</summary>
public sealed class GiftContent
{
    /// <summary>Where the big coin plane's chest lands.</summary>
    public Vector3 bigCoinGiftPoint;
    /// <summary>Where the cash van's chest lands.</summary>
    public Vector3 heartGiftPoint;
    /// <summary>The secret chest's hidden spots; one is picked at random each time.</summary>
    public List<SecretSpotConfig> secretSpots = [];
}

/// <summary>
/// Reads and checks gifts.json: both landing points and every secret spot stand on the ground, outside
/// the building lots, the trees and the squares' props (a chest inside one could not be seen or tapped), and the spots have
/// names of their own so a fault can name the one that is wrong.
/// </summary>
public static class GiftLoader
{
    public const string GiftsFile = "gifts.json";

    private static readonly string[] RootFields = ["bigCoinGiftPoint", "heartGiftPoint", "secretSpots"];
    private static readonly string[] SpotFields = ["name", "position"];

    // A chest is 3.4 by 2.2: this far from a trunk or a prop's edge it stands clear of it.
    private const float treeClearance = 2.5f;
    private const float propClearance = 1.2f;

    internal static GiftContent Read(JsonElement root, CityLayout city)
    {
        var top = FieldReader.Open(root, new Where(GiftsFile, null), "", RootFields);
        var content = new GiftContent
        {
            bigCoinGiftPoint = top.Vector3("bigCoinGiftPoint"),
            heartGiftPoint = top.Vector3("heartGiftPoint"),
        };
        CheckSpot(top, "bigCoinGiftPoint", content.bigCoinGiftPoint, city);
        CheckSpot(top, "heartGiftPoint", content.heartGiftPoint, city);

        var spots = top.Elements("secretSpots");
        if (spots.Count == 0)
            throw top.Fault("secretSpots", "is empty: the secret chest needs at least one spot to show up at");
        for (var i = 0; i < spots.Count; i++)
        {
            var label = Label(i, spots[i]);
            var r = FieldReader.Open(spots[i], new Where(GiftsFile, label), "", SpotFields);
            var spot = new SecretSpotConfig { name = r.Text("name"), position = r.Vector3("position") };
            if (spot.name.Length == 0)
                throw r.Fault("name", "is empty");
            if (content.secretSpots.Exists(s => s.name == spot.name))
                throw r.Fault("name", $"\"{FieldReader.Shorten(spot.name)}\" is already used by another spot");
            CheckSpot(r, "position", spot.position, city);
            content.secretSpots.Add(spot);
        }
        return content;
    }

    private static string Label(int index, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("name", out var name)
            && name.ValueKind == JsonValueKind.String && name.GetString()!.Length > 0)
            return $"secret spot {index} (\"{FieldReader.Shorten(name.GetString()!)}\")";
        return $"secret spot {index}";
    }

    private static void CheckSpot(FieldReader r, string field, Vector3 position, CityLayout city)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw r.Fault(field, "is not a finite point");
        var half = city.groundSize / 2f;
        if (MathF.Abs(position.X) > half || MathF.Abs(position.Z) > half)
            throw r.Fault(field, $"({Show(position.X)}, {Show(position.Z)}) is outside the ground, which reaches {Show(half)} from the centre");
        if (position.Y < 0f)
            throw r.Fault(field, $"is {Show(-position.Y)} below the ground");
        foreach (var tree in city.trees)
        {
            if (Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(tree.X, tree.Z)) < treeClearance)
                throw r.Fault(field, $"({Show(position.X)}, {Show(position.Z)}) stands in the tree at ({Show(tree.X)}, {Show(tree.Z)})");
        }
        foreach (var plaza in city.plazas)
        {
            foreach (var prop in plaza.props)
            {
                var at = plaza.position + prop.offset;
                if (MathF.Abs(position.X - at.X) < prop.size.X / 2f + propClearance && MathF.Abs(position.Z - at.Z) < prop.size.Z / 2f + propClearance)
                    throw r.Fault(field, $"({Show(position.X)}, {Show(position.Z)}) stands in a {prop.shape} of {plaza.name} at ({Show(at.X)}, {Show(at.Z)})");
            }
        }
        foreach (var lot in city.lots)
        {
            if (MathF.Abs(position.X - lot.position.X) < lot.footprint.X / 2f && MathF.Abs(position.Z - lot.position.Z) < lot.footprint.Y / 2f)
                throw r.Fault(field, $"({Show(position.X)}, {Show(position.Z)}) is inside the lot of building {lot.buildingId}, where nobody could see it");
        }
    }

    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
}
