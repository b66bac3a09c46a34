using System.Diagnostics;
using Ridevale.Platform.Storage;

// Usage: Ridevale.StoreWriter <store path>
// Writes k{i} = i, s{i} = "v{i}" and last = i for i = 0, 1, 2, ... and prints i on its own line once
// the store says all three writes of that round are committed. Runs until killed; the time cap only stops an
// orphan whose test runner died without killing it.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Ridevale.StoreWriter <store path>");
    return 64;
}

using var store = SqliteKeyValueStore.Open(args[0]);
if (store.WasRecovered)
{
    Console.Error.WriteLine($"store was unreadable and set aside as {store.SetAsidePath}");
    return 65;
}

var stdout = Console.Out;
var running = Stopwatch.StartNew();
for (var i = 0; running.Elapsed < TimeSpan.FromMinutes(2); i++)
{
    store.SetInt($"k{i}", i);
    store.SetString($"s{i}", $"v{i}");
    store.SetInt("last", i);
    var spin = new SpinWait();
    while (store.DurableTransactions < store.QueuedTransactions)
        spin.SpinOnce();
    stdout.WriteLine(i);
    stdout.Flush();
}
Console.Error.WriteLine("never killed; stopping");
return 2;
