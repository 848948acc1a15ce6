/*
 * Checks the geometry under the contact tests: a moving ball against a box or another ball, two
 * boxes at rest, and the SphereCast query built over a game's colliders. The sweep tests call
 * Sweeps directly and compare t, the fraction of the motion at first contact, with a value from
 * plain geometry. Sweeps take the position at the end of the move together with the motion, so the
 * tests pass start + motion.
 */
using System.Numerics;

namespace MergeBattery.Engine.Tests.Physics;

public class SweepTests
{
    /// <summary>
    /// Half extents, not a full size: the box reaches from -1 to 1 on each axis.
    /// </summary>
    static readonly Vector3 UnitHalf = Vector3.One;

    // A ball of radius 0.5 moved 10 units; t is the fraction of the move at first contact.
    public static TheoryData<string, Vector3, Vector3, float?> BoxCases => new()
    {
        { "face", new Vector3(-5, 0, 0), new Vector3(10, 0, 0), 0.35f },
        { "edge along z, head on", new Vector3(-3, -3, 0), Vector3.Normalize(new Vector3(1, 1, 0)) * 10, (2 * MathF.Sqrt(2) - 0.5f) / 10 },
        { "corner, grazing past the edge line", new Vector3(-5, 1.3f, 1.3f), new Vector3(10, 0, 0), (5 - 1 - MathF.Sqrt(0.25f - 0.18f)) / 10 },
        { "edge region but out of reach", new Vector3(-5, 1.4f, 1.4f), new Vector3(10, 0, 0), null },
        { "stops short", new Vector3(-5, 0, 0), new Vector3(3, 0, 0), null },
        { "moving away", new Vector3(-2, 0, 0), new Vector3(-10, 0, 0), null },
        { "touching at the start", new Vector3(-1.4f, 0, 0), new Vector3(-10, 0, 0), 0f },
    };

    /// <summary>
    /// In the corner row the ball's centre runs 0.3 outside the box in both y and z, so 0.09 + 0.09
    /// = 0.18 of the squared radius 0.25 is used up. Contact comes sqrt(0.07), about 0.265, before
    /// the face, at t = 0.374. At 0.4 the sum is 0.32 and the ball misses.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoxCases))]
    public void BallAgainstBox_FirstContactIsExact(string shape, Vector3 start, Vector3 motion, float? expected)
    {
        var hit = Sweeps.SphereBox(start + motion, motion, 0.5f, Vector3.Zero, Quaternion.Identity, UnitHalf, out var t, out _);
        Assert.True(expected.HasValue == hit, $"{shape}: hit {hit}");
        if (expected.HasValue) Assert.Equal(expected.Value, t, 4);
    }

    [Fact]
    public void BallAgainstTurnedBox_MeetsItsNearestEdge()
    {
        // A unit box turned 45 degrees about z points an edge at the ball, sqrt(2) from its centre.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // Away from the origin, so a sweep that forgot the box's position would fail.
        var boxAt = new Vector3(2, 3, 4);
        var start = boxAt + new Vector3(-5, 0, 0);
        var motion = new Vector3(10, 0, 0);

        Assert.True(Sweeps.SphereBox(start + motion, motion, 0.5f, boxAt, turned, UnitHalf, out var t, out var endOverlap));
        Assert.Equal((5 - MathF.Sqrt(2) - 0.5f) / 10, t, 4);
        // The ball finishes 5 units beyond the centre, so it has hit on the way but no longer
        // touches.
        Assert.False(endOverlap);
    }

    // A ball of radius 0.5 against one of radius 1 at the origin.
    public static TheoryData<string, Vector3, Vector3, float?> SphereCases => new()
    {
        { "head on", new Vector3(-5, 0, 0), new Vector3(10, 0, 0), 0.35f },
        { "off centre", new Vector3(-5, 1.2f, 0), new Vector3(10, 0, 0), (5 - MathF.Sqrt(1.5f * 1.5f - 1.2f * 1.2f)) / 10 },
        { "passing by", new Vector3(-5, 1.6f, 0), new Vector3(10, 0, 0), null },
        { "still, overlapping", new Vector3(0.5f, 0, 0), Vector3.Zero, 0f },
        { "still, apart", new Vector3(3, 0, 0), Vector3.Zero, null },
    };

    /// <summary>
    /// Contact begins when the centres are 0.5 + 1 = 1.5 apart. Off centre by 1.2 that is sqrt(2.25
    /// - 1.44) = 0.9 before the middle, so t = 4.1 / 10. With zero motion only the starting overlap
    /// can decide.
    /// </summary>
    [Theory]
    [MemberData(nameof(SphereCases))]
    public void BallAgainstBall_FirstContactIsExact(string shape, Vector3 start, Vector3 motion, float? expected)
    {
        var hit = Sweeps.SphereSphere(start + motion, motion, 0.5f, Vector3.Zero, 1f, out var t, out _);
        Assert.True(expected.HasValue == hit, $"{shape}: hit {hit}");
        if (expected.HasValue) Assert.Equal(expected.Value, t, 4);
    }

    /// <summary>
    /// For the last row the centres are 2.12 apart along the slab's thin normal, where the box
    /// reaches 1.41 and the slab 0.1, so that axis separates them. Along x alone 1.5 is less than 1
    /// + 0.778, and they would seem to touch.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0f, 0f, true)]
    [InlineData(2.1f, 0f, 0f, false)]
    [InlineData(1.7f, 0f, 45f, true)]    // a turned slab reaches 0.778 along x
    [InlineData(1.85f, 0f, 45f, false)]
    [InlineData(1.5f, 1.5f, 45f, true)]  // pointing into the corner
    [InlineData(1.5f, 1.5f, -45f, false)] // lying across the corner, only its own face normal separates
    public void TurnedBoxes_OverlapOnlyWhenNoAxisSeparatesThem(float x, float y, float degrees, bool expected)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        Assert.Equal(expected, Sweeps.BoxBox(Vector3.Zero, Quaternion.Identity, UnitHalf, new Vector3(x, y, 0), q, new Vector3(1, 0.1f, 1)));
    }

    [Fact]
    public void SphereCast_FindsTheNearestColliderAndItsDistance()
    {
        var game = new Game();
        // Added first, so returning the first collider found instead of the nearest would fail.
        PhysicsScene.Box(game, "far", "Ground", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        PhysicsScene.Sphere(game, "near", "Enemy", new Vector3(0.8f, 0, 5), 0.5f);

        Assert.True(game.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("near", hit.Collider.Name);
        // The radii sum to 1 and the sphere sits 0.8 to the side, so contact comes at 5 - 0.6 =
        // 4.4, which also puts it beyond the 3 unit limit below.
        Assert.Equal(5 - MathF.Sqrt(1 - 0.64f), hit.Distance, 4);
        Assert.False(game.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3f));
    }
}
