using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Ridevale.Platform.Serialization;

/// <summary>
/// JSON of a record's public instance fields, in declaration order, with no white space. Properties and
/// fields marked [NonSerialized] are left out; reading leaves fields the text does not name at their
/// defaults and ignores names the record does not have.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Saved texts are never put into a web page, so only what JSON itself requires is escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { PublicFieldsInDeclarationOrder } },
    };

    public static string ToJson(object record) => JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <summary>Reads a record; a text that is not JSON of the record raises a JsonException.</summary>
    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("The text holds null, not a record.");

    private static void PublicFieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        var kept = info.Properties
            .Where(p => p.AttributeProvider is FieldInfo { IsPublic: true, IsStatic: false } field
                && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
            .OrderBy(p => ((FieldInfo)p.AttributeProvider!).MetadataToken)
            .ToList();
        info.Properties.Clear();
        foreach (var p in kept)
            info.Properties.Add(p);
        if (info.CreateObject is null && info.Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
            info.CreateObject = () => ctor.Invoke(null);
    }
}
