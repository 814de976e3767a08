/*
 * Walks a character through small scenes of boxes and checks where it ends up and what its mover
 * reports. A test creates the host, places the boxes, makes a Walker at its feet position, sets
 * Walk as a velocity in units per second and steps the host. The body is 2 units high with a
 * radius of 0.5 unless a thickness is given, so expected stopping points are a face's position
 * less the radius. Most ranges leave a little room for the gap the mover keeps and for the length
 * of a step.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Movement;
using Tarn.Engine.Physics;
using static Tarn.Engine.Tests.PhysicsScene;
using static Tarn.Engine.Tests.QueryTests;

namespace Tarn.Engine.Tests;

public class MoverTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WalkingIntoAWallSlidesAlongIt_ATriggerDoesNotBlock(bool trigger)
    {
        var host = NewHost();
        Floor();
        Box("wall", new Vector3(0, 1, 2.25f), new Vector3(20, 2, 0.5f), trigger: trigger); // near face at z = 2
        var w = Walker(Vector3.Zero);
        // An unhindered walk covers 3 × 1.5 = 4.5 units on each axis, hence the limit of 4 for
        // passing the trigger and for the slide along the wall.
        w.Walk = new Vector3(3, 0, 3);
        host.StepSeconds(1.5f);
        var p = w.Transform.Position;
        if (trigger)
        {
            Assert.True(p.Z > 4f, $"went through the trigger: {p}");
            return;
        }
        Assert.InRange(p.Z, 1.45f, 1.5f); // radius 0.5 and a small skin from the face
        Assert.True(p.X > 4f, $"kept its speed along the wall: {p}");
        Assert.Equal(0f, p.Y, 2);
        Assert.True(w.Mover.IsGrounded);
    }

    [Theory]
    [InlineData(80f, false)]
    [InlineData(81f, true)]
    public void SlopesUpToTheLimitHoldTheCharacter_SteeperReadAsTooSteep(float angle, bool tooSteep)
    {
        var host = NewHost();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
        Box("slope", Vector3.Zero, new Vector3(40, 1, 40), rot);
        var n = Vector3.Transform(Vector3.UnitY, rot);
        // where the body's bottom sphere rests on the slope, its feet a radius below the sphere's centre
        var surface = Vector3.Transform(new Vector3(0, 0.5f, 0), rot);
        // On steep ground the feet are not at the point of contact. At 80 degrees they lie about
        // 0.49 to its side and 0.41 below it, and the extra 0.02 starts the body just clear of the
        // surface.
        var feet = surface + n * 0.5f - Vector3.UnitY * 0.5f + Vector3.UnitY * 0.02f;
        var w = Walker(feet);
        host.StepSeconds(1f);
        var m = w.Mover;
        Assert.True(m.IsGrounded);
        AssertNear(n, m.GroundNormal);
        Assert.Equal(angle, MathUtil.Angle(m.GroundNormal, Vector3.UnitY), 1);
        // Both cases count as grounded; only the angle against SlopeLimit tells them apart. The
        // limit itself still holds the character: 80 does and 81 does not.
        Assert.Equal(tooSteep, m.GroundAngle > m.SlopeLimit);
        if (!tooSteep)
        {
            Assert.Equal(w.Steps, w.GroundedSteps); // grounded at every step
            Assert.True(Vector3.Distance(feet, w.Transform.Position) < 0.05f, $"slid to {w.Transform.Position}");
        }
        else Assert.True(w.Transform.Position.Y < feet.Y - 1f, $"should slide down: {w.Transform.Position}");
    }

    [Fact]
    public void WalkingDownASlopeStaysGroundedEveryStep()
    {
        var host = NewHost();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30 * MathUtil.Deg2Rad); // falls off towards +x
        Box("slope", Vector3.Zero, new Vector3(40, 1, 10), rot);
        var feet = Vector3.Transform(new Vector3(-3, 0.5f, 0), rot) + Vector3.UnitY * 0.01f;
        var w = Walker(feet);
        // Two steps let the body settle from its 0.01 gap before any step is counted.
        host.Step(2);
        w.Walk = new Vector3(4, 0, 0);
        // Both counters are saved so that only the steps of the walk are compared. If the
        // differences match, no step was spent in the air.
        int before = w.GroundedSteps, steps = w.Steps;
        host.StepSeconds(1f);
        Assert.Equal(w.Steps - steps, w.GroundedSteps - before);
        // Walking at 4 for a second must give nearly 4 units of horizontal progress, so the slope
        // may not noticeably slow the walk.
        Assert.True(w.Transform.Position.X > feet.X + 3.5f);
        // A body that hopped down the slope would land again and again, and each landing would be
        // listed here.
        Assert.Empty(w.Landings);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void StepsBelowTheStepHeightAreClimbed(float height, bool climbed)
    {
        var host = NewHost();
        Floor();
        // Centred at half its height, the box stands on the floor, and the two cases lie on either
        // side of the step height.
        Box("step", new Vector3(6, height / 2, 0), new Vector3(8, height, 4)); // front face at x = 2
        var w = Walker(Vector3.Zero);
        w.Walk = new Vector3(2, 0, 0);
        host.StepSeconds(2f);
        var p = w.Transform.Position;
        if (climbed)
        {
            Assert.Equal(height, p.Y, 2);
            Assert.True(p.X > 3.5f, $"{p}");
            Assert.True(w.Mover.IsGrounded);
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            // The body stops one radius before the front face, at about 2 - 0.5 = 1.5.
            Assert.InRange(p.X, 1.4f, 1.6f);
        }
    }

    [Fact]
    public void AFallLandsAndRaisesTheLandingNotification()
    {
        var host = NewHost();
        Floor();
        var w = Walker(new Vector3(0, 3, 0));
        int landedByMover = 0;
        w.Mover.Landed += _ => landedByMover++;
        // Confirms that the walker is in the air first; otherwise the wait below could end at once
        // without any fall.
        host.Step();
        Assert.False(w.Mover.IsGrounded);
        Assert.True(host.RunUntil(() => w.Mover.IsGrounded, 3f));
        // The extra steps give a second, false landing time to show up before the counts are
        // checked.
        host.Step(10);
        Assert.Equal(0f, w.Transform.Position.Y, 2);
        var landing = Assert.Single(w.Landings);
        Assert.Equal(1, landedByMover);
        // about sqrt(2 g h), give or take a step of falling
        Assert.InRange(-landing.Y, 7.0f, 8.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AJumpUnderALowCeilingRaisesTheCeilingFlag(bool ceiling)
    {
        var host = NewHost();
        Floor();
        if (ceiling) Box("ceiling", new Vector3(0, 2.75f, 0), new Vector3(10, 0.5f, 10)); // underside at 2.5
        var w = Walker(Vector3.Zero);
        host.Step(5);
        Assert.False(w.Ceiling.HitCeiling);
        float peak = 0f;
        w.Jump();
        // The height is sampled at each step because the body comes down again, and its final
        // position would not show how high it got.
        for (int i = 0; i < 40; i++) { host.Step(); peak = MathF.Max(peak, w.Transform.Position.Y); }
        Assert.Equal(ceiling, w.Ceiling.HitCeiling);
        // The underside at 2.5 less the body's height of 2 leaves the feet at most 0.5 of rise.
        if (ceiling) Assert.InRange(peak, 0.3f, 0.51f); // the 2-unit body stopped under the ceiling
        else Assert.True(peak > 1.5f);
        // The flag is still set when the loop is over, so whoever reads it has to clear it before
        // watching for the next hit.
        w.Ceiling.ResetFlag();
        Assert.False(w.Ceiling.HitCeiling);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    public void NoTunnellingThroughAThinWallAtThirtyUnitsPerSecond(float thickness)
    {
        var host = NewHost();
        Floor();
        Box("wall", new Vector3(5.1f, 1.5f, 0), new Vector3(0.2f, 3, 10)); // near face at x = 5
        var w = Walker(Vector3.Zero, thickness);
        // At this speed any step longer than 1/150 s moves the body farther than the wall's 0.2
        // depth, so testing only the end position of a step could miss the wall.
        w.Walk = new Vector3(30, 0, 0);
        host.StepSeconds(1f);
        // Thickness is a diameter, so the centre stops half of it before the face: 4.4 to 4.5 for
        // the wide body and 4.85 to 4.95 for the thin one.
        Assert.InRange(w.Transform.Position.X, 4.9f - thickness / 2, 5f - thickness / 2);
    }

    [Fact]
    public void ThicknessChangedAtRunTimeLetsTheBodyThroughANarrowGap()
    {
        var host = NewHost();
        Floor();
        Box("left", new Vector3(3, 1, -1.2f), new Vector3(1, 2, 2));
        Box("right", new Vector3(3, 1, 1.2f), new Vector3(1, 2, 2)); // a 0.4 gap at z = 0
        var w = Walker(Vector3.Zero);
        w.Walk = new Vector3(2, 0, 0);
        host.StepSeconds(1.5f);
        // The round body enters the gap slightly before touching both edges. With radius 0.5 and
        // edges 0.2 to each side, its centre stops sqrt(0.25 - 0.04), about 0.46, before the faces
        // at 2.5, near x = 2.04.
        Assert.True(w.Transform.Position.X < 2.1f);
        // A width of 0.2 fits the 0.4 gap. Walk is still set, so the body goes on without a new
        // order and the change must reach the live collider.
        w.Mover.ColliderThickness = 0.2f;
        host.StepSeconds(1.5f);
        Assert.True(w.Transform.Position.X > 4f, $"{w.Transform.Position}");
        Assert.Equal(0.1f, w.Mover.Body!.Radius, 4);
    }

    [Fact]
    public void MoversIgnoreTheirOwnCollidersAndBlockEachOther()
    {
        var host = NewHost();
        Floor();
        var a = Walker(Vector3.Zero);
        var hand = new SceneObject("hand", a.Transform);
        // The hand's box spans z from 0.25 to 0.55, so it overlaps the walker's own body and
        // sticks out of it. It would hinder the walk if it were not ignored.
        hand.Transform.LocalPosition = new Vector3(0, 1, 0.4f);
        hand.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var b = Walker(new Vector3(3, 0, 0));
        a.Walk = new Vector3(2, 0, 0);
        host.StepSeconds(2f);
        // A free walk would reach x = 4. Two bodies of radius 0.5 meet when their centres are one
        // unit apart, which is at x = 2.
        Assert.InRange(a.Transform.Position.X, 1.9f, 2.0f); // stopped by b's body, one diameter away
        Assert.Equal(3f, b.Transform.Position.X, 2);
    }

    [Fact]
    public void TurnTowardsVelocityTurnsTheModelAtTheTurnSpeed()
    {
        var host = NewHost();
        Floor();
        var w = Walker(Vector3.Zero);
        var model = new SceneObject("model", w.Transform);
        var turn = w.SceneObject.AddComponent<TurnTowardsVelocity>();
        turn.Model = model.Transform;
        turn.TurnSpeed = 90f;
        host.Step();
        w.Walk = new Vector3(1, 0, 0); // to the right of the model's forward (+z)
        host.StepSeconds(0.5f);
        Assert.Equal(45f, MathUtil.Angle(model.Transform.Forward, Vector3.UnitZ), 0);
        Assert.True(model.Transform.Forward.X > 0f);
        // Another second at 90 degrees a second would carry the model to 135 in all, so facing
        // exactly +x shows that it stops at the target and does not overshoot.
        host.StepSeconds(1f);
        AssertNear(Vector3.UnitX, model.Transform.Forward);
        Assert.Equal(Quaternion.Identity, w.Transform.Rotation); // only the model turns
    }
    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(60f)]
    public void WalkingStraightAtABlocksCornerSlidesRoundIt(float degrees)
    {
        var host = NewHost();
        Floor();
        Box("block", new Vector3(0, 1, 0), new Vector3(4, 2, 4)); // a corner at x = 2, z = 2
        float a = degrees * MathUtil.Deg2Rad;
        var dir = new Vector3(-MathF.Cos(a), 0, -MathF.Sin(a)); // aimed right at the corner
        // Starts 4 units back along the line to the corner. At 45 degrees that is about (4.83, 0,
        // 4.83).
        var w = Walker(new Vector3(2, 0, 2) - dir * 4f);
        w.Walk = dir * 4f;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            var q = w.Transform.Position;
            // Distance on the ground from the body's centre to the block's square outline. Each
            // axis counts only what lies beyond 2, so (2.3, 2.4) gives 0.5 and a point inside
            // gives 0. It is checked after each step, so a brief dip into the corner is caught
            // too.
            float gap = new Vector2(MathF.Max(MathF.Abs(q.X) - 2f, 0f), MathF.Max(MathF.Abs(q.Z) - 2f, 0f)).Length();
            Assert.True(gap > 0.49f, $"went into the block: {q}");
        }
        var p = w.Transform.Position;
        Assert.True(p.X < 1f || p.Z < 1f, $"stuck at the corner: {p}"); // well along one face by now
        Assert.Equal(0f, p.Y, 2);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.05f, 2f)]
    [InlineData(-0.2f, 2f)]
    [InlineData(1f, 0.6f)] // lower than the body: it meets the top edge, not the face
    public void WalkingStraightIntoAWallOfTwoBlocksStaysPut(float offset, float height)
    {
        var host = NewHost();
        Floor();
        Box("left", new Vector3(-2, height / 2, 2.5f), new Vector3(4, height, 1));
        Box("right", new Vector3(2, height / 2, 2.5f), new Vector3(4, height, 1)); // one flat wall at z = 2, a seam at x = 0
        // The offset sets where the body meets the seam: on it, a little to the right, or 0.2 to
        // the left.
        var w = Walker(new Vector3(offset, 0, 0));
        w.Walk = new Vector3(0, 0, 3);
        host.StepSeconds(2f);
        var p = w.Transform.Position;
        Assert.InRange(p.Z, 1.4f, 1.6f); // against the face, or short of it under the top edge
        // The walk has no sideways part, so x must keep its starting value. A seam read as a
        // corner would push the body to one side and show here.
        Assert.Equal(offset, p.X, 2);
    }
}
