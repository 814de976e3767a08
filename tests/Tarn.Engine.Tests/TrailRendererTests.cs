/*
 * Moves an object along x one host step at a time and checks which trail points survive, first by
 * age and then by count.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Effects;
using static Tarn.Engine.Tests.Kit;

namespace Tarn.Engine.Tests;

public class TrailRendererTests
{
    [Fact]
    public void PointsFollowMovementAndAgeOut_StoppedEmissionKeepsThem()
    {
        var host = NewHost(0.1f);
        var so = new SceneObject("t");
        var trail = so.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        for (int i = 0; i < 3; i++) { so.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        Assert.Equal(3, trail.PointCount);
        host.Step(); // standing still adds nothing
        Assert.Equal(3, trail.PointCount);
        trail.Emitting = false;
        // With emission off the jump to x = 9 adds no point, so both the last point and Head stay
        // at x = 2.
        so.Transform.Position = new Vector3(9, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(2, 0, 0), trail.Points[^1].Position);
        Assert.Equal(new Vector3(2, 0, 0), trail.Head);
        host.Step(4); // the newest point is now 0.6 s old
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void PointBufferIsBounded_OldestDropFirst()
    {
        var host = NewHost(0.1f);
        var so = new SceneObject("t");
        var trail = so.AddComponent<TrailRenderer>();
        // Thirty steps take only 3 s, so nothing ages out and MaxPoints alone limits the buffer:
        // of x = 0 to 29 the last eight, 22 to 29, remain.
        trail.Time = 100f;
        trail.MaxPoints = 8;
        for (int i = 0; i < 30; i++) { so.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        Assert.Equal(8, trail.PointCount);
        Assert.Equal(22f, trail.Points[0].Position.X);
        Assert.Equal(29f, trail.Points[^1].Position.X);
    }
}
