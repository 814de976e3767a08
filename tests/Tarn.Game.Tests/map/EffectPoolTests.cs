/*
 * Checks the life of pooled effects: playing, ceasing to emit, waiting for the last particles,
 * returning to the pool and being handed out again. Template builds a small emitter, Add asks the
 * manager for an effect inside a host run, and the tests then step time and look at EffectPools
 * and ActiveEffects. Pools are found by the template's name. Effects spawned without the manager
 * are covered too, since they have no pool to go back to.
 */
using Tarn.Engine.Effects;

namespace Tarn.Game.Tests.map;

public sealed class EffectPoolTests : IDisposable
{
    private readonly MapScene _scene = new();
    private readonly EmEffectManager _manager;

    /// <summary>
    /// The scene field is initialised before this body runs, so the manager's object is created
    /// with the map scene already in place.
    /// </summary>
    public EffectPoolTests() =>
        _manager = new SceneObject("EmEffectManager").AddComponent<EmEffectManager>();

    public void Dispose() => _scene.Dispose();

    // one looping emitter whose particles live half a second
    private static SceneObject Template(float duration)
    {
        // This name is the key under which the tests later look up the pool.
        var t = SceneObject.CreateTemplate("Effect_Test");
        // A duration of 0 makes the effect play until it is destroyed; a positive one ends it by
        // itself.
        t.AddComponent<EmEffectBase>().Duration = duration;
        var ps = t.AddComponent<ParticleSystem>();
        ps.EmissionRate = 20f;
        ps.StartLifetime = 0.5f;
        return t;
    }

    private EmEffectBase Add(SceneObject template) => _scene.Host.Run(() => _manager.Add<EmEffectBase>(template, null));

    [Fact]
    public void AnEffectWithADurationFinishesGoesBackToItsPoolAndIsHandedOutAgain()
    {
        var template = Template(2f);
        var effect = Add(template);
        var ps = effect.GetComponent<ParticleSystem>()!;
        Assert.Equal("Effect_Test", effect.Name);
        _scene.Host.StepSeconds(1.9f);
        Assert.True(ps.IsEmitting);
        _scene.Host.StepSeconds(0.2f);
        Assert.False(ps.IsEmitting);
        // It has stopped emitting at 2 seconds, but particles are still alive, so it must stay
        // active and out of the pool.
        Assert.True(effect.SceneObject.ActiveSelf);

        // its last particle dies within half a second; the pool takes it at the next 1-second look
        _scene.Host.StepSeconds(0.9f);
        // At 3.0 seconds the particles are gone since about 2.5, yet the effect still waits for
        // the manager's next look; by 3.2 it has been taken.
        Assert.True(effect.SceneObject.ActiveSelf);
        _scene.Host.StepSeconds(0.2f);
        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.Same(effect, Assert.Single(_manager.EffectPools["Effect_Test"]));

        var again = Add(template);
        // The same instance comes back, so everything its first life changed has to be reset:
        // active again, not being destroyed, emitting.
        Assert.Same(effect, again);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.False(again.IsDestroying);
        Assert.True(ps.IsEmitting);
        Assert.Empty(_manager.EffectPools["Effect_Test"]);
    }

    [Fact]
    public void ALoopingEffectPlaysUntilDestroyed()
    {
        var effect = Add(Template(0f));
        _scene.Host.StepSeconds(10f);
        Assert.True(effect.GetComponent<ParticleSystem>()!.IsEmitting);
        Assert.False(effect.IsDestroying);
    }

    [Fact]
    public void DestroyingAtOnceReturnsToThePoolInTheSameFrameAndASecondDestroyDoesNothing()
    {
        var effect = Add(Template(0f));
        _scene.Host.Step();
        // True skips the wait for the particles, so the effect is inactive without a further step.
        _scene.Host.Run(() => effect.Destroy(true));
        Assert.False(effect.SceneObject.ActiveSelf);
        _scene.Host.Run(() => effect.Destroy(true));
        // A second entry would let the pool hand one effect to two callers at once.
        Assert.Single(_manager.EffectPools["Effect_Test"]);
    }

    [Fact]
    public void DestroyAllFinishesThePlayingEffectsLeavesThePooledOnesAndEmptiesTheActiveMap()
    {
        var template = Template(0f);
        var pooled = Add(template);
        _scene.Host.Run(() => pooled.Destroy(true));
        var playing = Add(template);
        var other = Add(template);
        // The first Add takes the pooled effect and leaves the pool empty, so the second has to
        // create a new one.
        Assert.Same(pooled, playing);

        _scene.Host.Run(() => _manager.DestroyAll(false));
        Assert.True(playing.IsDestroying && other.IsDestroying);
        // The map is emptied at once, although both effects are still finishing.
        Assert.Empty(_manager.ActiveEffects);
        // Enough for the half-second particles to die and for one 1-second look to follow.
        _scene.Host.StepSeconds(1.1f);
        Assert.Equal(2, _manager.EffectPools["Effect_Test"].Count);
    }

    [Fact]
    public void RemovingAnEffectWithoutAPoolReportsFalseAndChangesNothing()
    {
        // Spawned past the manager, so no pool exists under its name and Remove has nowhere to put
        // it.
        var so = _scene.Spawn(Template(0f), Vector3.Zero);
        var effect = so.GetComponent<EmEffectBase>()!;
        Assert.False(_manager.Remove(effect));
        Assert.True(so.ActiveSelf);
    }

    [Fact]
    public void ThePooledLandingBurstIsNotRemovedByItsOwnTimer()
    {
        var effect = Add(MapContent.ExplosionTemplate);
        _scene.Host.StepSeconds(5f);
        Assert.True(effect.Exists());
        // The burst must end up in the pool and still exist; were it destroyed by its own timer,
        // the pool would hold a dead object for the next Add.
        Assert.Same(effect, Assert.Single(_manager.EffectPools[MapContent.ExplosionTemplate.Name]));
        Assert.Same(effect, Add(MapContent.ExplosionTemplate));
    }

    [Fact]
    public void AFreeStandingLandingBurstIsGoneAfterItHasPlayed()
    {
        // The same template without a manager: here nothing takes it back, so it has to remove
        // itself.
        var so = _scene.Spawn(MapContent.ExplosionTemplate, Vector3.Zero);
        _scene.Host.StepSeconds(3.2f);
        Assert.False(so.Exists());
    }
}
