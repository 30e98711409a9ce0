/*
 * Stores the account service's members, each known by a number, ovsn, that Add assigns. Add
 * inserts the row and returns it through Find, while the lookups by email, by guest device and of
 * the whole table share one column list and one row reader. No state is kept between calls;
 * everything goes through the caller's connection.
 */
using System.Globalization;
using CardClient.LocalServer.State;
using Microsoft.Data.Sqlite;

namespace CardClient.LocalServer.World;

/// <summary>The account service's members.</summary>
internal static class ServiceMembers
{
    /// <summary>The first member number is one past it.</summary>
    private const long NumbersAfter = 1_234_567_890_123_000;

    /// <summary>
    /// Read takes these columns by position, so the order here and there must match. The trailing
    /// space lets the lookups append their clauses.
    /// </summary>
    private const string Select = "SELECT ovsn, ov_token, mem_type, email, password_salt, password_hash, device_uuid FROM service_members ";

    /// <summary>
    /// A null email, password or device is stored as NULL and read back as such.
    /// </summary>
    public static AccountServiceMember Add(WorldConnection db, int memType, string token, string? email, PasswordDigest? password, string? deviceUuid, DateTimeOffset now)
    {
        // One past the highest number: an empty table gives 1234567890123001, the next member
        // 1234567890123002. An aggregate always returns a row, so the value is never null. Reading
        // and inserting belong in one write transaction, or two callers could pick the same
        // number.
        var ovsn = db.Long("SELECT IFNULL(MAX(ovsn), $first) + 1 FROM service_members", ("$first", NumbersAfter))!.Value;
        db.Execute(
            "INSERT INTO service_members (ovsn, ov_token, mem_type, email, password_salt, password_hash, device_uuid, created_at) " +
            "VALUES ($ovsn, $token, $type, $email, $salt, $hash, $device, $at)",
            ("$ovsn", ovsn), ("$token", token), ("$type", memType), ("$email", email), ("$salt", password?.Salt),
            ("$hash", password?.Hash), ("$device", deviceUuid), ("$at", now.ToString("O", CultureInfo.InvariantCulture)));
        return Find(db, ovsn)!;
    }

    public static AccountServiceMember? Find(WorldConnection db, long ovsn) => db.First(Select + "WHERE ovsn = $ovsn", Read, ("$ovsn", ovsn));

    /// <summary>
    /// When several members share an email, the lowest number wins, so the answer stays the same
    /// from call to call.
    /// </summary>
    public static AccountServiceMember? FindByEmail(WorldConnection db, string email) =>
        db.First(Select + "WHERE email = $email ORDER BY ovsn LIMIT 1", Read, ("$email", email));

    /// <summary>
    /// Both type and device must match, so a member of another type on the same device is not
    /// returned.
    /// </summary>
    public static AccountServiceMember? FindGuest(WorldConnection db, int guestType, string deviceUuid) =>
        db.First(Select + "WHERE mem_type = $type AND device_uuid = $device ORDER BY ovsn LIMIT 1", Read, ("$type", guestType), ("$device", deviceUuid));

    public static List<AccountServiceMember> All(WorldConnection db) => db.Query(Select + "ORDER BY ovsn", Read);

    private static AccountServiceMember Read(SqliteDataReader r) => new()
    {
        Ovsn = r.GetInt64(0),
        OvToken = r.GetString(1),
        MemType = r.GetInt32(2),
        Email = r.IsDBNull(3) ? null : r.GetString(3),
        Password = PasswordDigest.FromStored(r.IsDBNull(4) ? null : (byte[])r[4], r.IsDBNull(5) ? null : (byte[])r[5]),
        DeviceUuid = r.IsDBNull(6) ? null : r.GetString(6),
    };
}
