/*
 * Checks the smoothing, angle and rotation helpers against values that can be worked out by hand.
 * Smoothing is run as a loop of small steps that carries its velocity through a ref argument, as a
 * caller would use it per frame. Rotations are judged mostly by where they send an axis, since two
 * different quaternions can stand for the same turn.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Core;

/// <summary>Smoothing and rotation helpers.</summary>
public sealed class MotionMathTests
{
    [Fact]
    public void SmoothDamp_approaches_without_overshoot_within_its_speed_and_a_zero_step_changes_nothing()
    {
        float v = 0, x = 0;
        float last = 0;
        for (int i = 0; i < 60; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.1f, 1000f, 1f / 60f);
            Assert.True(x >= last && x <= 10f);
            last = x;
        }
        // Sixty steps of 1/60 s make one second, ten times the smoothing time of 0.1.
        Assert.Equal(10f, x, 2);

        v = 0;
        float capped = Mathf.SmoothDamp(0f, 100f, ref v, 0.5f, 2f, 0.1f);
        // At 2 units per second, 0.1 s allows 0.2; the factor 1.5 leaves tolerance up to 0.3.
        Assert.True(capped <= 2f * 0.1f * 1.5f, "the speed limit holds: " + capped);

        v = 3f;
        // With no time passing, both the position and the velocity of 3 must come back unchanged.
        Assert.Equal(4f, Mathf.SmoothDamp(4f, 10f, ref v, 0.1f, 100f, 0f));
        Assert.Equal(3f, v);

        var vv = Vector3.Zero;
        var p = Vector3.Zero;
        for (int i = 0; i < 100; i++) p = Mathf.SmoothDamp(p, new Vector3(1f, 2f, 3f), ref vv, 0.035f, 1f / 60f);
        Assert.True(Vector3.Distance(p, new Vector3(1f, 2f, 3f)) < 1e-3f);
    }

    /// <summary>
    /// From 350 to 10 the plain difference is -340, and adding a full turn gives 20. A half turn
    /// comes out as +180, and 720 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void DeltaAngle_takes_the_short_way_round(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);

    /// <summary>
    /// Angles come back between 0 and 360, so inputs are written as 330 or 350, not -30 or -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 0f)]
    [InlineData(20f, 330f, 0f)]
    [InlineData(10f, 45f, 15f)]
    [InlineData(350f, 120f, 5f)]
    public void Euler_angles_round_trip_and_yaw_turns_the_heading(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
        // A pure yaw of 90 turns forward (+z) to +x; a positive pitch points it down.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)).X, 4);
        Assert.True(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(30, 0, 0)).Y < 0);
    }

    [Fact]
    public void FromTo_and_LookRotation_turn_the_named_axes()
    {
        var n = Vector3.Normalize(new Vector3(1f, 2f, 0.5f));
        Assert.True(Vector3.Distance(n, Vector3.Transform(Vector3.UnitY, Rotations.FromToRotation(Vector3.UnitY, n))) < 1e-5f);
        // Opposite vectors have no single rotation axis between them, so this case needs an answer
        // of its own: a half turn about any perpendicular axis.
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitY, Rotations.FromToRotation(Vector3.UnitY, -Vector3.UnitY))) < 1e-5f);
        // The direction has length √2, so the result is compared with its normalized form.
        var look = Rotations.LookRotation(new Vector3(0f, -1f, 1f));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -1f, 1f)), Vector3.Transform(Vector3.UnitZ, look)) < 1e-5f);
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, look).Y, 5); // no roll
        var half = Rotations.Slerp(Vector3.UnitY, Vector3.UnitX, 0.5f);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1f, 1f, 0f)), half) < 1e-5f);
    }
}
