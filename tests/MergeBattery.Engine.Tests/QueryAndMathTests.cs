/*
 * Checks the engine's physics queries, its rotation and damping maths, its seeded random numbers
 * and the world matrices and shapes that follow a transform. Tests that need objects build their
 * own Game and place colliders in it, so no scene state passes from one test to another. Expected
 * values come either from simple geometry or from a second, direct calculation made in the test.
 * The last two tests ask for a value, change something it depends on, then ask again, because a
 * stored result left stale shows only in that order.
 */
using System.Numerics;

namespace MergeBattery.Engine.Tests;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another; one test here
/// counts allocated bytes.
/// </summary>
[Collection(AllocationCollection.Name)]
public class QueryAndMathTests
{
    /// <summary>
    /// The box is centred on pos, so its faces lie half a size away: size 1 at z = 5 reaches from
    /// 4.5 to 5.5.
    /// </summary>
    static GameObject Box(Game game, string name, Vector3 pos, Vector3 size, int layer = 0)
    {
        var go = new GameObject(game, name) { layer = layer };
        go.transform.Position = pos;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void Raycast_ReturnsNearestHit_AndSkipsIgnoredLayerAndInactiveColliders()
    {
        var game = new Game();
        var far = Box(game, "far", new Vector3(0, 0, 10), Vector3.One);
        var near = Box(game, "near", new Vector3(0, 0, 5), Vector3.One);
        // This box is the closest of the three, so a query that failed to skip its layer would
        // report it at 1.5.
        var ignored = Box(game, "ignored", new Vector3(0, 0, 2), Vector3.One, Layers.IgnoreRaycast);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(game.Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider.GameObject);
        // The distance is measured to the front face, not to the centre: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        near.SetActive(false);
        Assert.True(game.Physics.Raycast(ray, out hit));
        Assert.Same(far, hit.Collider.GameObject);
        // DestroyImmediate must take the collider out of queries with no Step in between. What is
        // left is the inactive box and the ignored one, so the next ray finds nothing.
        GameObject.DestroyImmediate(far);
        Assert.False(game.Physics.Raycast(ray, out _));
        _ = ignored;
    }

    [Fact]
    public void Raycast_IgnoresShapesBehindTheOrigin()
    {
        var game = new Game();
        // The ray starts at z = 0 and points to +z, while the box ends at -4.5 and the sphere
        // below at -2. A test against the endless line instead of the ray would hit both.
        Box(game, "behind", new Vector3(0, 0, -5), Vector3.One);
        var s = new GameObject(game, "sphere");
        s.transform.Position = new Vector3(0, 0, -3);
        s.AddComponent<SphereCollider>().radius = 1;
        Assert.False(game.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    [Fact]
    public void Raycast_HitsARotatedScaledBox()
    {
        var game = new Game();
        // Scale 2 makes the box 2 wide and 0.4 deep, and the turn about y lays the wide side along
        // the ray. The front is then at 5 - 1 = 4; without the turn it would be at 4.8.
        var b = Box(game, "b", new Vector3(0, 0, 5), new Vector3(1, 1, 0.2f));
        b.transform.LocalScale = new Vector3(2, 2, 2);
        b.transform.Rotation = MathEx.Euler(0, 90, 0);
        Assert.True(game.Physics.Raycast(new Ray(new Vector3(0, 0, 0), Vector3.UnitZ), out var hit));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void OverlapSphereNonAlloc_FillsTheCallersBufferUpToItsLength()
    {
        var game = new Game();
        for (var i = 0; i < 5; i++)
        {
            var go = new GameObject(game, "e" + i) { layer = 8 };
            go.transform.Position = new Vector3(i, 0, 0);
            go.AddComponent<SphereCollider>().radius = 0.25f;
        }
        // It sits at the centre of the query, so only the layer mask keeps it out of the counts
        // below.
        Box(game, "other layer", Vector3.Zero, Vector3.One, 3);
        var buf = new Collider?[3];
        // All five spheres are in reach, but the buffer has three places: the result is the number
        // written, not the number found.
        Assert.Equal(3, game.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10, buf, Layers.Mask(8)));
        // The spheres at x = 0 and x = 1 are in reach; the one at x = 2 comes no closer than 1.75.
        Assert.Equal(2, game.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.0f, buf, Layers.Mask(8)));
        // Without a mask the box on layer 3 counts too: five spheres and one box.
        Assert.Equal(6, game.Physics.OverlapSphere(Vector3.Zero, 10).Length);
        // The queries above have already run once, which keeps first-call costs out of the
        // measurement. The counter covers this thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) game.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10, buf, Layers.Mask(8));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0, -1, 0, true, 1f)]   // straight down onto y = 0 from one above
    [InlineData(1, 0, 0, false, 0f)]   // parallel to the plane
    [InlineData(0, 1, 0, false, -1f)]  // the plane lies behind the ray
    public void PlaneRaycast_ReportsParallelAndBehind(float dx, float dy, float dz, bool hits, float enter)
    {
        // The ray starts one above the plane, so enter is a signed distance: 1 going down, -1
        // going up. It is filled in even when the result is false, with 0 for a parallel ray.
        var plane = WorldPlane.Through(Vector3.UnitY, Vector3.Zero);
        var ok = plane.Raycast(new Ray(new Vector3(0, 1, 0), new Vector3(dx, dy, dz)), out var e);
        Assert.Equal(hits, ok);
        Assert.Equal(enter, e, 4);
    }

    [Fact]
    public void Euler_AppliesZThenXThenY_InALeftHandedFrame()
    {
        // Turning 90 degrees about y takes forward (+z) to the right (+x).
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, 90, 0)));
        // Pitching 90 degrees about x takes forward (+z) down (-y).
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(90, 0, 0)));
        var q = MathEx.Euler(30, 40, 50);
        // In a quaternion product the right-hand factor acts first, so this turns about z, then x,
        // then y.
        var manual = MathEx.Euler(0, 40, 0) * MathEx.Euler(30, 0, 0) * MathEx.Euler(0, 0, 50);
        // UnitX is used because the z turn comes first and would leave UnitZ where it is, hiding a
        // mistake in that part.
        AssertClose(Vector3.Transform(Vector3.UnitX, manual), Vector3.Transform(Vector3.UnitX, q));
        AssertClose(new Vector3(30, 40, 50), MathEx.ToEuler(q));
    }

    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(24.5f, -8f)]
    [InlineData(-172f, 8f)]
    [InlineData(-0f, 90f)]
    [InlineData(359.99f, -0.001f)]
    [InlineData(1e-7f, 45f)]
    public void Euler_WithoutAYTurn_IsTheFullProductToTheLastBit(float x, float z)
    {
        // The poses lean on it: matches replay the same however the turn is worked out.
        const float toRad = MathF.PI / 180f;
        var full = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * toRad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * toRad);
        var fast = MathEx.Euler(x, 0, z);
        // The bits are compared because float equality treats 0 and -0 as the same.
        Assert.Equal(
            (BitConverter.SingleToInt32Bits(full.X), BitConverter.SingleToInt32Bits(full.Y), BitConverter.SingleToInt32Bits(full.Z), BitConverter.SingleToInt32Bits(full.W)),
            (BitConverter.SingleToInt32Bits(fast.X), BitConverter.SingleToInt32Bits(fast.Y), BitConverter.SingleToInt32Bits(fast.Z), BitConverter.SingleToInt32Bits(fast.W)));
    }

    [Fact]
    public void LookRotation_TurnsForwardOntoTheDirection_KeepingUpright()
    {
        // The direction is level, so up can stay exactly up while forward turns onto it.
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        var q = MathEx.LookRotation(dir, Vector3.UnitY);
        AssertClose(dir, Vector3.Transform(Vector3.UnitZ, q));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void SmoothDamp_ConvergesWithoutOvershoot_AndStandsStillWithZeroDelta()
    {
        var v = Vector3.Zero;
        var p = Vector3.Zero;
        var target = new Vector3(4, 0, 0);
        // A zero time step must give back the same position; a NaN from dividing by it would fail
        // this comparison.
        Assert.Equal(p, MathEx.SmoothDamp(p, target, ref v, 0.15f, 0f));
        var frames = 0;
        // The limit of 600 frames ends the loop if the value never settles, and the range check at
        // the end then fails.
        while (Vector3.Distance(p, target) > 0.01f && frames < 600)
        {
            p = MathEx.SmoothDamp(p, target, ref v, 0.15f, 1 / 60f);
            // The motion starts at 0 and runs along +x, so passing the target would show as a
            // larger X. The margin covers rounding.
            Assert.True(p.X <= target.X + 1e-5f);
            frames++;
        }
        Assert.InRange(frames, 20, 120);
    }

    [Fact]
    public void Random_IsReproducibleBySeed_AndStaysInRange()
    {
        // Each draw from a is matched by the same draw from b, or the two sequences would drift
        // apart and the next Value comparison would fail.
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Value;
            Assert.Equal(x, b.Value);
            // The upper bound is the largest float below 1, so 1 itself is not allowed.
            Assert.InRange(x, 0f, 0.99999994f);
            var n = a.Range(0, 3);
            b.Range(0, 3);
            Assert.InRange(n, 0, 2);
            Assert.True(a.InsideUnitSphere.LengthSquared() <= 1f);
            // Reading a property is not a statement on its own in C#; ToString makes it one, and b
            // takes the same draw as a.
            b.InsideUnitSphere.ToString();
        }
    }

    static void AssertClose(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldToLocal_FollowsEveryChangeAboveIt_AndIsTheExactInverse()
    {
        var game = new Game();
        var root = new GameObject(game, "root");
        var arm = new GameObject(game, "arm");
        arm.transform.SetParent(root.transform, false);
        arm.transform.LocalPosition = new Vector3(1, 2, 3);
        var box = arm.AddComponent<BoxCollider>();
        var p = new Vector3(4, -1, 7);

        void Check()
        {
            // The inverse is worked out afresh and must equal the transform's own exactly, with no
            // tolerance. Asking here also sets up the next change, which has to make this answer
            // out of date.
            Matrix4x4.Invert(arm.transform.LocalToWorldMatrix, out var fresh);
            Assert.True(arm.transform.TryGetWorldToLocal(out var kept));
            Assert.Equal(fresh, kept);
            Assert.Equal(Vector3.Transform(p, fresh), arm.transform.InverseTransformPoint(p));
        }

        Check();
        // Each change comes after the inverse was asked for, so a stale one would show.
        root.transform.Position = new Vector3(-3, 0, 2);
        Check();
        root.transform.Rotation = MathEx.Euler(10, 35, -20);
        Check();
        root.transform.LocalScale = new Vector3(2, 0.5f, 1);
        Check();
        arm.transform.SetParent(null, true);
        Check();

        // A scale of 0 leaves no inverse: the box's tests fall back as before.
        arm.transform.LocalScale = new Vector3(1, 0, 1);
        Assert.False(arm.transform.TryGetWorldToLocal(out _));
        Assert.Equal(arm.transform.Position, box.ClosestPoint(p));
        Assert.False(box.Raycast(new Ray(p, Vector3.UnitX), 100f, out _));
        // With a usable scale again the inverse must come back, so the earlier failure may not
        // stick.
        arm.transform.LocalScale = Vector3.One;
        Check();
    }

    /// <summary>
    /// Each row gives a name for the test report and a change to apply between two checks. The last
    /// row moves the parent before the arm leaves it, so a shape still tied to its old parent would
    /// end up in the wrong place.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform, BoxCollider, SphereCollider>> ShapeChanges => new()
    {
        { "the parent moves", (root, _, _, _) => root.Position += new Vector3(6, 0, -3) },
        { "the parent turns", (root, _, _, _) => root.Rotation = MathEx.Euler(0, 90, 30) },
        { "the parent grows", (root, _, _, _) => root.LocalScale = new Vector3(3, 1, 2) },
        { "the shape's own object moves", (_, arm, _, _) => arm.LocalPosition = new Vector3(-4, 1, 5) },
        { "the box is resized", (_, _, box, _) => box.size = new Vector3(7, 0.5f, 2) },
        { "the shapes' centres move", (_, _, box, ball) => { box.center = new Vector3(0, 3, 0); ball.center = new Vector3(2, 0, 0); } },
        { "the ball's radius grows", (_, _, _, ball) => ball.radius = 3f },
        { "the arm leaves its parent", (root, arm, _, _) => { root.Position = new Vector3(9, 9, 9); arm.SetParent(null, false); } },
    };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void ShapesInTheWorld_FollowEveryChange_AfterBeingAskedFor(string _, Action<Transform, Transform, BoxCollider, SphereCollider> change)
    {
        var game = new Game();
        var root = new GameObject(game, "root").transform;
        var arm = new GameObject(game, "arm").transform;
        arm.SetParent(root, false);
        arm.LocalPosition = new Vector3(1, 0, 2);
        var box = arm.GameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 1, 1);
        var ball = arm.GameObject.AddComponent<SphereCollider>();

        // Probes over a field around the shapes: each must get the answer of the exact, uncached test.
        void Check()
        {
            var at = ball.Transform.TransformPoint(ball.center);
            // A sphere stays a sphere under uneven scale by taking the largest axis: a scale of
            // (3, 1, 2) multiplies the radius by 3.
            var s = Vector3.Abs(ball.Transform.LossyScale);
            Assert.Equal(at, ball.WorldCenter);
            Assert.Equal(ball.radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), ball.WorldRadius);
            for (var x = -12; x <= 12; x += 2)
            {
                for (var z = -12; z <= 12; z += 2)
                {
                    for (var y = -2; y <= 10; y += 3)
                    {
                        var p = new Vector3(x, y, z);
                        // A sphere touches the box when the box's closest point is within its
                        // radius. Comparing squares, 2.25 here, avoids a root, and touching
                        // exactly counts as overlap.
                        var exact = Vector3.DistanceSquared(box.ClosestPoint(p), p) <= 1.5f * 1.5f;
                        Assert.True(exact == box.OverlapsSphere(p, 1.5f), $"box at {p}");
                    }
                }
            }
        }

        // The first check asks for the world shapes before the change, so anything kept from it
        // would be stale in the second.
        Check();
        change(root, arm, box, ball);
        Check();
        // Once more after a step, which files the shapes.
        game.Step(0.02f);
        Check();
    }
}
