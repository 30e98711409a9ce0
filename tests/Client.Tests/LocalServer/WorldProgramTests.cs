/*
 * Checks how the server program picks its world file from the command line, and that its Main ends
 * with a message and an exit code when that file's schema is newer than its own.
 */
using CardClient.LocalServer;
using CardClient.LocalServer.World;
using Microsoft.Data.Sqlite;

namespace CardClient.Tests.LocalServer;

/// <summary>The world's file of a server run by hand: "--db", and a world it cannot take.</summary>
public sealed class WorldProgramTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cardclient-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can hold the database file open, which would stop the folder from
        // being deleted on Windows.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_world_is_the_file_db_names_else_world_db_in_the_users_data_folder()
    {
        var named = LocalServerProgram.Parse(new[] { "--db", Path.Combine(_folder, "mine.db") }, out _)!;
        var unnamed = LocalServerProgram.Parse(Array.Empty<string>(), out _)!;

        Assert.Equal(Path.Combine(_folder, "mine.db"), named.DatabasePath);
        Assert.Equal(LocalServerProgram.DefaultDatabasePath(), unnamed.DatabasePath);
        Assert.EndsWith(Path.Combine("CardClient", "world.db"), unnamed.DatabasePath);
        // "--db" without a value yields no options at all, only the exit code.
        Assert.Null(LocalServerProgram.Parse(new[] { "--db" }, out var exitCode));
        Assert.Equal(2, exitCode);
    }

    [Fact]
    public async Task A_world_of_a_newer_schema_stops_the_server_with_its_reason_and_its_own_exit_code()
    {
        var path = Path.Combine(_folder, "world.db");
        // The shipped steps plus one more: if the newest shipped version were 4, this set would
        // end at 5.
        var newer = new WorldMigrations(WorldMigrations.Shipped.Steps.Append(new WorldMigration(WorldMigrations.Shipped.Latest + 1, "later", "CREATE TABLE later (id INTEGER);")));
        // Opening the store brings the new file to the later version; the empty block closes it
        // again before the server tries it.
        using (WorldStore.Open(path, _ => { }, newer))
        {
        }
        var errors = new StringWriter();
        var previous = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts the previous
        // writer back even if Main throws.
        Console.SetError(errors);
        int exitCode;
        try
        {
            exitCode = await LocalServerProgram.Main(new[] { "--port", "0", "--db", path });
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(LocalServerProgram.NewerWorldExitCode, exitCode);
        Assert.Contains($"{path}: The world is at schema version {newer.Latest}, newer than this server knows ({WorldMigrations.Shipped.Latest})", errors.ToString());
    }
}
