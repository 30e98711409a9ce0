using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace CardClient.LocalServer.World;

/// <summary>One step of the world's schema: its number (the schema version it leads to), its name and its SQL.</summary>
public sealed record WorldMigration(int Number, string Name, string Sql);

/// <summary>
/// The numbered migrations that build the world's schema, each run once, in order, in a transaction of its
/// own that also moves the schema-version row. The shipped ones are the files "World/Migrations/NNNN_name.sql"
/// of this project (embedded at build): a new part of the server adds a file with the next number.
/// </summary>
public sealed partial class WorldMigrations
{
    /// <summary>The table of the one schema-version row.</summary>
    public const string VersionTable = "schema_version";

    private const string ResourcePrefix = "WorldMigration/";

    private readonly WorldMigration[] _steps;

    /// <param name="steps">Numbered 1, 2, 3, ... without a gap or a repeat, in any order.</param>
    public WorldMigrations(IEnumerable<WorldMigration> steps)
    {
        _steps = steps.OrderBy(s => s.Number).ToArray();
        for (var i = 0; i < _steps.Length; i++)
        {
            if (_steps[i].Number != i + 1)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "The world's migrations must be numbered 1 to {0} without a gap or a repeat: found {1} where {2} belongs ({3})",
                    _steps.Length, _steps[i].Number, i + 1, string.Join(", ", _steps.Select(s => s.Number + " " + s.Name))));
            }
        }
    }

    /// <summary>The migrations shipped with the server.</summary>
    public static WorldMigrations Shipped { get; } = FromResources(typeof(WorldMigrations).Assembly);

    public IReadOnlyList<WorldMigration> Steps => _steps;

    /// <summary>The schema version the migrations lead to.</summary>
    public int Latest => _steps.Length;

    /// <summary>The migrations embedded in an assembly under "WorldMigration/NNNN_name.sql".</summary>
    public static WorldMigrations FromResources(Assembly assembly)
    {
        var steps = new List<WorldMigration>();
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)))
        {
            var file = resource[ResourcePrefix.Length..];
            var match = FileNamePattern().Match(file);
            if (!match.Success)
                throw new InvalidOperationException($"A world migration is named NNNN_name.sql: {file}");
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            steps.Add(new WorldMigration(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), match.Groups[2].Value, reader.ReadToEnd()));
        }
        return new WorldMigrations(steps);
    }

    /// <summary>Runs the migrations the world lacks; the schema version it is at afterwards.</summary>
    internal int Apply(SqliteConnection connection, TimeProvider time)
    {
        Run(connection, null,
            $"CREATE TABLE IF NOT EXISTS {VersionTable} (id INTEGER PRIMARY KEY CHECK (id = 1), version INTEGER NOT NULL);" +
            "CREATE TABLE IF NOT EXISTS migrations (number INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at TEXT NOT NULL);");
        var current = Version(connection);
        if (current > Latest)
            throw new WorldVersionException(current, Latest);
        foreach (var step in _steps.Where(s => s.Number > current))
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            Run(connection, transaction, step.Sql);
            Run(connection, transaction,
                $"INSERT INTO migrations (number, name, applied_at) VALUES ($number, $name, $at);" +
                $"INSERT INTO {VersionTable} (id, version) VALUES (1, $number) ON CONFLICT (id) DO UPDATE SET version = excluded.version;",
                ("$number", step.Number), ("$name", step.Name), ("$at", time.GetUtcNow().ToString("O", CultureInfo.InvariantCulture)));
            transaction.Commit();
        }
        return Math.Max(current, Latest);
    }

    private static int Version(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT version FROM {VersionTable} WHERE id = 1;";
        return command.ExecuteScalar() is { } value and not DBNull ? Convert.ToInt32(value, CultureInfo.InvariantCulture) : 0;
    }

    private static void Run(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    [GeneratedRegex(@"^(\d{4})_([a-z0-9_]+)\.sql$")]
    private static partial Regex FileNamePattern();
}

/// <summary>The world file is of a newer schema than this server knows: it is left as it is.</summary>
public sealed class WorldVersionException(int found, int known)
    : Exception(string.Format(CultureInfo.InvariantCulture,
        "The world is at schema version {0}, newer than this server knows ({1}): use a newer server, or another file with --db", found, known))
{
    public int Found { get; } = found;
    public int Known { get; } = known;
}
