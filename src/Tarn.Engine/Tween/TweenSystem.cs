using Tarn.Engine.Core;

namespace Tarn.Engine.Tweening;

/// <summary>Steps every tween of the world once per frame, after the after-frame steps, with the engine's frame time.</summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _tweens = new();

    public static TweenSystem Of(World world) => world.GetOrAddSystem<TweenSystem>();

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        tween.System = this;
        // made during a frame, it first steps in the next one
        tween.FirstFrame = World.InFrame ? World.Clock.FrameCount + 1 : World.Clock.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    public override void LateFrame()
    {
        float dt = World.Clock.FrameDeltaTime;
        int frame = World.Clock.FrameCount;
        // tweens made by completion callbacks wait for the next frame
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.FirstFrame <= frame) t.Step(dt);
        }
        _tweens.RemoveAll(static t => t.IsFinished);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!ReferenceEquals(t.Target, target) || t.IsFinished) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (t.IsFinished) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Target, target) && t.IsActive) return true;
        return false;
    }
}
