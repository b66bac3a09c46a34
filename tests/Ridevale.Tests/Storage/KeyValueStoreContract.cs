/*
 * Holds two key-value stores, one in memory and one over SQLite, to a single table of named cases.
 * xUnit hands each case name to the theory in the abstract base, which looks the case up, writes
 * through Store, checks there, and checks again on what Reopen returns. The subclasses differ just
 * in how they supply those two stores. xUnit builds a new instance of the test class for each
 * case, so a case starts with its own store and may reuse keys that other cases write.
 */
using Ridevale.Platform.Storage;

namespace Ridevale.Tests.Storage;

/// <summary>
/// What every <see cref="IKeyValueStore"/> must do. Each case writes, checks, and checks again after
/// <see cref="Reopen"/>, which for a file store means closing it and opening the file anew.
/// </summary>
public abstract class KeyValueStoreContract
{
    /// <summary>
    /// Read afresh for each step of the theory, so a subclass that swaps its store in Reopen must
    /// return the current one here.
    /// </summary>
    protected abstract IKeyValueStore Store { get; }

    /// <summary>The store as the next session of the game would see it.</summary>
    protected abstract IKeyValueStore Reopen();

    /// <summary>
    /// Write runs once but Check runs twice, on the live store and on the reopened one, so Check
    /// must leave the stored values as it found them.
    /// </summary>
    private sealed record Case(Action<IKeyValueStore> Write, Action<IKeyValueStore> Check);

