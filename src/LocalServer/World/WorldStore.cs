using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CardClient.LocalServer.World;

/// <summary>
/// The server's world in one SQLite file: opened at start (a damaged file or one that is no world is
/// moved aside and a fresh world begins; a world of a newer schema is refused), brought to the newest
/// schema by the numbered migrations, in WAL mode. Reads run on pooled connections side by side; writes
/// run one at a time, each inside a transaction that a request's whole work shares (<see cref="WorldScope"/>).
/// </summary>
public sealed class WorldStore : IDisposable
{
    public const string FileName = "world.db";

    // SQLite's primary result codes for a file that is not a database, or one that is damaged.
    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);
    private readonly bool _deleteOnDispose;
    private bool _disposed;

    private WorldStore(string path, int schemaVersion, bool deleteOnDispose)
    {
        Path = path;
        SchemaVersion = schemaVersion;
        _deleteOnDispose = deleteOnDispose;
        _connectionString = ConnectionString(path);
    }

    /// <summary>The world file.</summary>
    public string Path { get; }

    /// <summary>The schema version the world is at (the number of its newest migration).</summary>
    public int SchemaVersion { get; }

    /// <summary>Where a damaged file was moved, when one was; none when the file opened as it was.</summary>
    public string? SetAside { get; private set; }

    /// <summary>
    /// Opens the world file (made with its folder when missing) and runs the migrations it lacks. A file
    /// that is not a world or is damaged is moved aside (its name with the time) with one line to
    /// <paramref name="say"/>, and a fresh world starts; a world of a newer schema than <paramref name="migrations"/>
    /// know throws <see cref="WorldVersionException"/> and leaves the file as it is.
    /// </summary>
    /// <param name="deleteOnDispose">The file is a throw-away (a test's): it goes when the store is disposed.</param>
    public static WorldStore Open(string path, Action<string> say, WorldMigrations? migrations = null, bool deleteOnDispose = false, TimeProvider? time = null)
    {
        migrations ??= WorldMigrations.Shipped;
        time ??= TimeProvider.System;
        path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        string? setAside = null;
        int version;
        try
        {
            version = Migrate(path, migrations, time);
        }
        catch (WorldDamagedException damaged)
        {
            setAside = MoveAside(path, time);
            say($"The world {path} could not be read ({damaged.Message}); it was moved to {setAside} and a fresh world starts");
            version = Migrate(path, migrations, time);
        }
        return new WorldStore(path, version, deleteOnDispose) { SetAside = setAside };
    }

    /// <summary>A fresh world in a file of its own under the temporary folder, removed when the store is disposed (tests).</summary>
    public static WorldStore OpenTemporary(Action<string> say) =>
        Open(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cardclient-world-" + Guid.NewGuid().ToString("N"), FileName), say, deleteOnDispose: true);

    /// <summary>
    /// Runs <paramref name="read"/> and answers its result: inside the write transaction of the current
    /// scope when it has one (so it sees that transaction's changes), else in a read transaction of its own.
    /// </summary>
    public T Read<T>(Func<WorldConnection, T> read)
    {
        if (WorldScope.Current is { } scope && scope.TryRead(this, read, out var joined))
            return joined;
        using var connection = OpenConnection();
        using var transaction = connection.BeginTransaction(deferred: true);
        var result = read(new WorldConnection(connection, transaction));
        transaction.Commit();
        return result;
    }

    /// <summary>
    /// Runs <paramref name="write"/> in a write transaction: the current scope's (which commits when its
    /// request is answered), else one of its own that commits when <paramref name="write"/> returns and
    /// rolls back when it throws.
    /// </summary>
    public T Write<T>(Func<WorldConnection, T> write)
    {
        if (WorldScope.Current is { } scope && scope.TryWrite(this, write, out var joined))
            return joined;
        using var own = new WorldScope();
        using (own.Enter())
        {
            own.TryWrite(this, write, out var result);
            own.Commit();
            return result;
        }
    }

    public void Write(Action<WorldConnection> write) => Write(db =>
    {
        write(db);
        return 0;
    });

    /// <summary>A scope whose write transaction a whole request shares; <see cref="WorldScope.Commit"/> ends it.</summary>
    public WorldScope BeginScope() => new();

    internal (SqliteConnection Connection, SqliteTransaction Transaction) BeginWrite()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _writer.Wait();
        try
        {
            var connection = OpenConnection();
            try
            {
                return (connection, connection.BeginTransaction(deferred: false));
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
        catch
        {
            _writer.Release();
            throw;
        }
    }

    internal void EndWrite() => _writer.Release();

    private SqliteConnection OpenConnection() => OpenConnection(_connectionString);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        if (_deleteOnDispose)
        {
            var folder = System.IO.Path.GetDirectoryName(Path)!;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Cache = SqliteCacheMode.Private,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    private static SqliteConnection OpenConnection(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        // WAL keeps a committed transaction through a killed process; NORMAL syncs at checkpoints, so a
        // power cut may lose the last commits but never leaves the file damaged.
        using var pragmas = connection.CreateCommand();
        pragmas.CommandText = "PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL;";
        pragmas.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Checks the file and brings it to the newest schema; the schema version it ends at.</summary>
    private static int Migrate(string path, WorldMigrations migrations, TimeProvider time)
    {
        var connectionString = ConnectionString(path);
        try
        {
            using var connection = OpenConnection(connectionString);
            Check(connection);
            using (var wal = connection.CreateCommand())
            {
                wal.CommandText = "PRAGMA journal_mode = WAL;";
                wal.ExecuteNonQuery();
            }
            return migrations.Apply(connection, time);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt)
        {
            throw new WorldDamagedException(e.Message, e);
        }
        finally
        {
            SqliteConnection.ClearPool(new SqliteConnection(connectionString));
        }
    }

    // A file that SQLite reads but whose pages do not check, or a database of something else, is no world.
    private static void Check(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        var verdict = check.ExecuteScalar() as string;
        if (!string.Equals(verdict, "ok", StringComparison.Ordinal))
            throw new WorldDamagedException("its pages do not check: " + verdict);
        check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table';";
        var tables = Convert.ToInt64(check.ExecuteScalar(), CultureInfo.InvariantCulture);
        check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '" + WorldMigrations.VersionTable + "';";
        if (tables > 0 && Convert.ToInt64(check.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            throw new WorldDamagedException("it is a database of something else");
    }

    private static string MoveAside(string path, TimeProvider time)
    {
        var stamp = time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".damaged-" + stamp;
        for (var n = 2; File.Exists(target); n++)
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        // The journal files belong to the damaged file: a fresh world must not replay them.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;
    }
}

/// <summary>The world file is not a database, is damaged, or is a database of something else.</summary>
internal sealed class WorldDamagedException(string message, Exception? inner = null) : Exception(message, inner);
