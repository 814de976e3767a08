using System.Security.Cryptography;
using System.Text;

namespace Tarn.LocalPortal;

/// <summary>A teacher's login on the page: the cookie's token and the token every form must carry.</summary>
internal sealed record TeacherSession(string Token, string LoginId, string Name, string FormToken, DateTimeOffset ExpiresAt);

/// <summary>
/// The teachers allowed in and their logins, kept in memory only: a restarted portal asks again.
/// Teacher sessions are a namespace of their own, so no pupil's game session can open the page.
/// </summary>
internal sealed class TeacherSessions
{
    private sealed record Teacher(string LoginId, string Name, byte[] Salt, byte[] Hash, int Iterations);

    private const int MaxSessions = 256;

    /// <summary>Wrong passwords in a row for one login ID before it waits <see cref="LockTime"/>.</summary>
    public const int MaxFailures = 5;
    public static readonly TimeSpan LockTime = TimeSpan.FromMinutes(5);

    private readonly Dictionary<string, (int Count, DateTimeOffset Until)> _failures = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Teacher> _teachers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TeacherSession> _sessions = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly TimeProvider _clock;
    private readonly TimeSpan _lifetime;
    private readonly int _dummyIterations;

    public TeacherSessions(IEnumerable<PortalTeacherAccount> accounts, int iterations, TimeSpan lifetime, TimeProvider clock)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(lifetime, TimeSpan.Zero);
        _clock = clock;
        _lifetime = lifetime;
        foreach (var account in accounts)
        {
            if (string.IsNullOrWhiteSpace(account.LoginId) || account.LoginId.Length > PortalApi.MaxIdLength)
                throw new ArgumentException("Every teacher account needs a login ID of at most 64 characters.", nameof(accounts));
            Teacher teacher;
            if (account.PasswordHash.Length > 0)
            {
                if (!PortalTeacherAccount.TryParseHash(account.PasswordHash, out var salt, out var hash, out var rounds))
                    throw new ArgumentException($"Teacher '{account.LoginId}' has a password hash this portal cannot read.", nameof(accounts));
                teacher = new Teacher(account.LoginId, account.Name, salt, hash, rounds);
            }
            else if (account.Password.Length is > 0 and <= PortalApi.MaxPasswordLength)
            {
                var (salt, hash) = PasswordHasher.Hash(account.Password, iterations);
                teacher = new Teacher(account.LoginId, account.Name, salt, hash, iterations);
            }
            else
                throw new ArgumentException($"Teacher '{account.LoginId}' needs a password hash or a password.", nameof(accounts));
            if (!_teachers.TryAdd(teacher.LoginId, teacher))
                throw new ArgumentException($"Teacher '{account.LoginId}' is listed twice.", nameof(accounts));
        }
        _dummyIterations = iterations;
    }

    public TimeSpan Lifetime => _lifetime;

    /// <summary>Whether a login ID waits after too many wrong passwords.</summary>
    public bool IsLocked(string loginId)
    {
        lock (_gate)
            return _failures.TryGetValue(loginId, out var f) && f.Count >= MaxFailures && f.Until > _clock.GetUtcNow();
    }

    /// <summary>A new session for a right login ID and password; null otherwise, and always while the ID waits.</summary>
    public TeacherSession? LogIn(string loginId, string password)
    {
        if (IsLocked(loginId))
            return null;
        if (!_teachers.TryGetValue(loginId, out var teacher))
        {
            // a miss costs as much as a wrong password
            PasswordHasher.SpendEqualTime(password, _dummyIterations);
            CountFailure(loginId);
            return null;
        }
        if (!PasswordHasher.Verify(password, teacher.Salt, teacher.Hash, teacher.Iterations))
        {
            CountFailure(loginId);
            return null;
        }
        lock (_gate)
            _failures.Remove(loginId);

        var session = new TeacherSession(NewToken(), teacher.LoginId, teacher.Name, NewToken(), _clock.GetUtcNow() + _lifetime);
        lock (_gate)
        {
            DropExpired();
            if (_sessions.Count >= MaxSessions)
                _sessions.Remove(_sessions.MinBy(s => s.Value.ExpiresAt).Key);
            _sessions[session.Token] = session;
        }
        return session;
    }

    /// <summary>The live session of a cookie's token, its expiry moved on; null when unknown or expired.</summary>
    public TeacherSession? Find(string? token)
    {
        if (string.IsNullOrEmpty(token))
            return null;
        lock (_gate)
        {
            if (!_sessions.TryGetValue(token, out var session))
                return null;
            var now = _clock.GetUtcNow();
            if (session.ExpiresAt <= now)
            {
                _sessions.Remove(token);
                return null;
            }
            var renewed = session with { ExpiresAt = now + _lifetime };
            _sessions[token] = renewed;
            return renewed;
        }
    }

    public void LogOut(string? token)
    {
        if (string.IsNullOrEmpty(token))
            return;
        lock (_gate)
            _sessions.Remove(token);
    }

    /// <summary>Whether a submitted form token is the session's own (compared in constant time).</summary>
    public static bool FormTokenMatches(string expected, string? submitted) =>
        submitted is not null
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(submitted));

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    private void CountFailure(string loginId)
    {
        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            var (count, until) = _failures.GetValueOrDefault(loginId);
            // a wait that has passed starts the count again
            if (count >= MaxFailures && until <= now) count = 0;
            if (_failures.Count >= 4096 && !_failures.ContainsKey(loginId)) _failures.Clear();
            _failures[loginId] = (count + 1, now + LockTime);
        }
    }

    private void DropExpired()
    {
        var now = _clock.GetUtcNow();
        foreach (var token in _sessions.Where(s => s.Value.ExpiresAt <= now).Select(s => s.Key).ToList())
            _sessions.Remove(token);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
