/*
 * Reads parsed JSON into typed values and stops at the first fault with a ContentException that
 * names the file, the entry and the field. Open checks an object's kind and field names; the
 * reader it returns then looks fields up by name, in any order, and converts each one after
 * checking its JSON kind. Nested objects and list items carry their path along in a label, so a
 * fault deep inside still reads like "camView.target[1]". The static Read methods do the
 * conversions and need only a Where, so they also work without a reader. Readers hold a view into
 * the parsed JsonDocument, which must stay undisposed until reading is done.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Ridevale.Game.Content;

/// <summary>Where a value sits, for the message of a fault: the file and the entry within it.</summary>
internal readonly record struct Where(string File, string? Entry)
{
    /// <summary>
    /// Builds the exception without throwing it. Callers write "throw", which lets the compiler see
    /// that the path ends there.
    /// </summary>
    public ContentException Fault(string problem) => new(File, Entry, problem);
}

/// <summary>
/// Reads one JSON object field by field. Every field the object may have is named when it is opened, so
/// an unknown (usually misspelt) or repeated field is refused before anything is read from it.
/// </summary>
internal sealed class FieldReader
{
    private readonly JsonElement element;
    /// <summary>
    /// Either empty or ending in a dot, so Label can simply put it before a field name.
    /// </summary>
    private readonly string prefix;

    /// <summary>
    /// Private, so a reader exists only for an object whose field names Open has checked.
    /// </summary>
    private FieldReader(JsonElement element, Where where, string prefix)
    {
        this.element = element;
        Where = where;
        this.prefix = prefix;
    }

    public Where Where { get; }

    /// <param name="path">What the object is called in messages ("" for the entry itself, "camView", "baseModel[2]").</param>
    public static FieldReader Open(JsonElement element, Where where, string path, IReadOnlyCollection<string> fields)
    {
        // With an empty path the message falls back on Where: no entry means the file's top-level
        // object, otherwise the entry itself.
        var what = path.Length > 0 ? path : where.Entry is null ? "the file's content" : "the entry";
        if (element.ValueKind != JsonValueKind.Object)
            throw where.Fault($"{what} must be an object {{ ... }}, found {Describe(element)}");
        var prefix = path.Length == 0 ? "" : path + ".";
        // Names compare by exact case, as JSON lookups do, so "ID" does not repeat "id"; it is
        // reported as unknown instead.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            // The JSON parser keeps repeated names and a lookup would silently return just one of
            // the values, so the repeat has to be caught here.
            if (!seen.Add(property.Name))
                throw where.Fault($"field \"{prefix}{property.Name}\" appears twice");
            // Only names that are present are checked. A listed field that is absent surfaces
            // later, when a getter asks for it.
            if (!fields.Contains(property.Name))
            {
                var guess = Closest(property.Name, fields);
                var hint = guess is null ? "" : $" (did you mean \"{prefix}{guess}\"?)";
                throw where.Fault($"unknown field \"{prefix}{property.Name}\"{hint}");
            }
        }
        return new FieldReader(element, where, prefix);
    }

    public string Label(string name) => prefix + name;

    public ContentException Fault(string name, string problem) => Where.Fault($"{Label(name)} {problem}");

    /// <summary>
    /// Null counts as absent here, which is what gives the Optional methods their fallback. The
    /// required getters refuse null with "found null".
    /// </summary>
    public bool Has(string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

    public string Text(string name)
    {
        var value = Required(name);
        if (value.ValueKind != JsonValueKind.String)
            throw Fault(name, $"must be a text in quotes, found {Describe(value)}");
        return value.GetString()!;
    }

    /// <summary>Absent and null both give <paramref name="fallback"/>.</summary>
    public string? OptionalText(string name, string? fallback)
    {
        if (!Has(name))
            return fallback;
        return Text(name);
    }

    public int Int(string name) => ReadInt(Required(name), Label(name));

    public int OptionalInt(string name, int fallback) => Has(name) ? Int(name) : fallback;

    public float Float(string name) => ReadFloat(Required(name), Label(name));

    public bool OptionalBool(string name, bool fallback)
    {
        if (!Has(name))
            return fallback;
        var value = Required(name);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(name, $"must be true or false, found {Describe(value)}"),
        };
    }

    public Vector3 Vector3(string name) => ReadVector3(Required(name), Label(name));

    /// <summary>
    /// The pair lies on the ground, so the second number, z, ends up in the vector's Y.
    /// </summary>
    public Vector2 Vector2(string name)
    {
        var label = Label(name);
        var numbers = ReadNumbers(Where, Required(name), label, 2, "[x, z]");
        return new Vector2(numbers[0], numbers[1]);
    }

    /// <summary>
    /// The nested reader gets this field's full label as its path: "sizeCam" inside "camView" is
    /// reported as "camView.sizeCam".
    /// </summary>
    public FieldReader Object(string name, IReadOnlyCollection<string> fields) =>
        Open(Required(name), Where, Label(name), fields);

    /// <summary>A list whose items are read by <paramref name="item"/> with their own label, e.g. "strollPoints[2]".</summary>
    public List<T> List<T>(string name, Func<JsonElement, string, T> item)
    {
        var value = Required(name);
        if (value.ValueKind != JsonValueKind.Array)
            throw Fault(name, $"must be a list [ ... ], found {Describe(value)}");
        var label = Label(name);
        var result = new List<T>(value.GetArrayLength());
        var i = 0;
        // The label passed on is already complete, prefix and index included, with indexes
        // starting at 0.
        foreach (var entry in value.EnumerateArray())
            result.Add(item(entry, $"{label}[{i++}]"));
        return result;
    }

    public List<T> OptionalList<T>(string name, Func<JsonElement, string, T> item) =>
        Has(name) ? List(name, item) : [];

    /// <summary>The items of a list field, each to be read as an entry of its own.</summary>
    public List<JsonElement> Elements(string name) => List(name, (element, _) => element);

    /// <summary>
    /// This and the next three overloads serve list items: they take a finished label and add no
    /// prefix, whereas Int, Float and the like take a bare field name.
    /// </summary>
    public int ReadInt(JsonElement value, string label) => ReadInt(Where, value, label);

    public float ReadFloat(JsonElement value, string label) => ReadFloat(Where, value, label);

    public string ReadText(JsonElement value, string label) => ReadText(Where, value, label);

    public Vector3 ReadVector3(JsonElement value, string label) => ReadVector3(Where, value, label);

    public static int ReadInt(Where where, JsonElement value, string label)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw where.Fault($"{label} must be a whole number, found {Describe(value)}");
        if (value.TryGetInt32(out var result))
            return result;
        // "3.0" and "3e2" are refused too: a count or an id is written as a plain integer.
        var tooLarge = value.GetRawText().All(c => c is '-' or (>= '0' and <= '9'));
        // Only digits and minus signs means the form was right and the range was not: 3000000000
        // gets the limits in its message, 2.5 does not.
        throw where.Fault(tooLarge
            ? $"{label} must be a whole number between {int.MinValue} and {int.MaxValue}, found {Shorten(value.GetRawText())}"
            : $"{label} must be a whole number, found {Shorten(value.GetRawText())}");
    }

    public static float ReadFloat(Where where, JsonElement value, string label)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw where.Fault($"{label} must be a number, found {Describe(value)}");
        // The narrowing cast turns 1e39 into infinity, because a float ends near 3.4e38. The
        // finite check below catches that.
        var result = (float)value.GetDouble();
        if (!float.IsFinite(result))
            throw where.Fault($"{label} is too large for a single-precision number: {Shorten(value.GetRawText())}");
        return result;
    }

    public static string ReadText(Where where, JsonElement value, string label)
    {
        if (value.ValueKind != JsonValueKind.String)
            throw where.Fault($"{label} must be a text in quotes, found {Describe(value)}");
        return value.GetString()!;
    }

    public static Vector3 ReadVector3(Where where, JsonElement value, string label)
    {
        var numbers = ReadNumbers(where, value, label, 3, "[x, y, z]");
        return new Vector3(numbers[0], numbers[1], numbers[2]);
    }

    private static float[] ReadNumbers(Where where, JsonElement value, string label, int count, string shape)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            var found = value.ValueKind == JsonValueKind.Array ? $"a list of {value.GetArrayLength()}" : Describe(value);
            throw where.Fault($"{label} must be a list of {count} numbers {shape}, found {found}");
        }
        var result = new float[count];
        var i = 0;
        foreach (var number in value.EnumerateArray())
        {
            result[i] = ReadFloat(where, number, $"{label}[{i}]");
            i++;
        }
        return result;
    }

    /// <summary>
    /// Refuses only an absent field. A null comes back as a value, and the caller's kind check
    /// rejects it.
    /// </summary>
    private JsonElement Required(string name)
    {
        if (!element.TryGetProperty(name, out var value))
            throw Fault(name, "is missing");
        return value;
    }

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(value.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Shorten(value.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>At most 40 characters, with line breaks and other control characters shown as "?", so a message stays one line.</summary>
    public static string Shorten(string text)
    {
        // 40 characters stay whole; 41 become 37 plus three dots, which is 40 again.
        var cut = text.Length <= 40 ? text : text[..37] + "...";
        return cut.Any(char.IsControl) ? new string([.. cut.Select(c => char.IsControl(c) ? '?' : c)]) : cut;
    }

    /// <summary>The known field a misspelt name most likely meant, if any is close enough.</summary>
    private static string? Closest(string name, IReadOnlyCollection<string> fields)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var field in fields)
        {
            // Both sides are lowered, so a slip in case alone has distance 0 and is suggested.
            var distance = EditDistance(name.ToLower(CultureInfo.InvariantCulture), field.ToLower(CultureInfo.InvariantCulture));
            // Strictly less, so on a tie the field listed first wins.
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = field;
            }
        }
        // A third of the name may be wrong: "colectInterval", "BasePrice", "camZoomMn" still find theirs.
        return best is not null && bestDistance <= Math.Max(2, name.Length / 3) ? best : null;
    }

    /// <summary>
    /// Counts the single-character insertions, deletions and replacements that turn a into b:
    /// "colect" to "collect" is 1, and two swapped neighbours cost 2. Only two rows of the table
    /// are kept; previous[j] is the distance from the part of a handled so far to the first j
    /// characters of b.
    /// </summary>
    private static int EditDistance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
            previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            // Reaching an empty text from i characters takes i deletions.
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                // The cheapest of inserting b's character, deleting a's, or pairing the two, which
                // is free when they match.
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        // The swap has moved the last finished row into previous. With an empty a the loop never
        // runs, and the starting row gives b's length.
        return previous[b.Length];
    }
}
