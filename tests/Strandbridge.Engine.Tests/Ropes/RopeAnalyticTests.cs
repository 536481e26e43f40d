using System.Numerics;
using Strandbridge.Engine.Ropes;

namespace Strandbridge.Engine.Tests.Ropes;

/// <summary>
/// The rope solver against answers known from mechanics, rope by rope and in lanes: these hold whatever the
/// contacts, the lanes or the sweeps are changed to.
/// </summary>
public class RopeAnalyticTests
{
    private const float Step = RopeSolver.FixedStepLength;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rope_hanging_between_two_points_lies_on_the_catenary_of_its_length_and_span(bool lanes)
    {
        const float length = 5f;
        const float span = 4f;
        var left = new Vector3(0f, 10f, 0f);
        var right = left + new Vector3(span, 0f, 0f);
        var solver = new RopeSolver { Damping = 2f };
        var rope = solver.AddRope(left, Vector3.UnitX, length, length / 39f, length);
        Assert.Equal(40, rope.ParticleCount);
        solver.AddAttachment(new ParticleGroup(rope.RootParticle), ParticleAttachmentMode.Pin).TargetPosition = left;
        var tip = solver.AddAttachment(new ParticleGroup(rope.TipParticle), ParticleAttachmentMode.Pin);
        tip.TargetPosition = solver.GetParticlePosition(rope.TipParticle);
        var run = new Stepper(solver, lanes);
        // The far end is brought in to the span over a second, then the rope is left to settle.
        for (var s = 1; s <= 50; s++)
        {
            tip.TargetPosition = Vector3.Lerp(left + new Vector3(length, 0f, 0f), right, s / 50f);
            run.Step();
        }

        for (var s = 0; s < 1500; s++) run.Step();

        var catenary = CatenaryParameter(length, span);
        var worst = 0.0;
        foreach (var i in rope.ParticleIndices)
        {
            var p = solver.GetParticlePosition(i);
            Assert.Equal(0f, p.Z);
            worst = Math.Max(worst, DistanceToCatenary(p.X - left.X, p.Y - left.Y, catenary, span));
        }

        Assert.True(worst <= 0.005 * span, $"{worst / span:P3} of the span from the catenary");
        // Hanging at rest: the solver must not hold it up off the curve by stiffness alone.
        var sag = left.Y - solver.GetParticlePosition(rope.ParticleIndices[20]).Y;
        Assert.True(sag > 1f, $"sagged only {sag} m");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_short_pendulum_released_at_thirty_degrees_swings_with_the_analytic_period(bool lanes)
    {
        const float length = 0.5f;
        const double amplitude = Math.PI / 6;
        var root = new Vector3(0f, 2f, 0f);
        var solver = new RopeSolver { Damping = 0f };
        var rope = solver.AddRope(root, new Vector3(MathF.Sin(MathF.PI / 6f), -MathF.Cos(MathF.PI / 6f), 0f), length, length, length);
        Assert.Equal(2, rope.ParticleCount);
        solver.AddAttachment(new ParticleGroup(rope.RootParticle), ParticleAttachmentMode.Pin).TargetPosition = root;
        var run = new Stepper(solver, lanes);

        // Times the bob crosses the vertical going the way it started, interpolated within the step.
        var crossings = new List<double>();
        var previous = solver.GetParticlePosition(rope.TipParticle).X;
        for (var s = 1; s <= 400 && crossings.Count < 4; s++)
        {
            run.Step();
            var x = solver.GetParticlePosition(rope.TipParticle).X;
            if (previous > 0f && x <= 0f) crossings.Add((s - 1 + previous / (double)(previous - x)) * Step);
            previous = x;
        }

        Assert.Equal(4, crossings.Count);
        var measured = (crossings[^1] - crossings[0]) / (crossings.Count - 1);
        // T = 4 sqrt(l / g) K(sin(a / 2)), the complete elliptic integral by the arithmetic-geometric mean.
        var k = Math.Sin(amplitude / 2);
        var analytic = 4 * Math.Sqrt(length / 9.81) * Math.PI / (2 * ArithmeticGeometricMean(1, Math.Sqrt(1 - k * k)));
        Assert.True(Math.Abs(measured / analytic - 1) <= 0.02, $"period {measured:F4} s against {analytic:F4} s");
    }

    // a in y = a cosh(x / a): the curve of length L over span S has 2 a sinh(S / (2 a)) = L.
    private static double CatenaryParameter(double length, double span)
    {
        double low = 1e-3, high = 1e3;
        for (var i = 0; i < 200; i++)
        {
            var a = 0.5 * (low + high);
            if (2 * a * Math.Sinh(span / (2 * a)) > length) low = a;
            else high = a;
        }

        return 0.5 * (low + high);
    }

    // Nearest distance from (x, y), relative to the left end, to the catenary through both ends, on a fine polyline.
    private static double DistanceToCatenary(double x, double y, double a, double span)
    {
        const int samples = 4000;
        double Curve(double u) => a * (Math.Cosh((u - span / 2) / a) - Math.Cosh(span / (2 * a)));
        var best = double.MaxValue;
        var (ax, ay) = (0.0, Curve(0));
        for (var i = 1; i <= samples; i++)
        {
            var bx = span * i / samples;
            var by = Curve(bx);
            var (dx, dy) = (bx - ax, by - ay);
            var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0, 1);
            var (ex, ey) = (x - (ax + t * dx), y - (ay + t * dy));
            best = Math.Min(best, Math.Sqrt(ex * ex + ey * ey));
            (ax, ay) = (bx, by);
        }

        return best;
    }

    private static double ArithmeticGeometricMean(double a, double b)
    {
        for (var i = 0; i < 30; i++) (a, b) = (0.5 * (a + b), Math.Sqrt(a * b));
        return a;
    }

    // One solver stepped rope by rope or in a lane batch, as the rope world steps it.
    private sealed class Stepper(RopeSolver solver, bool lanes)
    {
        private readonly List<RopeSolver> _solvers = [solver];
        private readonly RopeLaneBatch _batch = new() { UseLanes = lanes && RopeLaneBatch.LanesAvailable };

        public void Step()
        {
            solver.Colliders.Prepare();
            Assert.Null(_batch.Step(_solvers, 0, 1, RopeAnalyticTests.Step));
            if (_batch.UseLanes) Assert.Equal(1, _batch.LastLaneRopeCount);
        }
    }
}
