/*
 * Checks the client's account records: readings derived from a player's details, the JSON of the
 * sign-in, profile and session-state records, the device id and the last e-mail login. The details
 * tests build Details objects in memory and compare their computed properties. The JSON tests
 * compare whole strings, so member order and left-out members count as much as the values. The
 * device and storage tests change Host.Device or Host.Runtime.Store before they create or read a
 * record, because that is where the records take their values from.
 */
using CardClient.Engine.Platform;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Support;
using Details = CardClient.Net.PlayerProfile.Details;

namespace CardClient.Tests.Net;

public sealed class AccountRecordTests : ClientTest
{
    private static Details WithGameProfile(Details.Data data) => new() { gameProfiles = new List<Details.Data> { data } };

    /// <summary>
    /// The level is the floor of the square root of xp / 125. For 1124 that is the root of 8.99,
    /// about 2.998, so level 2; 1125 gives exactly 9 and level 3. The pairs 499/500 and 1124/1125
    /// lie on both sides of a threshold, 20000 gives the root of 160 and level 12, and a negative
    /// xp gives level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(125, 1, 1)]
    [InlineData(499, 1, 1)]
    [InlineData(500, 2, 2)]
    [InlineData(1124, 2, 2)]
    [InlineData(1125, 3, 4)]
    [InlineData(20000, 12, 4)]
    [InlineData(-40, 0, 1)]
    public void The_level_is_the_whole_square_root_of_a_125th_of_the_xp_and_sets_the_usable_dropships(int xp, int level, int dropships)
    {
        var details = WithGameProfile(new Details.Data { xp = xp });

        Assert.Equal(level, details.PlayerLevel);
        // Levels 0 and 1 give one dropship, level 2 gives two, level 3 gives four, and level 12
        // still gives four. The count jumps from 2 to 4, so it is not the level itself.
        Assert.Equal(dropships, details.EnabledDropshipsCount);
    }

    [Fact]
    public void Supply_adds_what_was_earned_on_the_client_to_the_stored_supply()
    {
        var details = WithGameProfile(new Details.Data { supply = 40 });
        // LocalSupply is static, so it belongs to no single Details object and is added to
        // whichever one is read: 40 + 5 = 45.
        PlayerProfile.LocalSupply = 5;

        Assert.Equal(45, details.Supply);
    }

    [Fact]
    public void Each_reading_answers_its_own_member_of_the_first_game_profile()
    {
        // The first profile holds a different value in each member, so a property that reads the
        // wrong one shows up as a wrong number at its place. The values 99 and 99,999 of the
        // second profile must not appear.
        var details = new Details
        {
            gameProfiles = new List<Details.Data>
            {
                new()
                {
                    activeDeckId = 1, activeGameId = "G7", wins = 2, xp = 3, highestTrophies = 4, missionsComplete = 5,
                    cardsCollected = 6, matchesPlayed = 7, credits = 8, supply = 9, intel = 10, trophies = 11, tokens = 12,
                },
                new() { activeDeckId = 99, xp = 99_999 },
            },
        };

        // Supply reads 9 only while PlayerProfile.LocalSupply is 0; a leftover 5 would make it 14.
        Assert.Equal(
            new object[] { 1, "G7", 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 },
            new object[]
            {
                details.ActiveDeckID, details.ActiveGameID, details.Wins, details.XP, details.HighestTrophies, details.MissionsCompleted,
                details.CardsCollected, details.MatchesPlayed, details.Credits, details.Supply, details.Intel, details.Trophies, details.Tokens,
            });
    }

    /// <summary>
    /// The text names the case in the test output and is also the message of the last assertion.
    /// </summary>
    public static TheoryData<string, Details> WithoutGameProfile() => new()
    {
        { "no list", new Details() },
        { "an empty list", new Details { gameProfiles = new List<Details.Data>() } },
    };