    /// <summary>
    /// Keyed by name because theory data is passed as strings, which xUnit can show per test, while
    /// the delegates stay behind in this table.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["strings round-trip"] = new(
            s =>
            {
                s.SetString("park.name", "Ridevale Gardens");
                // Far longer than a SQLite page of the usual 4,096 bytes, so this value cannot fit
                // in one page.
                s.SetString("long", new string('x', 100_000));
            },
            s =>
            {
                Assert.True(s.HasKey("park.name"));
                Assert.Equal("Ridevale Gardens", s.GetString("park.name"));
                // The default must be ignored when the key is present.
                Assert.Equal("Ridevale Gardens", s.GetString("park.name", "unused default"));
                Assert.Equal(new string('x', 100_000), s.GetString("long"));
            }),

        ["ints round-trip across the whole range"] = new(
            s =>
            {
                s.SetInt("min", int.MinValue);
                s.SetInt("max", int.MaxValue);
                s.SetInt("zero", 0);
                s.SetInt("minus one", -1);
            },
            s =>
            {
                // The default 42 is none of the values written, so a lost key shows up as 42. With
                // the plain default of 0, losing "zero" would go unnoticed.
                Assert.Equal(int.MinValue, s.GetInt("min", 42));
                Assert.Equal(int.MaxValue, s.GetInt("max", 42));
                Assert.Equal(0, s.GetInt("zero", 42));
                Assert.Equal(-1, s.GetInt("minus one", 42));
                Assert.True(s.HasKey("zero"));
            }),

        ["absent keys give the defaults"] = new(
            s => s.SetInt("present", 1),
            s =>
            {
                Assert.False(s.HasKey("absent"));
                Assert.Equal("", s.GetString("absent"));
                Assert.Equal("fallback", s.GetString("absent", "fallback"));
                Assert.Equal(0, s.GetInt("absent"));
                Assert.Equal(-7, s.GetInt("absent", -7));
                // Differs from the stored "present" just in its first letter, so a lookup that
                // ignores case would fail here.
                Assert.False(s.HasKey("Present"));
            }),

        // "5" as text must not come back as the int 5, nor the int 5 as "5".
        ["the other kind gives the default"] = new(
            s =>
            {
                s.SetInt("an int", 5);
                s.SetString("a string", "5");
            },
            s =>
            {
                // HasKey answers for a key of either kind. It is the getter of the wrong kind that
                // falls back to its default, so "present" does not mean "readable as an int".
                Assert.True(s.HasKey("an int"));
                Assert.Equal("none", s.GetString("an int", "none"));
                Assert.Equal(5, s.GetInt("an int"));
                Assert.True(s.HasKey("a string"));
                Assert.Equal(-1, s.GetInt("a string", -1));
                Assert.Equal("5", s.GetString("a string"));
            }),

        ["overwriting replaces value and kind"] = new(
            s =>
            {
                s.SetInt("a", 1);
                s.SetInt("a", 2);
                s.SetString("b", "first");
                s.SetString("b", "second");
                s.SetInt("int then string", 3);
                s.SetString("int then string", "now text");
                s.SetString("string then int", "text");
                s.SetInt("string then int", 4);
                // The second write changes nothing. Whether a store skips it or writes again, the
                // key must still read 9.
                s.SetInt("same again", 9);
                s.SetInt("same again", 9);
            },
            s =>
            {
                Assert.Equal(2, s.GetInt("a"));
                Assert.Equal("second", s.GetString("b"));
                Assert.Equal("now text", s.GetString("int then string"));
                // The 3 written first must be gone once the key holds text, so the int getter
                // gives its default of 0.
                Assert.Equal(0, s.GetInt("int then string"));
                Assert.Equal(4, s.GetInt("string then int"));
                Assert.Equal("", s.GetString("string then int"));
                Assert.Equal(9, s.GetInt("same again"));
            }),

        ["delete removes only that key"] = new(
            s =>
            {
                s.SetInt("gone", 1);
                s.SetString("gone too", "x");
                s.SetInt("kept", 2);
                s.DeleteKey("gone");
                s.DeleteKey("gone too");
                // Deleting an absent key must pass silently, as an exception here would end the
                // case.
                s.DeleteKey("never existed");
                // Set, delete and set again must take effect in that order. If the delete were
                // applied last the key would be missing, and if the second set were dropped the
                // text "back" would be.
                s.SetInt("deleted then set", 1);
                s.DeleteKey("deleted then set");
                s.SetString("deleted then set", "back");
            },
            s =>
            {
                Assert.False(s.HasKey("gone"));
                Assert.Equal(-1, s.GetInt("gone", -1));
                Assert.False(s.HasKey("gone too"));
                Assert.Equal("d", s.GetString("gone too", "d"));
                Assert.Equal(2, s.GetInt("kept"));
                Assert.False(s.HasKey("never existed"));
                Assert.Equal("back", s.GetString("deleted then set"));
            }),

        ["unicode, empty and odd text round-trip"] = new(
            s =>
            {
                // The empty string is a valid key, unlike null, which is refused.
                s.SetString("", "value under the empty key");
                s.SetString("empty", "");
                s.SetString("emoji 🎢", "Ferris wheel 🎡 and coaster 🎢");
                s.SetString("ünïcödé", "Zürich, 日本語, Ελληνικά, עברית");
                // Text handled as a zero-terminated string would come back as just "before".
                s.SetString("nul", "before\0after");
                s.SetString("whitespace", "  line one\r\nline two\t ");
                s.SetInt("ключ", 12);
            },
            s =>
            {
                Assert.Equal("value under the empty key", s.GetString(""));
                Assert.True(s.HasKey("empty"));
                // A stored empty string is a value, so the default must not replace it.
                Assert.Equal("", s.GetString("empty", "not empty"));
                Assert.Equal("Ferris wheel 🎡 and coaster 🎢", s.GetString("emoji 🎢"));
                Assert.Equal("Zürich, 日本語, Ελληνικά, עברית", s.GetString("ünïcödé"));
                Assert.Equal("before\0after", s.GetString("nul"));
                Assert.Equal("  line one\r\nline two\t ", s.GetString("whitespace"));
                Assert.Equal(12, s.GetInt("ключ"));
                // Keys compare exactly: no case folding or normalisation.
                Assert.False(s.HasKey("EMPTY"));
                // This key spells its first letter as a plain u followed by a combining diaeresis.
                // It looks like the stored key on screen but is a different sequence of
                // characters.
                Assert.False(s.HasKey("u\u0308nïcödé"));
            }),

        // SQLite keeps UTF-8, where an unpaired surrogate cannot survive; both stores refuse it.
        ["invalid text and nulls are refused and change nothing"] = new(
            s =>
            {
                // Written first, so that the refused writes to the same key have a value they
                // could damage. Check then expects "kept".
                s.SetString("name", "kept");
                Assert.Throws<ArgumentException>(() => s.SetString("name", "broken \uD83C"));
                Assert.Throws<ArgumentException>(() => s.SetString("name", "\uDFA2 broken"));
                Assert.Throws<ArgumentException>(() => s.SetString("key \uD83C", "value"));
                Assert.Throws<ArgumentException>(() => s.SetInt("\uDFA2", 1));
                Assert.Throws<ArgumentNullException>(() => s.SetString("name", null!));
                Assert.Throws<ArgumentNullException>(() => s.SetString(null!, "value"));
                Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
                Assert.Throws<ArgumentNullException>(() => s.GetInt(null!));
                Assert.Throws<ArgumentNullException>(() => s.GetString(null!));
                Assert.Throws<ArgumentNullException>(() => s.HasKey(null!));
                Assert.Throws<ArgumentNullException>(() => s.DeleteKey(null!));
            },
            s =>
            {
                Assert.Equal("kept", s.GetString("name"));
                // Asking about an invalid key answers false, whereas writing to one throws.
                Assert.False(s.HasKey("key \uD83C"));
            }),

        ["many keys"] = new(
            s =>
            {
                for (var i = 0; i < 2_000; i++)
                {
                    s.SetInt($"ride.{i}.visits", i * 31);
                    s.SetString($"ride.{i}.name", $"Ride {i}");
                }
                // Deletes the names with even numbers, which leaves 2,000 ints and 1,000 strings.
                for (var i = 0; i < 2_000; i += 2)
                    s.DeleteKey($"ride.{i}.name");
            },
            s =>
            {
                for (var i = 0; i < 2_000; i++)
                {
                    Assert.Equal(i * 31, s.GetInt($"ride.{i}.visits", -1));
                    // Ride 6 lost its name and gives "deleted", while ride 7 still gives "Ride 7".
                    // Both keep their visits, 186 and 217.
                    Assert.Equal(i % 2 == 0 ? "deleted" : $"Ride {i}", s.GetString($"ride.{i}.name", "deleted"));
                }
            }),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Both sealed subclasses inherit this theory, so a new entry in the table becomes a test of
    /// each store.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames), MemberType = typeof(KeyValueStoreContract))]
    public void Store_keeps_the_contract(string caseName)
    {
        var testCase = Cases[caseName];
        testCase.Write(Store);
        // The live store is checked before Reopen, which may dispose it. A failure here points at
        // the store's current state, one on the next step at what it persisted.
        testCase.Check(Store);
        testCase.Check(Reopen());
    }
}

