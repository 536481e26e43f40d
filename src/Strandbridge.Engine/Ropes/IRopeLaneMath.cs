namespace Strandbridge.Engine.Ropes;

/// <summary>
/// The few float operations the shared contact routines need, for one value (<see cref="RopeScalarMath"/>) or a
/// row of SIMD lanes (<see cref="RopeWideMath"/>), so one routine serves the scalar solver and the lanes with the
/// same IEEE operations in the same order. A choice is a mask and a select, not a branch.
/// </summary>
internal interface IRopeLaneMath<T, TMask>
{
    static abstract T Zero { get; }

    static abstract T One { get; }

    static abstract T Add(T a, T b);

    static abstract T Subtract(T a, T b);

    static abstract T Multiply(T a, T b);

    static abstract T Divide(T a, T b);

    static abstract T Negate(T a);

    static abstract T Abs(T a);

    /// <summary>The larger of a and zero; zero for a NaN.</summary>
    static abstract T MaxZero(T a);

    static abstract T Sqrt(T a);

    static abstract TMask GreaterThan(T a, T b);

    static abstract TMask GreaterThanOrEqual(T a, T b);

    static abstract TMask LessThan(T a, T b);

    static abstract TMask And(TMask a, TMask b);

    static abstract TMask AndNot(TMask a, TMask b);

    static abstract TMask Not(TMask a);

    static abstract T Select(TMask mask, T a, T b);
}