    [Theory]
    [MemberData(nameof(WithoutGameProfile))]
    public void Without_a_game_profile_every_reading_answers_minus_one_and_the_match_id_is_empty(string why, Details details)
    {
        // Not zero on purpose: if the local supply were added to the missing value, Supply would
        // read 4 and not -1.
        PlayerProfile.LocalSupply = 5;

        Assert.All(
            new[]
            {
                details.ActiveDeckID, details.Wins, details.XP, details.HighestTrophies, details.MissionsCompleted, details.CardsCollected,
                details.MatchesPlayed, details.Credits, details.Supply, details.Intel, details.Trophies, details.Tokens,
            },
            reading => Assert.Equal(-1, reading));
        Assert.Equal("", details.ActiveGameID);
        // The level follows the XP reading of -1.
        Assert.True(details.PlayerLevel == 0 && details.EnabledDropshipsCount == 1, why);
    }

    [Fact]
    public void A_sign_in_record_is_written_in_member_order_leaving_out_what_has_no_value()
    {
        var record = new AccountAccess();
        // type, authID and pass have no value yet and are left out, while the two device members
        // are filled in by creating the record.
        Assert.Equal("{\"deviceId\":\"test-device-0001\",\"deviceType\":\"Linux\"}", JsonMapper.Write(record));

        record.type = AccountAccessType.PELLIX;
        // The quotes are part of the id itself, so the JSON escapes them; the & in the password is
        // written as it is and not as a Unicode escape.
        record.authID = "\"8812\"";
        record.pass = "tok&en";
        Assert.Equal("{\"type\":\"PELLIX\",\"authID\":\"\\\"8812\\\"\",\"pass\":\"tok&en\",\"deviceId\":\"test-device-0001\",\"deviceType\":\"Linux\"}",
            JsonMapper.Write(record));
    }

    /// <summary>
    /// The names of the two enums differ, as with OSXPlayer and Mac, so a new platform needs its
    /// own mapping. A platform without a counterpart comes out as NumPlatforms.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatformKind.IPhonePlayer, ClientPlatform.iOS)]
    [InlineData(RuntimePlatformKind.Android, ClientPlatform.Android)]
    [InlineData(RuntimePlatformKind.OSXPlayer, ClientPlatform.Mac)]
    [InlineData(RuntimePlatformKind.WindowsPlayer, ClientPlatform.Windows)]
    [InlineData(RuntimePlatformKind.LinuxPlayer, ClientPlatform.Linux)]
    [InlineData(RuntimePlatformKind.WebGL, ClientPlatform.WebGL)]
    [InlineData(RuntimePlatformKind.Other, ClientPlatform.NumPlatforms)]
    public void A_sign_in_record_names_the_platform_the_client_runs_on(RuntimePlatformKind platform, ClientPlatform expected)
    {
        Host.Device.Platform = platform;

        Assert.Equal(expected, new AccountAccess().deviceType);
    }

    /// <summary>
    /// null leaves the key out of the store and "" stores an empty text; both count as having no id
    /// yet.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void The_device_id_is_taken_from_the_device_once_and_kept_for_every_later_record(string? stored)
    {
        if (stored is not null)
            Host.Runtime.Store.SetString(AccountAccess.DEVICE_ID_KEY, stored);

        var first = new AccountAccess();
        // Changed between the two records: the first keeps the id it read when it was created, and
        // the later one must take the stored id and not ask the device again.
        Host.Device.DeviceId = "another-device-id";
        var later = new AccountAccess();

        Assert.Equal("test-device-0001", first.deviceId);
        Assert.Equal("test-device-0001", later.deviceId);
        Assert.Equal("test-device-0001", Host.Runtime.Store.GetString(AccountAccess.DEVICE_ID_KEY));
    }

