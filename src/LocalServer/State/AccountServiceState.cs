using System.Security.Cryptography;

namespace CardClient.LocalServer.State;

/// <summary>
/// The stand-in account service's members, the login types it offers, the answers tests script and the
/// requests it read. Routes run on worker threads and tests read from theirs: every access takes the lock.
/// </summary>
public sealed class AccountServiceState
{
    public const int GuestType = 9999;
    public const int EmailType = 4;

    private readonly object _gate = new();
    private readonly List<AccountServiceMember> _members = new();
    private readonly List<AccountServiceRequest> _requests = new();
    private readonly Dictionary<string, AccountServiceAnswer> _scripted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _answersLeft = new(StringComparer.Ordinal);
    private readonly List<string> _resets = new();
    private int[] _memberships = { GuestType, EmailType };
    private long _nextOvsn = 1_234_567_890_123_000;
    private bool _rotateTokens;

    private readonly int _requestsKept;

    /// <param name="requestsKept">How many of the newest requests <see cref="Requests"/> keeps; 0 keeps none.</param>
    internal AccountServiceState(byte[] commonKey, string serviceId, int requestsKept)
    {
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

    public IReadOnlyList<AccountServiceMember> Members
    {
        get { lock (_gate) return _members.ToArray(); }
    }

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

    public AccountServiceMember AddEmailMember(string email, string password) => Add(EmailType, email: email, password: password);

    public AccountServiceMember AddGuest(string deviceUuid) => Add(GuestType, deviceUuid: deviceUuid);

    public AccountServiceMember? FindMember(long ovsn) => Find(m => m.Ovsn == ovsn);

    public AccountServiceMember? FindByEmail(string? email) =>
        email is null ? null : Find(m => string.Equals(m.Email, email, StringComparison.OrdinalIgnoreCase));

    public AccountServiceMember? FindGuest(string? deviceUuid) =>
        deviceUuid is null ? null : Find(m => m.MemType == GuestType && m.DeviceUuid == deviceUuid);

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

    private AccountServiceMember Add(int memType, string? email = null, string? password = null, string? deviceUuid = null)
    {
        lock (_gate)
        {
            var member = new AccountServiceMember
            {
                Ovsn = ++_nextOvsn,
                OvToken = NewToken(),
                MemType = memType,
                Email = email,
                Password = password is null ? null : PasswordDigest.Of(password),
                DeviceUuid = deviceUuid,
            };
            _members.Add(member);
            return member;
        }
    }

    private AccountServiceMember? Find(Func<AccountServiceMember, bool> match)
    {
        lock (_gate) return _members.FirstOrDefault(match);
    }
}
