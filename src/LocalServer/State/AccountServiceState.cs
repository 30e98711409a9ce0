using System.Security.Cryptography;
using CardClient.LocalServer.World;

namespace CardClient.LocalServer.State;

/// <summary>
/// The stand-in account service's members (kept in the world), the login types it offers, the answers
/// tests script and the requests it read. Routes run on worker threads and tests read from theirs: every
/// access to what it holds in memory takes the lock.
/// </summary>
public sealed class AccountServiceState
{
    public const int GuestType = 9999;
    public const int EmailType = 4;

    private readonly object _gate = new();
    private readonly List<AccountServiceRequest> _requests = new();
    private readonly Dictionary<string, AccountServiceAnswer> _scripted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _answersLeft = new(StringComparer.Ordinal);
    private readonly List<string> _resets = new();
    private int[] _memberships = { GuestType, EmailType };
    private bool _rotateTokens;

    private readonly int _requestsKept;
    private readonly WorldStore _world;
    private readonly TimeProvider _time = TimeProvider.System;

    /// <param name="requestsKept">How many of the newest requests <see cref="Requests"/> keeps; 0 keeps none.</param>
    internal AccountServiceState(byte[] commonKey, string serviceId, int requestsKept, WorldStore world)
    {
        _world = world;
        CommonKey = commonKey;
        ServiceId = serviceId;
        _requestsKept = requestsKept;
    }

    /// <summary>The common request key the client's settings must hold.</summary>
    public byte[] CommonKey { get; }

    public string CommonKeyHex => Convert.ToHexStringLower(CommonKey);

    public string ServiceId { get; }

    /// <summary>The login types the service entry offers, in order.</summary>
    public IReadOnlyList<int> Memberships
    {
        get { lock (_gate) return _memberships.ToArray(); }
    }

    public void SetMemberships(params int[] loginTypes)
    {
        lock (_gate) _memberships = loginTypes.ToArray();
    }

    /// <summary>The user information answers another token than the member's (a rotated token).</summary>
    public bool RotateTokens
    {
        get { lock (_gate) return _rotateTokens; }
        set { lock (_gate) _rotateTokens = value; }
    }

    public IReadOnlyList<AccountServiceRequest> Requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    /// <summary>The requests of one operation ("/sdk/signIn.qz").</summary>
    public IReadOnlyList<AccountServiceRequest> RequestsTo(string operation) =>
        Requests.Where(r => r.Operation == operation).ToArray();

    /// <summary>The addresses a password reset was sent to.</summary>
    public IReadOnlyList<string> Resets
    {
        get { lock (_gate) return _resets.ToArray(); }
    }

    public IReadOnlyList<AccountServiceMember> Members => _world.Read(ServiceMembers.All);

    /// <summary>Scripts the answer of an operation ("/sdk/signIn.qz"); replaces an earlier script.</summary>
    public void Script(string operation, AccountServiceAnswer answer)
    {
        lock (_gate)
        {
            _scripted[operation] = answer;
            if (answer.Times is { } times)
                _answersLeft[operation] = times;
            else
                _answersLeft.Remove(operation);
        }
    }

    public void ClearScript(string operation)
    {
        lock (_gate)
        {
            _scripted.Remove(operation);
            _answersLeft.Remove(operation);
        }
    }

    public AccountServiceMember AddEmailMember(string email, string password) =>
        _world.Write(db => Add(db, EmailType, email, PasswordDigest.Of(password), null));

    public AccountServiceMember AddGuest(string deviceUuid) => _world.Write(db => Add(db, GuestType, null, null, deviceUuid));

    /// <summary>The guest of that device, made in the same transaction when there is none yet.</summary>
    public AccountServiceMember FindOrAddGuest(string deviceUuid) =>
        _world.Write(db => ServiceMembers.FindGuest(db, GuestType, deviceUuid) ?? Add(db, GuestType, null, null, deviceUuid));

    /// <summary>A new e-mail member, or none when the address is in use already (both decided in one transaction).</summary>
    public AccountServiceMember? AddEmailMemberIfNew(string email, string password) =>
        _world.Write(db => ServiceMembers.FindByEmail(db, email) is null ? Add(db, EmailType, email, PasswordDigest.Of(password), null) : null);

    public AccountServiceMember? FindMember(long ovsn) => _world.Read(db => ServiceMembers.Find(db, ovsn));

    public AccountServiceMember? FindByEmail(string? email) =>
        email is null ? null : _world.Read(db => ServiceMembers.FindByEmail(db, email));

    public AccountServiceMember? FindGuest(string? deviceUuid) =>
        deviceUuid is null ? null : _world.Read(db => ServiceMembers.FindGuest(db, GuestType, deviceUuid));

    internal void Record(AccountServiceRequest request)
    {
        if (_requestsKept <= 0)
            return;
        lock (_gate)
        {
            if (_requests.Count == _requestsKept)
                _requests.RemoveAt(0);
            _requests.Add(request);
        }
    }

    internal void RecordReset(string email)
    {
        lock (_gate) _resets.Add(email);
    }

    /// <summary>The scripted answer for a request, counted down; none when the operation answers normally.</summary>
    internal AccountServiceAnswer? TakeScript(string operation)
    {
        lock (_gate)
        {
            if (!_scripted.TryGetValue(operation, out var answer))
                return null;
            if (_answersLeft.TryGetValue(operation, out var left))
            {
                if (left <= 1)
                    ClearScript(operation);
                else
                    _answersLeft[operation] = left - 1;
            }
            return answer;
        }
    }

    internal static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private AccountServiceMember Add(WorldConnection db, int memType, string? email, PasswordDigest? password, string? deviceUuid) =>
        ServiceMembers.Add(db, memType, NewToken(), email, password, deviceUuid, _time.GetUtcNow());
}
