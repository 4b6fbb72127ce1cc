using System.Numerics;
using Xunit;

namespace Frostpeak.TestSupport;

/// <summary>Equality within a tolerance for vectors, with both values in the failure message.</summary>
public static class Near
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
