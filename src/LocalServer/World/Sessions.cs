using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace CardClient.LocalServer.World;

/// <summary>The sessions, each found by the digest of its id, with the change counter its poll reports.</summary>
internal static class Sessions
{
    public static void Add(WorldConnection db, string sessionId, int userId, DateTimeOffset now) =>
        db.Execute("INSERT INTO sessions (session_hash, user_id, opened_at) VALUES ($hash, $user, $at)",
            ("$hash", Digest(sessionId)), ("$user", userId), ("$at", now.ToString("O", CultureInfo.InvariantCulture)));

    /// <summary>The account and counter of a stored session; none for an id no session has.</summary>
    public static (int UserId, int ChangeCounter)? Find(WorldConnection db, string sessionId)
    {
        var row = db.First("SELECT user_id, change_counter FROM sessions WHERE session_hash = $hash",
            r => new[] { r.GetInt32(0), r.GetInt32(1) }, ("$hash", Digest(sessionId)));
        return row is null ? null : (row[0], row[1]);
    }

    public static bool Remove(WorldConnection db, string sessionId) =>
        db.Execute("DELETE FROM sessions WHERE session_hash = $hash", ("$hash", Digest(sessionId))) > 0;

    /// <summary>The stored counter never goes back: it takes the larger of its own and the one given.</summary>
    public static void SaveCounter(WorldConnection db, string sessionId, int counter) =>
        db.Execute("UPDATE sessions SET change_counter = MAX(change_counter, $counter) WHERE session_hash = $hash",
            ("$hash", Digest(sessionId)), ("$counter", counter));

    /// <summary>Every session of the account counts one change.</summary>
    public static void Bump(WorldConnection db, int userId) =>
        db.Execute("UPDATE sessions SET change_counter = change_counter + 1 WHERE user_id = $user", ("$user", userId));

    private static byte[] Digest(string sessionId) => SHA256.HashData(Encoding.UTF8.GetBytes(sessionId));
}
