using System.Numerics;

namespace Frostpeak.Platform.Physics;

/// <summary>A 2D affine map: x' = A·x + C·y + Tx, y' = B·x + D·y + Ty (the xy part of a transform matrix).</summary>
internal readonly struct Affine2
{
    private const float Tolerance = 1e-5f;

    public Affine2(float a, float b, float c, float d, float tx, float ty)
    {
        A = a;
        B = b;
        C = c;
        D = d;
        Tx = tx;
        Ty = ty;
    }

    public float A { get; }

    public float B { get; }

    public float C { get; }

    public float D { get; }

    public float Tx { get; }

    public float Ty { get; }

    /// <summary>The longer of the two mapped unit axes (how much a circle's radius grows).</summary>
    public float MaxAxisScale => MathF.Max(MathF.Sqrt(A * A + B * B), MathF.Sqrt(C * C + D * D));

    /// <summary>The xy part of a row-vector transform matrix (as Transform.LocalToWorld).</summary>
    public static Affine2 FromMatrix(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>Equal within a small tolerance (the maps are built from small local numbers, never world positions).</summary>
    public bool NearlyEquals(in Affine2 other)
    {
        return MathF.Abs(A - other.A) < Tolerance && MathF.Abs(B - other.B) < Tolerance
            && MathF.Abs(C - other.C) < Tolerance && MathF.Abs(D - other.D) < Tolerance
            && MathF.Abs(Tx - other.Tx) < Tolerance && MathF.Abs(Ty - other.Ty) < Tolerance;
    }
}
