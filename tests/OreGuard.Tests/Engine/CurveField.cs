using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

/// <summary>Holds a curve read from a template.</summary>
public sealed class CurveField : Component
{
    public AnimationCurve weight = new();
}
