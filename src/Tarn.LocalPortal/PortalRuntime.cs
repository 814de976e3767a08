/*
 * Holds the portal's changeable state: how it misbehaves, its delay, the shut-down window and the
 * latest requests. Request handling reads the settings while another thread may change them, so
 * one lock guards them together with the record queue.
 */
namespace Tarn.LocalPortal;

/// <summary>A request as the portal received it; password values are masked.</summary>
public sealed record PortalRequestRecord(string Endpoint, IReadOnlyList<KeyValuePair<string, string>> Fields, PortalMisbehaviour AnsweredAs);

/// <summary>One level a pupil has cleared, with how often.</summary>
public sealed record PortalLevelProgress(int GameNo, int Grade, int Stage, int Level, int ClearCount);

/// <summary>Settings that tests change while the server runs, and the record of requests.</summary>
internal sealed class PortalRuntime
{
    private const int MaxRecords = 1000;

    private readonly Lock _gate = new();
    private readonly Queue<PortalRequestRecord> _records = new();
    private PortalMisbehaviour _misbehaviour;
    private TimeSpan _slowDelay;
    private (TimeOnly? Start, TimeOnly? End) _window;

    /// <summary>
    /// Takes starting values only; later changes through the properties do not write back to the
    /// options.
    /// </summary>
    public PortalRuntime(LocalPortalOptions options)
    {
        _misbehaviour = options.Misbehaviour;
        _slowDelay = options.SlowDelay;
        _window = (options.ShutDownStart, options.ShutDownEnd);
    }

    public PortalMisbehaviour Misbehaviour
    {
        get { lock (_gate) return _misbehaviour; }
        set
        {
            // Checked before the lock is taken, so a refused value leaves the old one in force.
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value));
            lock (_gate) _misbehaviour = value;
        }
    }

    public TimeSpan SlowDelay
    {
        get { lock (_gate) return _slowDelay; }
        set
        {
            // Zero is allowed and means no delay.
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            lock (_gate) _slowDelay = value;
        }
    }

    /// <summary>
    /// Start and end are read and replaced as one pair, so a reader cannot get the start of one
    /// window with the end of another.
    /// </summary>
    public (TimeOnly? Start, TimeOnly? End) ShutDownWindow
    {
        get { lock (_gate) return _window; }
        set { lock (_gate) _window = value; }
    }

    public void Record(PortalRequestRecord record)
    {
        lock (_gate)
        {
            // Drops the oldest record at 1000. Equality is enough, because records are added one
            // at a time under the lock.
            if (_records.Count == MaxRecords)
                _records.Dequeue();
            _records.Enqueue(record);
        }
    }

    public IReadOnlyList<PortalRequestRecord> Records
    {
        // Returns a copy, so the caller can go through it while new requests are recorded.
        get { lock (_gate) return _records.ToArray(); }
    }

    public void ClearRecords()
    {
        lock (_gate) _records.Clear();
    }
}
