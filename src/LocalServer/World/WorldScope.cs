using Microsoft.Data.Sqlite;

namespace CardClient.LocalServer.World;

/// <summary>
/// One write transaction shared by all the world's writes of a piece of work (a request, as a rule): the
/// first write begins it, every later write and read of that work joins it, and <see cref="Commit"/> ends
/// it; disposing it uncommitted rolls it back. The scope is ambient: <see cref="Enter"/> makes it the
/// current one of the calling flow. A scope that has ended is passed over by writes that still see it
/// (work started from a request that outlives it writes in transactions of its own).
/// </summary>
public sealed class WorldScope : IDisposable
{
    private static readonly AsyncLocal<WorldScope?> Ambient = new();

    // Work started from a request may still run beside it: one statement at a time on the connection.
    private readonly object _gate = new();
    private WorldStore? _store;
    private SqliteConnection? _connection;
    private SqliteTransaction? _transaction;
    private bool _ended;

    internal WorldScope()
    {
    }

    internal static WorldScope? Current => Ambient.Value;

    /// <summary>The scope's transaction has begun and not ended: the work has written something.</summary>
    public bool HasWritten
    {
        get { lock (_gate) return _transaction is not null; }
    }

    /// <summary>Makes this the current scope of the calling flow until the result is disposed.</summary>
    public IDisposable Enter()
    {
        var previous = Ambient.Value;
        Ambient.Value = this;
        return new Restore(previous);
    }

    /// <summary>Commits what the scope's work wrote (nothing when it wrote nothing); later writes that see the scope go on their own.</summary>
    public void Commit()
    {
        lock (_gate)
        {
            if (_ended)
                return;
            _ended = true;
            if (_transaction is null)
                return;
            try
            {
                _transaction.Commit();
            }
            finally
            {
                Release();
            }
        }
    }

    /// <summary>Rolls back what was not committed.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _ended = true;
            if (_transaction is null)
                return;
            try
            {
                _transaction.Rollback();
            }
            catch (SqliteException)
            {
                // The transaction may already have ended with its connection's failure.
            }
            finally
            {
                Release();
            }
        }
    }

    /// <summary>Runs a write of <paramref name="store"/> in the scope's transaction, beginning it when none is open; false when the scope has ended or writes another store.</summary>
    internal bool TryWrite<T>(WorldStore store, Func<WorldConnection, T> write, out T result)
    {
        lock (_gate)
        {
            result = default!;
            if (_ended || (_store is not null && !ReferenceEquals(_store, store)))
                return false;
            if (_transaction is null)
            {
                (_connection, _transaction) = store.BeginWrite();
                _store = store;
            }
            result = write(new WorldConnection(_connection!, _transaction));
            return true;
        }
    }

    /// <summary>Runs a read of <paramref name="store"/> in the scope's open transaction; false when the scope holds none of that store.</summary>
    internal bool TryRead<T>(WorldStore store, Func<WorldConnection, T> read, out T result)
    {
        lock (_gate)
        {
            result = default!;
            if (_ended || _transaction is null || !ReferenceEquals(_store, store))
                return false;
            result = read(new WorldConnection(_connection!, _transaction));
            return true;
        }
    }

    private void Release()
    {
        _transaction!.Dispose();
        _connection!.Dispose();
        _transaction = null;
        _connection = null;
        _store!.EndWrite();
    }

    private sealed class Restore(WorldScope? previous) : IDisposable
    {
        public void Dispose() => Ambient.Value = previous;
    }
}
