/*
 * Runs WorldStore against real SQLite files, with a folder under the temp path for each test that
 * Dispose deletes. Open hands the store _said.Add, so a test can check what it reported, and
 * optional steps, so the same file can be opened twice under different schemas. Where a test
 * compares raw file bytes, it first clears SQLite's connection pools, since a pooled connection
 * can hold the file open after its store is disposed.
 */
using CardClient.LocalServer.World;
using Microsoft.Data.Sqlite;

namespace CardClient.Tests.LocalServer;

/// <summary>The world's file: its schema steps, the newer file it refuses, the damaged file it moves aside, and its transactions.</summary>
public sealed class WorldStoreTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test and theory case, so the Guid keeps their files
    /// apart. Nothing is created here; the first test relies on the store to make the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cardclient-world-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _said = new();

    private string WorldFile => Path.Combine(_folder, WorldStore.FileName);

    public void Dispose()
    {
        // Pooled connections can still hold the file, and on Windows an open file would make the
        // delete below fail.
        SqliteConnection.ClearAllPools();
        // The numbering tests open no world, so there may be no folder to delete.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A shorter list is the start of a longer one: a file made with Steps(2) is an older world to
    /// Steps(3), and one made with Steps(3) is a newer world to Steps(2).
    /// </summary>
    private static WorldMigrations Steps(int count) => new(Enumerable.Range(1, count)
        .Select(n => new WorldMigration(n, "step_" + n, $"CREATE TABLE step_{n} (id INTEGER PRIMARY KEY, note TEXT);")));

    private WorldStore Open(WorldMigrations? steps = null) => WorldStore.Open(WorldFile, _said.Add, steps);

    /// <summary>
    /// SQLite hands integers back as long, and unboxing a long straight to int throws, so the value
    /// goes through ChangeType.
    /// </summary>
    private static T Scalar<T>(WorldStore world, string sql) => world.Read(db => (T)Convert.ChangeType(db.Scalar(sql)!, typeof(T), System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void A_new_world_is_made_with_its_folder_at_the_newest_schema_in_wal_mode_and_records_each_step()
    {
        using var world = Open();

        Assert.True(File.Exists(WorldFile));
        Assert.Equal(WorldMigrations.Shipped.Latest, world.SchemaVersion);
        Assert.Equal(world.SchemaVersion, Scalar<int>(world, "SELECT version FROM schema_version"));
        Assert.Equal("wal", Scalar<string>(world, "PRAGMA journal_mode"));
        var steps = world.Read(db => db.Query("SELECT number, name FROM migrations ORDER BY number", r => (r.GetInt32(0), r.GetString(1))));
        Assert.Equal(WorldMigrations.Shipped.Steps.Select(s => (s.Number, s.Name)), steps);
        Assert.Empty(_said);
    }

    [Fact]
    public void A_world_of_an_older_schema_runs_only_the_steps_it_lacks_and_keeps_what_it_holds()
    {
        using (var old = Open(Steps(2)))
            old.Write(db => db.Execute("INSERT INTO step_1 (note) VALUES ('kept')"));

        using var world = Open(Steps(3));

        Assert.Equal(3, world.SchemaVersion);
        Assert.Equal("kept", Scalar<string>(world, "SELECT note FROM step_1"));
        // The count would fail if the table were missing, so 0 shows that step 3 ran and left an
        // empty table.
        Assert.Equal(0, Scalar<int>(world, "SELECT count(*) FROM step_3"));
        Assert.Equal(new[] { 1, 2, 3 }, world.Read(db => db.Query("SELECT number FROM migrations ORDER BY number", r => r.GetInt32(0))));
    }

    [Fact]
    public void A_world_of_a_newer_schema_is_refused_with_both_versions_and_left_as_it_is()
    {
        using (Open(Steps(3)))
        {
        }
        // In WAL mode the last connection to close folds the log into the main file, so the pools
        // are emptied before the bytes are taken; otherwise the file could change later without
        // the refused open touching it.
        SqliteConnection.ClearAllPools();
        var before = File.ReadAllBytes(WorldFile);

        var refused = Assert.Throws<WorldVersionException>(() => Open(Steps(2)));

        Assert.Equal("The world is at schema version 3, newer than this server knows (2): use a newer server, or another file with --db", refused.Message);
        SqliteConnection.ClearAllPools();
        Assert.Equal(before, File.ReadAllBytes(WorldFile));
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
    }

    /// <summary>
    /// Each entry is a label, used in the assertion message, and an action that writes the damaged
    /// file at the given path.
    /// </summary>
    public static TheoryData<string, Action<string>> Damaged => new()
    {
        { "a text file", path => File.WriteAllText(path, "these are not the pages of a database, only words that fill a file of some length") },
        { "another program's database", path =>
            {
                // Without pooling, disposing the connection really closes the file.
                using var other = new SqliteConnection("Data Source=" + path + ";Pooling=False");
                other.Open();
                using var create = other.CreateCommand();
                // This is a sound SQLite database that merely lacks the world's tables, so being
                // readable is not enough to be accepted.
                create.CommandText = "CREATE TABLE recipes (name TEXT); INSERT INTO recipes VALUES ('soup');";
                create.ExecuteNonQuery();
            }
        },
        { "a world whose pages were overwritten", path =>
            {
                using (var world = WorldStore.Open(path, _ => { }))
                    world.Write(db => db.Execute("INSERT INTO accounts (user_id, name, character_id, created_at) VALUES (1, 'x', 1, 'now')"));
                SqliteConnection.ClearAllPools();
                var bytes = File.ReadAllBytes(path);
                // The first 4096 bytes, SQLite's default page size, stay as they were. The file
                // header is therefore intact and the damage only shows further in.
                for (var i = 4096; i < bytes.Length; i++)
                    bytes[i] = 0x5A;
                File.WriteAllBytes(path, bytes);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_is_no_readable_world_is_moved_aside_with_the_time_in_its_name_and_one_line_and_a_fresh_world_starts(string what, Action<string> make)
    {
        Directory.CreateDirectory(_folder);
        make(WorldFile);
        SqliteConnection.ClearAllPools();
        var before = File.ReadAllBytes(WorldFile);

        using var world = Open();

        // SQLite's -wal and -shm companions may lie beside the moved file; only the main file is
        // counted.
        var asides = Directory.GetFiles(_folder, WorldStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.True(asides.Length == 1, $"{what}: set aside {string.Join(", ", asides)}");
        var aside = asides[0];
        Assert.Matches(@"world\.db\.damaged-\d{8}-\d{6}$", aside);
        Assert.Equal(aside, world.SetAside);
        Assert.Equal(before, File.ReadAllBytes(aside));
        var line = Assert.Single(_said);
        Assert.Contains(aside, line);
        Assert.Equal(WorldMigrations.Shipped.Latest, world.SchemaVersion);
        Assert.Equal(0, Scalar<int>(world, "SELECT count(*) FROM accounts"));
    }

    /// <summary>
    /// The number at each place, counted from one, must equal that place: in 1, 1, 2 the second is
    /// 1 where 2 belongs.
    /// </summary>
    public static TheoryData<int[], string> BadNumbering => new()
    {
        { new[] { 1, 3 }, "found 3 where 2 belongs" },
        { new[] { 1, 1, 2 }, "found 1 where 2 belongs" },
        { new[] { 2 }, "found 2 where 1 belongs" },
    };

    [Theory]
    [MemberData(nameof(BadNumbering))]
    public void Migrations_numbered_with_a_gap_or_a_repeat_are_refused_before_anything_runs(int[] numbers, string reason)
    {
        // The constructor itself throws, with no store open, so none of the SQL can have run.
        var refused = Assert.Throws<InvalidOperationException>(() => new WorldMigrations(numbers.Select(n => new WorldMigration(n, "m", "SELECT 1;"))));

        Assert.Contains(reason, refused.Message);
    }

    [Fact]
    public void The_shipped_migrations_are_numbered_from_one_without_a_gap()
    {
        Assert.Equal(Enumerable.Range(1, WorldMigrations.Shipped.Latest), WorldMigrations.Shipped.Steps.Select(s => s.Number));
    }

    [Fact]
    public void A_write_that_throws_keeps_nothing_of_what_it_wrote()
    {
        using var world = Open(Steps(1));

        // The exception must come out of Write unchanged in type, and the insert made before it
        // must be rolled back.
        Assert.Throws<InvalidOperationException>(() => world.Write(db =>
        {
            db.Execute("INSERT INTO step_1 (note) VALUES ('lost')");
            throw new InvalidOperationException("half way");
        }));

        Assert.Equal(0, Scalar<int>(world, "SELECT count(*) FROM step_1"));
    }

    [Fact]
    public void The_writes_inside_one_scope_are_kept_together_at_its_commit_or_not_at_all()
    {
        using var world = Open(Steps(1));

        // Entering the scope makes the writes below join its transaction. It is disposed without a
        // Commit, which drops both rows, though the read inside still sees them.
        using (var dropped = world.BeginScope())
        using (dropped.Enter())
        {
            world.Write(db => db.Execute("INSERT INTO step_1 (note) VALUES ('a')"));
            world.Write(db => db.Execute("INSERT INTO step_1 (note) VALUES ('b')"));
            Assert.Equal(2, Scalar<int>(world, "SELECT count(*) FROM step_1"));
        }
        Assert.Equal(0, Scalar<int>(world, "SELECT count(*) FROM step_1"));

        using (var kept = world.BeginScope())
        {
            // Leaving the entered block neither commits nor drops anything; the scope stays open
            // until Commit below.
            using (kept.Enter())
            {
                world.Write(db => db.Execute("INSERT INTO step_1 (note) VALUES ('c')"));
                world.Write(db => db.Execute("INSERT INTO step_1 (note) VALUES ('d')"));
            }
            // Another flow's read sees nothing of a transaction that has not committed.
            Assert.Equal(0, Scalar<int>(world, "SELECT count(*) FROM step_1"));
            kept.Commit();
        }
        Assert.Equal(2, Scalar<int>(world, "SELECT count(*) FROM step_1"));

        // A write that still sees an ended scope goes on in a transaction of its own.
        var ended = world.BeginScope();
        ended.Commit();
        using (ended.Enter())
            world.Write(db => db.Execute("INSERT INTO step_1 (note) VALUES ('e')"));
        // The two rows kept by the scope above and the one written after the ended scope make 3.
        Assert.Equal(3, Scalar<int>(world, "SELECT count(*) FROM step_1"));
    }
}
