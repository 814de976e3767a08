using System.Collections;
using Tarn.Engine.Core;

namespace Tarn.Engine.Timing;

/// <summary>A running frame routine: an iterator stepped by the world once per frame.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal float WaitUntilTime;
    internal int LastStepFrame;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

/// <summary>Yield: resume once this many seconds of engine time have passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield: resume once this many seconds of real time have passed.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield: resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield: resume in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Steps every routine once per frame. Yield null for the next frame, a wait object, a nested
/// iterator (it runs at once and the parent continues when it ends), another routine or a task
/// (resume when it is done).
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner);
        r.Stack.Push(body);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal Routine Finished(Component owner) => new(owner) { IsDone = true };

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    internal void Step()
    {
        int n = _routines.Count;
        int frame = _world.Clock.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.LastStepFrame == frame) continue;
            if (!Ready(r)) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    private bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return true;
            case WaitSeconds: return _world.Clock.Time >= r.WaitUntilTime - 1e-5f;
            case WaitRealSeconds: return _world.Clock.RealTime >= r.WaitUntilTime - 1e-5f;
            case WaitUntil u: return Check(r, u.Condition, true);
            case WaitWhile w: return Check(r, w.Condition, false);
            case Routine other: return other.IsDone;
            case Task t: return t.IsCompleted;
            default: return true;
        }
    }

    private static bool Check(Routine r, Func<bool> f, bool want)
    {
        try { return f() == want; }
        catch (Exception ex)
        {
            World.ReportFailure(ex, r.Owner, "routine condition");
            r.IsDone = true;
            return false;
        }
    }

    private void Advance(Routine r)
    {
        // started between frames, a routine's next step belongs to the coming frame
        r.LastStepFrame = _world.InFrame ? _world.Clock.FrameCount : _world.Clock.FrameCount - 1;
        r.Waiting = null;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                World.ReportFailure(ex, r.Owner, "routine");
                r.IsDone = true;
                return;
            }
            if (r.IsDone) return;
            if (!more) { r.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    r.WaitUntilTime = _world.Clock.Time + ws.Seconds;
                    break;
                case WaitRealSeconds wr:
                    r.WaitUntilTime = _world.Clock.RealTime + wr.Seconds;
                    break;
            }
            r.Waiting = y;
            return;
        }
        r.IsDone = true;
    }
}
