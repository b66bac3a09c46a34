namespace Ridevale.Platform.Storage;

/// <summary>One write as a store hands it to the disk: a value, or a delete when <see cref="Value"/> is null.</summary>
internal readonly record struct StoreWrite(string Key, StoredValue? Value);

/// <summary>
/// Gathers the writes of a batch and hands them over as one transaction when the outermost batch
/// ends; outside a batch each write is its own transaction. Main thread only.
/// </summary>
internal sealed class WriteBatcher(Action<IReadOnlyList<StoreWrite>> commit)
{
    private readonly List<StoreWrite> pending = [];
    private int depth;

    public bool InBatch => depth > 0;

    public void Wrote(string key, StoredValue? value)
    {
        if (depth == 0)
        {
            commit([new StoreWrite(key, value)]);
            return;
        }
        // A key written twice in one batch needs only its last value.
        for (var i = 0; i < pending.Count; i++)
        {
            if (string.Equals(pending[i].Key, key, StringComparison.Ordinal))
            {
                pending[i] = new StoreWrite(key, value);
                return;
            }
        }
        pending.Add(new StoreWrite(key, value));
    }

    public IDisposable Begin()
    {
        depth++;
        return new Scope(this);
    }

    private void End()
    {
        if (--depth > 0)
            return;
        // Even an empty batch is handed over: it carries the retry of whatever failed before.
        var writes = pending.ToArray();
        pending.Clear();
        commit(writes);
    }

    private sealed class Scope(WriteBatcher owner) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (ended)
                return;
            ended = true;
            owner.End();
        }
    }
}
