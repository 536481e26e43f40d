/*
 * Checks that interpolating between two camera poses keeps a shared subject centred and the view
 * upright, and that poses without a subject still blend sensibly. Looking builds poses that also
 * carry their distance to the subject, and AssertSameView compares the two ends.
 */
using System.Numerics;
using Strandbridge.Engine.Cameras;

namespace Strandbridge.Engine.Tests.Cameras;

public class CameraPoseBlendTests
{
    public static TheoryData<Vector3, Vector3> Pairs => new()
    {
        // behind and above to high above a bridge ahead of the subject
        { new Vector3(0f, 10f, -11.5f), new Vector3(0f, 30f, 15f) },
        // from behind to the opposite side: the old blend turned sideways through the sea here
        { new Vector3(0f, 5f, -10f), new Vector3(0f, 5f, 10f) },
        // behind to the side and far
        { new Vector3(0f, 10f, -11.5f), new Vector3(25f, 6f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_blend_between_two_views_of_one_subject_keeps_it_in_the_middle_of_the_view(Vector3 from, Vector3 to)
    {
        var subject = new Vector3(1f, 0.9f, 2f);
        var a = Looking(from, subject, 50f);
        var b = Looking(to, subject, 30f);

        // Samples 21 points from 0 to 1 in steps of 0.05, since a swing away from the subject
        // would show in the middle and not at the ends.
        for (var i = 0; i <= 20; i++)
        {
            var t = i / 20f;
            var pose = CameraPose.Lerp(a, b, t);
            var toSubject = Vector3.Normalize(subject - pose.Position);
            // Rounding can push the dot product of two unit vectors just above 1, where Acos
            // returns NaN and the check below would fail, hence the clamp.
            var off = MathF.Acos(Math.Clamp(Vector3.Dot(pose.Forward, toSubject), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(off < 1f, $"at {t} the subject is {off} degrees off the middle");
            Assert.True(Vector3.Dot(pose.Up, Vector3.UnitY) > 0f, $"at {t} the view is upside down");
            Assert.InRange(pose.FieldOfView, 30f, 50f);
        }

        AssertSameView(a, CameraPose.Lerp(a, b, 0f));
        AssertSameView(b, CameraPose.Lerp(a, b, 1f));
    }

    [Fact]
    public void Views_without_a_subject_blend_through_points_straight_ahead_of_each()
    {
        // These poses are built without a subject distance. Both face +z, so the blend should only
        // slide sideways.
        var a = new CameraPose(Vector3.Zero, Quaternion.Identity, 60f);
        var b = new CameraPose(new Vector3(10f, 0f, 0f), Quaternion.Identity, 60f);
        var mid = CameraPose.Lerp(a, b, 0.5f);
        Assert.Equal(new Vector3(5f, 0f, 0f), mid.Position);
        Assert.True(Vector3.Dot(mid.Forward, Vector3.UnitZ) > 0.9999f);
    }

    /// <summary>
    /// The fourth argument is the distance to the subject; together with the forward direction it
    /// fixes the point being looked at.
    /// </summary>
    private static CameraPose Looking(Vector3 from, Vector3 at, float fov) =>
        new(from, MathUtil.LookRotation(at - from, Vector3.UnitY), fov, Vector3.Distance(from, at));

    private static void AssertSameView(CameraPose expected, CameraPose actual)
    {
        Assert.True(Vector3.Distance(expected.Position, actual.Position) < 1e-4f);
        Assert.True(Vector3.Dot(expected.Forward, actual.Forward) > 0.9999f);
        Assert.True(Vector3.Dot(expected.Up, actual.Up) > 0.999f);
    }
}