    [Fact]
    public void The_account_records_read_from_the_servers_json_and_write_back_the_same()
    {
        // The text is compared character by character after a round trip, so the members stand in
        // the order the writer uses and numbers in its format, such as 350.0.
        const string profileJson = "{\"sessionId\":\"s-1\",\"name\":\"Ana\",\"userId\":1001,\"characterId\":7,\"details\":{\"profileId\":3," +
            "\"userId\":1001,\"displayName\":\"Ace\",\"avatarId\":\"avatar_02\",\"gameProfiles\":[{\"gameType\":\"QZCCG\",\"profileId\":3," +
            "\"activeDeckId\":12,\"activeGameId\":\"G1\",\"profileChanged\":2,\"lastSeen\":1700000000000,\"credits\":150,\"supply\":40," +
            "\"intel\":3,\"trophies\":9,\"currencyCode\":\"USD\",\"currency\":5,\"tokens\":6,\"rating\":1500.5,\"deviation\":350.0," +
            "\"volatility\":0.06,\"wins\":4,\"highestTrophies\":11,\"missionsComplete\":2,\"cardsCollected\":80,\"matchesPlayed\":9,\"xp\":600}]}}";
        const string infoJson = "{\"currentGameInstance\":\"-1\",\"currentDeckId\":12,\"userChangeCounter\":6,\"lastSeen\":1700000000001," +
            "\"credits\":150,\"supply\":40,\"tokens\":6,\"trophies\":9,\"currencyCode\":\"USD\",\"currency\":5}";

        var profile = JsonMapper.Read<PlayerProfile>(profileJson)!;
        var info = JsonMapper.Read<ProfileInfo>(infoJson)!;

        // The deck and the level come from the nested game profile: 600 xp / 125 is 4.8, whose
        // root of about 2.19 gives level 2.
        Assert.Equal((1001, "s-1", 12, 2), (profile.userId, profile.sessionId, profile.details!.ActiveDeckID, profile.details.PlayerLevel));
        Assert.Equal((ProfileInfo.gameRequestPending, 6), (info.currentGameInstance, info.userChangeCounter));
        // An equal text also shows that computed readings such as PlayerLevel stay out of the
        // JSON.
        Assert.Equal(profileJson, JsonMapper.Write(profile));
        Assert.Equal(infoJson, JsonMapper.Write(info));
    }

    [Fact]
    public void A_new_session_state_holds_no_match()
    {
        Assert.Equal(ProfileInfo.noGameActive, new ProfileInfo().currentGameInstance);
        Assert.Equal("{\"gameType\":\"PVP_CASUAL\",\"opponentId\":77}",
            JsonMapper.Write(new GameRequestParams { gameType = VersusType.PVP_CASUAL, opponentId = 77 }));
    }

    [Fact]
    public void The_last_e_mail_sign_in_is_kept_sealed_and_reads_back_only_through_the_encrypted_store()
    {
        Assert.True(LastEmailLogin.Keep("ana@example.com", "s3cret-pass"));

        // Reads the plain store under the same key and so bypasses the deciphering, which shows
        // what was really written.
        var raw = Host.Runtime.Store.GetString(LastEmailLogin.LAST_PASSWORD_KEY);
        Assert.DoesNotContain("s3cret-pass", raw);
        Assert.DoesNotContain("ana@example.com", Host.Runtime.Store.GetString(LastEmailLogin.LAST_EMAIL_LOGIN_KEY));
        Assert.Equal(("ana@example.com", "s3cret-pass"), (LastEmailLogin.Email, LastEmailLogin.Password));
    }

    [Fact]
    public void A_password_found_in_clear_is_never_handed_out()
    {
        // Writes past the encrypted store, so the value is not in sealed form. Reading it must
        // give null and an error log, not the raw text.
        Host.Runtime.Store.SetString(LastEmailLogin.LAST_PASSWORD_KEY, "plain-password");

        Assert.Null(LastEmailLogin.Password);
        Assert.True(Logs.Has(LogLevel.Error, "LastLoginPassword could not be read"));
    }

    /// <summary>
    /// One missing half is enough to keep neither, so a lone e-mail or password is not left in the
    /// store.
    /// </summary>
    [Theory]
    [InlineData("ana@example.com", "")]
    [InlineData("", "s3cret-pass")]
    [InlineData(null, null)]
    public void Nothing_is_kept_unless_both_the_e_mail_and_the_password_are_given(string? email, string? password)
    {
        Assert.False(LastEmailLogin.Keep(email, password));

        Assert.False(EncryptedPrefs.HasKey(LastEmailLogin.LAST_EMAIL_LOGIN_KEY));
        Assert.False(EncryptedPrefs.HasKey(LastEmailLogin.LAST_PASSWORD_KEY));
    }
}
