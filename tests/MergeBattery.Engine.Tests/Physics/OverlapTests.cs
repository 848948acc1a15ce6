/*
 * Holds BoxCollider.OverlapsSphere to the answer that ClosestPoint gives, on 300 random boxes per
 * seed and ten random points around each box. ClosestPoint is the reference, so a change to it
 * moves the expected answers as well. Each seed fixes its own sequence, so a failing row fails
 * again on the same shapes.
 */
using System.Numerics;

namespace MergeBattery.Engine.Tests.Physics;

public class OverlapTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void BoxOverlap_AgreesWithTheClosestPoint_OnTurnedScaledAndShearedBoxes_RightAtTheEdge(int seed)
    {
        var game = PhysicsScene.NewGame();
        var rnd = new Random(seed);
        float F(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);
        Quaternion Turn() => Quaternion.CreateFromYawPitchRoll(F(0, 7), F(0, 7), F(0, 7));
        for (var i = 0; i < 300; i++)
        {
            // A turned, unevenly scaled parent shears the box; some boxes are squashed flat.
            var parent = new GameObject(game, "parent");
            parent.transform.SetPositionAndRotation(new Vector3(F(-50, 50), F(-5, 5), F(-50, 50)), Turn());
            // A zero z scale has no inverse, so every tenth box checks that the overlap test copes
            // without one.
            parent.transform.LocalScale = new Vector3(F(0.2f, 3), F(0.2f, 3), i % 10 == 0 ? 0 : F(0.2f, 3));
            var go = new GameObject("box", parent.transform);
            go.transform.LocalPosition = new Vector3(F(-1, 1), F(-1, 1), F(-1, 1));
            go.transform.LocalRotation = Turn();
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(F(0.01f, 4), F(0.01f, 4), F(0.01f, 4));
            box.center = new Vector3(F(-1, 1), F(-1, 1), F(-1, 1));

            for (var k = 0; k < 10; k++)
            {
                var at = go.transform.Position + new Vector3(F(-8, 8), F(-8, 8), F(-8, 8));
                var gap = Vector3.Distance(box.ClosestPoint(at), at);
                // Just short of, at and just past the gap, and well clear of it.
                foreach (var r in new[] { gap * 0.9999f, gap, gap * 1.0001f, gap + 1f, gap * 0.5f, -gap })
                {
                    // Recomputed rather than taken as true at r = gap, because squaring a rounded
                    // square root can land on either side of the squared distance. Squaring also
                    // makes -gap answer as gap does.
                    var exact = Vector3.DistanceSquared(box.ClosestPoint(at), at) <= r * r;
                    Assert.Equal(exact, box.OverlapsSphere(at, r));
                }
            }
        }
    }
}
