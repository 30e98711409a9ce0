/*
 * Checks that EncryptedPrefs keeps texts and numbers in the runtime's store as encrypted,
 * authenticated Base64 text, and that a value that cannot be opened reads as the caller's default.
 * Tests write through EncryptedPrefs, inspect or damage the raw text through Host.Runtime.Store,
 * then read back through EncryptedPrefs. Tests about files on disk start runs of their own with
 * StartRun on a folder from NewDataFolder, which Dispose deletes. EncryptedPrefs is called
 * statically, so the run started last is the one it works on, and a second StartRun in a test
 * comes only after the first run is disposed.
 */
using System.Security.Cryptography;
using System.Text;
using CardClient.Engine.Hosting;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class EncryptedPrefsTests : ClientTest
{
    /// <summary>
    /// Holds the paths handed out by NewDataFolder, so that Dispose can remove them even when a
    /// test fails halfway.
    /// </summary>
    private readonly List<string> _folders = new();

    public override void Dispose()
    {
        base.Dispose();
        // NewDataFolder only names a path, and Directory.Delete throws for a folder that does not
        // exist, so paths that no run created are filtered out.
        foreach (var folder in _folders.Where(Directory.Exists))
            Directory.Delete(folder, recursive: true);
    }

    private string NewDataFolder()
    {
        // The GUID keeps tests that run side by side, or a folder left by an aborted run, from
        // sharing a store or a secret file.
        var folder = Path.Combine(Path.GetTempPath(), "cardclient-prefs-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        return folder;
    }

    /// <summary>A run of the client on a data folder with a store on disk.</summary>
    private static HeadlessHost StartRun(string dataFolder)
    {
        // The reset comes before the new host is built, so that what a test reads after a second
        // call is meant to come from the data folder and not from the previous run.
        RunReset.ResetForNewRun();
        return new HeadlessHost(dataFolder: dataFolder);
    }

    /// <summary>
    /// Reads the raw text without decrypting it, from the store of the fixture's Host. Tests that
    /// start a run of their own have to go through that run's Runtime instead.
    /// </summary>
    private string Stored(string key) => Host.Runtime.Store.GetString(key);

    /// <summary>
    /// The values cover plain ASCII, characters of more than one byte in UTF-8, and a text of
    /// exactly 16 bytes, for which PKCS7 padding adds a whole extra block that must be taken off
    /// again on reading.
    /// </summary>
    [Theory]
    [InlineData("LastLoginEmail", "ana@example.com")]
    [InlineData("LastLoginPassword", "pässwörd with ünïcode ✓")]
    [InlineData("exactly-a-block", "0123456789abcdef")]
    public void A_text_reads_back_as_it_was_stored(string key, string value)
    {
        Assert.True(EncryptedPrefs.SetString(key, value));

        Assert.Equal(value, EncryptedPrefs.GetString(key));
        Assert.True(EncryptedPrefs.HasKey(key));
        Assert.NotEqual(value, Stored(key));
    }

    [Fact]
    public void Numbers_read_back_and_a_missing_or_unparsable_key_gives_the_default()
    {
        EncryptedPrefs.SetInt("count", -42);
        EncryptedPrefs.SetFloat("ratio", 1.5f);
        EncryptedPrefs.SetString("twelve", "12");
        EncryptedPrefs.SetString("word", "twelve");

        Assert.Equal(-42, EncryptedPrefs.GetInt("count"));
        Assert.Equal(1.5f, EncryptedPrefs.GetFloat("ratio"));
        // Numbers are parsed from the decrypted text, so the text "12" reads as the integer 12,
        // while "word" decrypts well but does not parse and gives the default 3.
        Assert.Equal(12, EncryptedPrefs.GetInt("twelve", 3));
        Assert.Equal(3, EncryptedPrefs.GetInt("word", 3));
        Assert.Equal(3, EncryptedPrefs.GetInt("missing", 3));
        Assert.Equal(0.25f, EncryptedPrefs.GetFloat("missing", 0.25f));
        Assert.Equal("fallback", EncryptedPrefs.GetString("missing", "fallback"));
        Assert.Null(EncryptedPrefs.GetString("missing"));
    }

    [Fact]
    public void The_same_value_stored_twice_gives_two_different_texts_that_both_read_back()
    {
        EncryptedPrefs.SetString("a", "same value");
        EncryptedPrefs.SetString("b", "same value");

        // Salts and vector differ from one write to the next, so equal values cannot be recognised
        // by comparing stored texts. Both are stored beside the cipher text, which is why both
        // entries still open.
        Assert.NotEqual(Stored("a"), Stored("b"));
        Assert.Equal("same value", EncryptedPrefs.GetString("a"));
        Assert.Equal("same value", EncryptedPrefs.GetString("b"));
    }

    /// <summary>
    /// The positions fall in the parts of the layout: 8 bytes of cipher-key salt, 8 of auth-key
    /// salt, 16 of vector, the cipher text, and 32 of tag. The tag covers the bytes before it, so
    /// even a change to the cipher-key salt, which plays no part in the auth key, fails
    /// authentication.
    /// </summary>
    [Theory]
    [InlineData(0)]   // cipher-key salt
    [InlineData(9)]   // auth-key salt
    [InlineData(20)]  // vector
    [InlineData(40)]  // cipher text
    [InlineData(-1)]  // last byte of the tag
    public void A_value_with_one_flipped_byte_reads_as_missing_and_is_logged(int position)
    {
        EncryptedPrefs.SetString("token", "member-token-123");
        var bytes = Convert.FromBase64String(Stored("token"));
        // A negative position counts from the end. The 16-byte token pads to 32 bytes of cipher
        // text, so the stored value has 8 + 8 + 16 + 32 + 32 = 112 bytes and -1 becomes index 111.
        bytes[position < 0 ? bytes.Length + position : position] ^= 0x01;
        // Encoding the bytes again keeps the text valid Base64 of the right length, so that the
        // tag check is what rejects it and not an earlier check.
        Host.Runtime.Store.SetString("token", Convert.ToBase64String(bytes));

        Assert.Equal("default", EncryptedPrefs.GetString("token", "default"));
        Assert.True(Logs.Has(LogLevel.Error, "The encrypted value of token could not be read (The encrypted message failed authentication.)"));
        // The log line names the key and the reason; the value itself must not reach the log.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("member-token-123"));
    }

    /// <summary>
    /// The cases get one check further each time: no text, text that is not Base64, too few bytes,
    /// cipher text that is not whole blocks, and finally a well-formed message whose tag does not
    /// match. The expected reason shows which check stopped it.
    /// </summary>
    [Theory]
    [InlineData("", "Encrypted Message Required!")]
    [InlineData("not base64 at all!", "not Base64")]
    [InlineData("AAAA", "too short")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", "not whole")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=", "failed authentication")]
    public void A_malformed_stored_value_reads_as_missing_without_throwing(string stored, string reason)
    {
        Host.Runtime.Store.SetString("broken", stored);

        Assert.Equal("d", EncryptedPrefs.GetString("broken", "d"));
        Assert.Equal(7, EncryptedPrefs.GetInt("broken", 7));
        Assert.True(Logs.Has(LogLevel.Error, reason));
    }

    [Fact]
    public void A_plain_integer_under_an_encrypted_key_reads_as_missing()
    {
        // Written straight to the store as an integer. The encrypted read finds no text there and
        // reports it with the same reason as an empty stored value.
        Host.Runtime.Store.SetInt("n", 5);

        Assert.Equal(9, EncryptedPrefs.GetInt("n", 9));
        Assert.True(Logs.Has(LogLevel.Error, "Encrypted Message Required!"));
    }

    [Fact]
    public void An_empty_value_or_a_short_password_stores_nothing_and_logs()
    {
        Assert.False(EncryptedPrefs.SetString("empty", ""));
        Assert.True(Logs.Has(LogLevel.Error, "Secret Message Required!"));

        // This password has 11 characters, one fewer than the minimum that the expected message
        // states.
        EncryptedPrefs.SetPassword("elevenchars");
        Assert.False(EncryptedPrefs.SetString("short", "value"));
        Assert.True(Logs.Has(LogLevel.Error, "Must have a password of at least 12 characters!"));

        // A password of nothing but blanks is refused as well, whatever its length.
        EncryptedPrefs.SetPassword("            ");
        Assert.False(EncryptedPrefs.SetString("blank", "value"));

        // The store being empty at the end shows that none of the three refused writes left a
        // partial entry.
        Assert.Empty(Host.Runtime.Store.Keys);
    }

    /// <summary>
    /// Rebuilds the format with the platform's own cryptography instead of EncryptedPrefs, so a
    /// change of layout, iteration count, hash or key size fails here even if writing and reading
    /// still agree with each other. Such a change would make values already on disk unreadable.
    /// </summary>
    [Fact]
    public void The_stored_text_follows_the_salt_salt_vector_cipher_tag_layout()
    {
        const string password = "a password of our own";
        EncryptedPrefs.SetPassword(password);
        EncryptedPrefs.SetFloat("ratio", 1.5f);

        var bytes = Convert.FromBase64String(Stored("ratio"));
        // The text "1.5" takes 3 bytes and pads to one block: 8 + 8 + 16 + 16 + 32 = 80, the
        // smallest size a stored value can have.
        Assert.Equal(80, bytes.Length);
        // One password gives two 32-byte keys through PBKDF2, told apart only by their salts: the
        // salt at 0 is for the cipher and the salt at 8 for the tag.
        byte[] Key(int saltAt) => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), bytes[saltAt..(saltAt + 8)], 1000, HashAlgorithmName.SHA1, 32);
        // The tag is computed over salts, vector and cipher text together, that is, the whole
        // message except its own last 32 bytes.
        var tag = HMACSHA256.HashData(Key(8), bytes[..^32]);
        Assert.Equal(tag, bytes[^32..]);
        using var aes = Aes.Create();
        aes.Key = Key(0);
        var plain = aes.DecryptCbc(bytes[32..^32], bytes[16..32], PaddingMode.PKCS7);
        Assert.Equal("1.5", Encoding.UTF8.GetString(plain));
    }

    [Fact]
    public void The_store_file_holds_the_key_in_clear_and_no_clear_value_and_the_value_reads_in_the_next_run()
    {
        var folder = NewDataFolder();
        using (var run = StartRun(folder))
        {
            EncryptedPrefs.SetString("LastLoginPassword", "correct horse battery staple");
            EncryptedPrefs.SetInt("pin", 987654);
            // Saved inside the block, because the file is read directly once the run is disposed.
            Assert.True(EncryptedPrefs.Save());
        }

        var file = File.ReadAllText(Path.Combine(folder, "prefs.json"));
        Assert.Contains("LastLoginPassword", file);
        Assert.DoesNotContain("correct horse", file);
        Assert.DoesNotContain("987654", file);
        var secret = File.ReadAllText(Path.Combine(folder, EncryptedPrefsSecret.FILE_NAME));
        // The installation secret lives in a file of its own; copying prefs.json alone must not
        // carry the secret with it.
        Assert.DoesNotContain(secret, file);

        // The second run finds the secret that the first one left in the same folder, so it
        // arrives at the same password and can open the values.
        using var next = StartRun(folder);
        Assert.Equal("correct horse battery staple", EncryptedPrefs.GetString("LastLoginPassword"));
        Assert.Equal(987654, EncryptedPrefs.GetInt("pin"));
    }

    [Fact]
    public void The_key_comes_from_the_installation_secret_not_the_device_id()
    {
        var first = NewDataFolder();
        string stored, deviceId;
        using (var run = StartRun(first))
        {
            EncryptedPrefs.SetString("LastLoginEmail", "ana@example.com");
            // The raw text and the device id are copied out here because the run is gone after
            // this block.
            stored = run.Runtime.Store.GetString("LastLoginEmail");
            deviceId = run.Device.DeviceId;
        }

        // Another installation on a device with the very same id cannot open the value.
        using var other = StartRun(NewDataFolder());
        // Guards the premise: if the ids differed, the failed read below would not show that the
        // device id is left out of the key.
        Assert.Equal(deviceId, other.Device.DeviceId);
        other.Runtime.Store.SetString("LastLoginEmail", stored);
        Assert.Null(EncryptedPrefs.GetString("LastLoginEmail"));
        // Using the device id as the password does not open the value either, so it was not
        // encrypted under that id.
        EncryptedPrefs.SetPassword(other.Device.DeviceId);
        Assert.Null(EncryptedPrefs.GetString("LastLoginEmail"));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_secret_file_is_readable_by_its_owner_only_and_a_looser_one_is_tightened()
    {
        // File.GetUnixFileMode and File.SetUnixFileMode throw on Windows, so the test is skipped
        // there.
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var folder = NewDataFolder();
        using (StartRun(folder))
        {
            EncryptedPrefs.SetString("k", "v");
            EncryptedPrefs.Save();
        }
        var secretFile = Path.Combine(folder, EncryptedPrefsSecret.FILE_NAME);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secretFile));

        // Loosens the mode from 0600 to 0644. The next run must still read the value with the same
        // secret, put the mode back to 0600 and log a warning.
        File.SetUnixFileMode(secretFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (StartRun(folder))
            Assert.Equal("v", EncryptedPrefs.GetString("k"));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secretFile));
        Assert.True(PlatformLogs.Contains(CardClient.Engine.Logging.LogSeverity.Warning, "was readable by others"));
    }

    [Fact]
    public void Delete_key_and_delete_all_reach_every_key_of_the_store()
    {
        EncryptedPrefs.SetString("secret", "x");
        // Stored without encryption, to show that HasKey only asks whether the key is present and
        // that DeleteAll clears foreign entries too.
        Host.Runtime.Store.SetInt("plain", 1);

        EncryptedPrefs.DeleteKey("secret");
        Assert.False(EncryptedPrefs.HasKey("secret"));
        Assert.True(EncryptedPrefs.HasKey("plain"));

        EncryptedPrefs.DeleteAll();
        Assert.Empty(Host.Runtime.Store.Keys);
    }
}
