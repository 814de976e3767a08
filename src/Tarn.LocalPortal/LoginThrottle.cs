namespace Tarn.LocalPortal;

/// <summary>
/// Holds an account's logins for a while after several wrong passwords in a row, so a password
/// cannot be guessed at machine speed. Unknown login IDs are held the same way, so a hold does
/// not tell which IDs exist.
/// </summary>
internal sealed class LoginThrottle(int failuresBeforeLock, TimeSpan lockTime, TimeProvider? clock = null)
{
    // enough for a school; beyond it the oldest holds are forgotten rather than memory growing
    private const int MaxTracked = 10_000;

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, (int Failures, DateTimeOffset LockedUntil)> _accounts = new(StringComparer.Ordinal);

    /// <summary>True while the account's logins are held.</summary>
    public bool IsLocked(string loginId)
    {
        if (failuresBeforeLock <= 0) return false;
        lock (_gate)
            return _accounts.TryGetValue(loginId, out var state) && state.LockedUntil > _clock.GetUtcNow();
    }

    /// <summary>Counts a wrong password; the last one allowed starts the hold.</summary>
    public void Failed(string loginId)
    {
        if (failuresBeforeLock <= 0) return;
        lock (_gate)
        {
            if (_accounts.Count >= MaxTracked && !_accounts.ContainsKey(loginId)) Prune();
            var (failures, _) = _accounts.GetValueOrDefault(loginId);
            failures++;
            var until = DateTimeOffset.MinValue;
            if (failures >= failuresBeforeLock)
            {
                until = _clock.GetUtcNow() + lockTime;
                failures = 0;
            }
            _accounts[loginId] = (failures, until);
        }
    }

    public void Succeeded(string loginId)
    {
        lock (_gate) _accounts.Remove(loginId);
    }

    private void Prune()
    {
        var now = _clock.GetUtcNow();
        foreach (var key in _accounts.Where(a => a.Value.LockedUntil <= now).Select(a => a.Key).ToList())
            _accounts.Remove(key);
        if (_accounts.Count >= MaxTracked) _accounts.Clear();
    }
}
