using System.Globalization;
using System.Text.Json;

namespace Ridevale.Game.Services;

/// <summary>
/// Reads a configuration document: a flat JSON object of remote keys. The document as a whole is either
/// taken or refused. A taken one stands alone: a key it does not hold has its built-in default; a key of
/// the wrong kind or a value that would break the game keeps its current value and is reported by name.
/// Unknown keys are ignored.
/// </summary>
public static class RemoteConfigDocument
{
    /// <summary>Largest document taken, in bytes; a configuration of 34 numbers is far smaller.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>The outcome of <see cref="Read"/>: the values to put in force, or why the document was refused.</summary>
    public sealed record Result(Dictionary<string, object>? Values, string? Refusal, IReadOnlyList<string> Problems);

    /// <param name="current">The values in force; every key of the table must be present.</param>
    public static Result Read(string text, IReadOnlyDictionary<string, object> current)
    {
        // Editors on some systems save JSON with a byte order mark; the content files take one too.
        if (text.StartsWith('\uFEFF'))
            text = text[1..];
        if (text.Length > MaxBytes)
            return new Result(null, $"the document is larger than {MaxBytes / 1024} KB", []);
        // Plain locals assigned on every path, so that each step can be changed alone and still build.
        JsonDocument? document = null;
        string? refusal = null;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            refusal = $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}";
        }
        if (document is null)
            return new Result(null, refusal, []);
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return new Result(null, $"the document must be a JSON object of keys, found {Describe(root)}", []);

            var values = RemoteConfigKeys.All.ToDictionary(k => k.Name, k => k.Default, StringComparer.Ordinal);
            var problems = new List<string>();
            foreach (var property in root.EnumerateObject())
            {
                var key = RemoteConfigKeys.Find(property.Name);
                if (key is null)
                    continue;
                var problem = TryRead(key, property.Value, out var value);
                if (problem is null)
                {
                    values[key.Name] = value!;
                    continue;
                }
                values[key.Name] = current[key.Name];
                problems.Add($"\"{key.Name}\" {problem}; kept {Show(current[key.Name])}");
            }
            return new Result(values, null, problems);
        }
    }

    private static string? TryRead(RemoteConfigKey key, JsonElement element, out object? value)
    {
        value = null;
        switch (key.Kind)
        {
            case RemoteValueKind.Integer:
                if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt64(out var number))
                    return $"must be a whole number, found {Describe(element)}";
                // Every integer key is a time, a price or an amount: zero or less would stop a timer,
                // make a pack free or take from the player.
                if (number <= 0)
                    return $"must be above 0, found {number.ToString(CultureInfo.InvariantCulture)}";
                // The game keeps 32 bits of most keys: what it keeps must be the number written, so
                // 2^31 does not turn negative and 2^32 + 5 is not taken for 5.
                var kept = key.Keeps64Bits ? number : unchecked((int)number);
                if (kept != number || kept > key.Max)
                    return string.Create(CultureInfo.InvariantCulture, $"must be at most {key.Max} {key.BoundKind}, found {number}");
                value = number;
                return null;
            case RemoteValueKind.Boolean:
                if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = element.GetBoolean();
                    return null;
                }
                // Consoles that store switches as numbers send 0 and 1.
                if (element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var flag) && flag is 0 or 1)
                {
                    value = flag == 1;
                    return null;
                }
                return $"must be true or false, found {Describe(element)}";
            default:
                if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var real) || !double.IsFinite(real))
                    return $"must be a number, found {Describe(element)}";
                if (real <= 0)
                    return $"must be above 0, found {real.ToString(CultureInfo.InvariantCulture)}";
                // The game keeps a float: 1e308 would become infinite and 1e-50 zero.
                var narrowed = (float)real;
                if (!float.IsFinite(narrowed) || narrowed < (float)key.Min || narrowed > (float)key.Max)
                    return string.Create(CultureInfo.InvariantCulture, $"must be from {key.Min} to {key.Max} ({key.BoundKind}), found {real}");
                value = real;
                return null;
        }
    }

    private static string Describe(JsonElement element)
    {
        var raw = element.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.Null => "null",
            _ => element.GetRawText(),
        };
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    private static string Show(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
