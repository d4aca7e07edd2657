/*
 * Checks EXDOBezier.BezierPath, which samples a quadratic curve at t = 0.1, 0.2 and on to 1.
 */
using System.Numerics;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class EffectBezierTests
{
    [Fact]
    public void ThePathHasTenPointsEndingAtTheTargetWithoutTheStart()
    {
        var s = new Vector3(0, 0, 0);
        var c = new Vector3(10, 10, 0);
        var e = new Vector3(20, 0, 0);
        var path = EXDOBezier.BezierPath(s, c, e);
        Assert.Equal(10, path.Length);
        Assert.Equal(e, path[^1]);
        // t = 0.5: a quarter of start and end, half of the control point
        Assert.Equal(new Vector3(10, 5, 0), path[4]);
        // At t = 0.1 the control point weighs 0.18 and the end 0.01: x = 1.8 + 0.2 = 2 and y =
        // 1.8.
        Assert.Equal(new Vector3(2, 1.8f, 0), path[0]);
    }

    [Fact]
    public void EqualPointsGiveTenCopiesOfThatPoint()
    {
        var p = new Vector3(3, -2, 7);
        // The three weights add up to 1, so only rounding can move a point.
        Assert.All(EXDOBezier.BezierPath(p, p, p), q => Assert.True(Vector3.Distance(p, q) < 1e-5f));
    }
}
