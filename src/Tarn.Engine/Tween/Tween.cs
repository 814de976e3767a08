using Tarn.Engine.Core;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Tweening;

/// <summary>
/// A running tween: after its delay it captures the start value, then eases towards the end
/// value over its duration in engine time, stepped by the <see cref="TweenSystem"/> after the
/// after-frame steps. It first steps in the frame after it was made, so its completion callback
/// always runs in a later frame. It ends by itself when its target is destroyed (without the
/// callback), and can be killed, with or without jumping to the end.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private float _delayLeft;
    private bool _started;
    private bool _killed;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = float.IsNaN(duration) ? 0f : Math.Max(duration, 0f);
    }

    public object? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Engine seconds since the delay ended.</summary>
    public float Elapsed { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !_killed;

    internal bool IsFinished => IsComplete || _killed;
    internal int FirstFrame;
    internal TweenSystem? System;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Seconds of engine time before the tween starts (and captures its start value).</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsNaN(seconds) ? 0f : Math.Max(seconds, 0f);
        if (!_started) _delayLeft = Delay;
        return this;
    }

    /// <summary>Runs once when the tween completes; replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs the callback.</summary>
    public void Kill(bool complete = false)
    {
        if (IsFinished) return;
        if (complete && TargetAlive())
        {
            if (!_started) { _started = true; Begin(); }
            Finish();
            return;
        }
        _killed = true;
    }

    /// <summary>Kills every tween of a target in the current world; returns how many.</summary>
    public static int Kill(object target, bool complete = false) =>
        World.Current?.GetSystem<TweenSystem>()?.Kill(target, complete) ?? 0;

    /// <summary>Captures the start value.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for an eased progress; <paramref name="end"/> means set the exact end value.</summary>
    protected abstract void Apply(float eased, bool end);

    internal void Step(float dt)
    {
        if (IsFinished) return;
        if (!TargetAlive()) { _killed = true; return; }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft; // the part of the frame after the delay counts
            _delayLeft = 0f;
        }
        if (!_started) { _started = true; Begin(); }
        Elapsed += dt;
        if (Elapsed >= Duration) { Finish(); return; }
        Apply(Easing.Evaluate(Ease, Elapsed / Duration), false);
    }

    private void Finish()
    {
        Elapsed = Duration;
        try { Apply(1f, true); }
        catch (Exception ex) { Log.Error($"A tween on {Target} failed: {ex}"); }
        IsComplete = true;
        var callback = _onComplete;
        _onComplete = null;
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Log.Error($"A tween's completion callback failed: {ex}"); }
    }

    private bool TargetAlive() => Target is not EngineObject eo || eo.Exists();

    /// <summary>A tween that never runs, returned when one cannot be made.</summary>
    internal void MarkDead() => _killed = true;
}
