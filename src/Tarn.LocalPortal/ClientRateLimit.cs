using System.Net;

namespace Tarn.LocalPortal;

/// <summary>A token bucket per client address: a burst at once, then a steady rate.</summary>
internal sealed class ClientRateLimit(double perSecond, int burst, TimeProvider? clock = null)
{
    private const int MaxClients = 10_000;

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly Lock _gate = new();
    private readonly Dictionary<IPAddress, (double Tokens, long Stamp)> _clients = new();

    public bool Enabled => perSecond > 0;

    /// <summary>Takes one request's token; false when the client is over its rate.</summary>
    public bool TryTake(IPAddress? client)
    {
        if (!Enabled) return true;
        client ??= IPAddress.None;
        long now = _clock.GetTimestamp();
        lock (_gate)
        {
            if (_clients.Count >= MaxClients && !_clients.ContainsKey(client)) _clients.Clear();
            double tokens = burst;
            if (_clients.TryGetValue(client, out var state))
                tokens = Math.Min(burst, state.Tokens + _clock.GetElapsedTime(state.Stamp, now).TotalSeconds * perSecond);
            bool allowed = tokens >= 1;
            _clients[client] = (allowed ? tokens - 1 : tokens, now);
            return allowed;
        }
    }
}