public sealed class InMemoryKeyValueStoreTests : KeyValueStoreContract
{
    private readonly InMemoryKeyValueStore store = new();

    protected override IKeyValueStore Store => store;

    /// <summary>
    /// There is no file to open anew, so the second check simply repeats on the same object.
    /// </summary>
    protected override IKeyValueStore Reopen() => store;
}

public sealed class SqliteKeyValueStoreContractTests : KeyValueStoreContract, IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;
    /// <summary>
    /// Not readonly, because Reopen replaces it.
    /// </summary>
    private SqliteKeyValueStore store;

    public SqliteKeyValueStoreContractTests()
    {
        path = folder.File("settings.db");
        store = SqliteKeyValueStore.Open(path);
    }

    protected override IKeyValueStore Store => store;

    protected override IKeyValueStore Reopen()
    {
        // The old store must be closed first, so that the new one can get its values just from
        // what reached the file.
        store.Dispose();
        store = SqliteKeyValueStore.Open(path);
        // Open replaces an unreadable file with an empty store. Checking the flag here names that
        // cause, where otherwise the case would fail on missing keys.
        Assert.False(store.WasRecovered);
        return store;
    }

    public void Dispose()
    {
        // Closes whichever store is current before the folder that holds its open file. The one
        // Reopen replaced is already disposed.
        store.Dispose();
        folder.Dispose();
    }
}
