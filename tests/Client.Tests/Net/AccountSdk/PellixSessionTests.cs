/*
 * Checks how the member number, token and device UUID are kept in the client's preferences store
 * and read back. A test seeds the store under the public keys, makes a new PellixSession or asks
 * PellixPlatformInfo, then compares the answer with what the store holds afterwards. Tokens are
 * examined twice, as raw text and through EncryptedPrefs, to tell a sealed record from a clear
 * one. A second session over the same store plays the part of the next start.
 */
using CardClient.Net.AccountSdk;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net.AccountSdk;

public sealed class PellixSessionTests : ClientTest
{
    /// <summary>
    /// Answers null for an absent key, so a missing entry can be told from a stored empty string.
    /// </summary>
    private string? Raw(string key) => Host.Runtime.Store.HasKey(key) ? Host.Runtime.Store.GetString(key) : null;

    [Theory]
    [InlineData(null, 0L)]
    [InlineData("abc", 0L)]
    [InlineData("", 0L)]
    [InlineData("99999999999999999999", 0L)]
    [InlineData("1234567890123456", 1234567890123456L)]
    public void The_stored_member_number_reads_as_a_decimal_number_and_anything_else_as_none(string? stored, long expected)
    {
        // The null case leaves the key unset, as on a first start.
        if (stored is not null)
            Host.Runtime.Store.SetString(PellixSession.OvsnKey, stored);
        var session = new PellixSession();
        Assert.Equal(expected, session.Ovsn);
        // The store must agree with the property: "abc", the twenty-digit number that overflows a
        // long, and even an absent key all end up stored as "0".
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Raw(PellixSession.OvsnKey));
    }

    [Fact]
    public void A_stored_sign_in_is_a_member_number_with_a_token_and_both_read_back_in_the_next_session()
    {
        var first = new PellixSession();
        Assert.False(first.HasStoredSignIn);
        first.Ovsn = 42;
        // A number without a token is not yet a sign-in.
        Assert.False(first.HasStoredSignIn);
        first.OvToken = "member-token";

        var next = new PellixSession();
        Assert.True(next.HasStoredSignIn);
        Assert.Equal(42, next.Ovsn);
        Assert.Equal("member-token", next.OvToken);
        Assert.NotEqual("member-token", Raw(PellixSession.OvTokenKey));
        Assert.Equal("member-token", EncryptedPrefs.GetString(PellixSession.OvTokenKey));
    }

    [Fact]
    public void A_token_stored_in_the_clear_by_an_earlier_client_is_taken_and_sealed_at_once()
    {
        Host.Runtime.Store.SetString(PellixSession.OvTokenKey, "legacy-token");

        var session = new PellixSession();

        Assert.Equal("legacy-token", session.OvToken);
        Assert.True(EncryptedPrefs.HoldsEncryptedRecord(PellixSession.OvTokenKey));
        Assert.Equal("legacy-token", EncryptedPrefs.GetString(PellixSession.OvTokenKey));
    }

    [Fact]
    public void A_sealed_token_that_does_not_open_reads_as_none()
    {
        EncryptedPrefs.SetString(PellixSession.OvTokenKey, "member-token");
        // Changing the password after sealing makes the record unreadable; the session must then
        // answer an empty token and remove the key.
        EncryptedPrefs.SetPassword("another installation's secret");

        var session = new PellixSession();

        Assert.Equal("", session.OvToken);
        Assert.False(Host.Runtime.Store.HasKey(PellixSession.OvTokenKey));
    }

    [Fact]
    public void A_stored_uuid_is_reused_and_a_blank_one_is_replaced_by_a_new_dashed_guid_written_out_at_once()
    {
        Host.Runtime.Store.SetString(PellixPlatformInfo.UuidKey, "kept-uuid");
        Assert.Equal("kept-uuid", PellixPlatformInfo.Instance.GetUuid());

        Host.Runtime.Store.SetString(PellixPlatformInfo.UuidKey, "  ");
        var made = PellixPlatformInfo.Instance.GetUuid();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", made);
        Assert.Equal(made, Raw(PellixPlatformInfo.UuidKey));
        Assert.Equal(made, PellixPlatformInfo.Instance.GetUuid());
        // A clean store shows that the new id was saved, not just set in memory.
        Assert.False(Host.Runtime.Store.IsDirty);
    }

    [Fact]
    public void The_device_facts_come_from_the_device()
    {
        Host.Device.DeviceModel = "Tablet 7";
        Host.Device.DeviceId = "device-77";
        Assert.Equal("Tablet 7", PellixPlatformInfo.Instance.GetModel());
        Assert.Equal("device-77", PellixPlatformInfo.Instance.GetUuid2());
    }
}
