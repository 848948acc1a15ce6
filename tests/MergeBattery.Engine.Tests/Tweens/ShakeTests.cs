/*
 * Checks shakes and punches of a transform's position and scale: how far they stray, how they
 * fade, and that they land exactly on the value they began from. Tests build a Game, place an
 * object with Frames.Object, start a tween and step the game by hand, so results depend on frame
 * counts and not on the wall clock. The Game's seed decides a shake's random path, so a seeded run
 * can be repeated. End values are compared without tolerance, since even a tiny leftover offset
 * would count as a failure.
 */
using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Engine.Tests.Tweens;

public class ShakeTests
{
    /// <summary>
    /// 1/64 is exact in binary, so summed steps gather no rounding error and 0.125 s is exactly 8
    /// frames.
    /// </summary>
    const float Dt = 1 / 64f;

    [Theory]
    [InlineData(0.2f, 0.2f, 10, 90f, true)]  // the camera shake
    [InlineData(1f, 0.5f, 10, 90f, false)]
    [InlineData(0.5f, 2f, 30, 180f, true)]
    [InlineData(0.25f, 1f, 0, 0f, true)]
    public void ShakePosition_StaysWithinStrength_AndEndsExactlyAtTheStart(float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        var game = new Game(seed: 7);
        var start = new Vector3(0, 12, -8);
        var cam = Frames.Object(game, "camera", start).transform;
        var done = false;
        cam.TweenShakePosition(duration, strength, vibrato, randomness, fadeOut: fadeOut).OnComplete(() =>
        {
            Assert.Equal(start, cam.LocalPosition); // back at the start before the completion callback
            done = true;
        });
        var farthest = 0f;
        // The condition runs after each step, so the completing frame is sampled too; by then the
        // callback has set done and the offset is back to zero.
        var frames = game.StepUntil(() =>
        {
            farthest = MathF.Max(farthest, Vector3.Distance(cam.LocalPosition, start));
            return done;
        }, dt: Dt);
        // A duration that is no multiple of the frame rounds up: 0.2 s * 64 = 12.8, so the first
        // row ends on frame 13.
        Assert.Equal(Frames.FramesFor(duration, Dt), frames);
        Assert.True(farthest > 0.1f * strength, $"it moved ({farthest})");
        // The factor leaves room for float rounding in the measured distance, nothing more.
        Assert.True(farthest <= strength * 1.0001f, $"within the strength ({farthest})");
        Assert.Equal(start, cam.LocalPosition);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(45f, true)]
    [InlineData(90f, false)]
    public void ShakeSwings_TurnBackWithinTheRandomnessCone_AndFade(float randomness, bool fadeOut)
    {
        // 1 s at 8 swings per second: one swing point every 0.125 s (8 frames), the last one at the start.
        var game = new Game(seed: 3);
        var t = Frames.Object(game, "t").transform;
        t.TweenShakePosition(1f, 2f, 8, randomness, fadeOut: fadeOut);
        var points = new List<Vector3>();
        for (var i = 0; i < 8; i++)
        {
            game.Steps(8, Dt);
            points.Add(t.LocalPosition);
        }
        Assert.Equal(Vector3.Zero, points[^1]);
        for (var i = 0; i < 7; i++)
        {
            // A fading shake shrinks linearly by swing: 2 at i = 0, 1 at i = 4, 0.5 at i = 6.
            // Without fading the first seven points stay at 2, and only the eighth drops to zero.
            var expected = fadeOut ? 2f * (8 - i) / 8 : 2f;
            Assert.Equal(expected, points[i].Length(), 3);
        }
        // Stops at the pair 5 and 6, because points[7] is zero and normalizing it would give NaN.
        for (var i = 0; i < 6; i++)
        {
            // The point is negated so that a swing straight back through the centre measures 0
            // degrees.
            var cos = Vector3.Dot(Vector3.Normalize(-points[i]), Vector3.Normalize(points[i + 1]));
            // Rounding can push the cosine slightly past 1, where Acos returns NaN, hence the
            // clamp.
            var angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathEx.Rad2Deg;
            // Acos is steep near 1: an error of 1e-7 in the cosine already reads as about 0.03
            // degrees, which the 0.05 absorbs.
            Assert.True(angle <= randomness + 0.05f, $"swing {i + 1} turns {angle} degrees from straight back");
        }
    }

    [Fact]
    public void Shake_IsReplayedBySameSeed()
    {
        static List<Vector3> Path(int seed)
        {
            var game = new Game(seed);
            var t = Frames.Object(game, "t").transform;
            t.TweenShakePosition(0.5f, 1f);
            var path = new List<Vector3>();
            for (var i = 0; i < 32; i++)
            {
                game.Step(Dt);
                path.Add(t.LocalPosition);
            }
            return path;
        }
        // The lists are compared element by element over the full 32 frames (0.5 s), so a
        // difference in one frame is enough to tell two seeds apart.
        Assert.Equal(Path(11), Path(11));
        Assert.NotEqual(Path(11), Path(12));
    }

    [Fact]
    public void CameraShake_ThenGlideBack_EndsAtTheRestPosition()
    {
        // Two shakes in quick succession, each ending with a 0.5 s in-back move to the same rest position.
        var game = new Game();
        var rest = new Vector3(0, 10, -10);
        var cam = Frames.Object(game, "camera", rest).transform;
        void Shake() => cam.TweenShakePosition(0.2f, 0.2f, 10, 90).OnComplete(() => cam.TweenMove(rest, 0.5f).SetEase(Ease.InBack));
        Shake();
        game.Steps(3, Dt);
        Shake();
        // The second shake starts while the first still runs (3 of 13 frames). It needs 13 frames
        // plus 32 for its glide, 45 in all, so 48 frames leave both chains time to finish.
        game.Steps(Frames.FramesFor(0.75, Dt), Dt);
        Assert.Equal(rest, cam.Position);
        Assert.Equal(0, game.Tweens.ActiveCount);
    }

    [Fact]
    public void ShakeScale_WithDelay_WaitsThenReturnsToItsScale()
    {
        // A coin icon: 0.25 s, strength 0.2 per axis, vibrato 5, randomness 10, after 0.05 s.
        var game = new Game();
        var icon = Frames.Object(game, "icon").transform;
        icon.LocalScale = new Vector3(1.5f);
        var shake = icon.TweenShakeScale(0.25f, new Vector3(0.2f), 5, 10).SetDelay(0.05f);
        // 3 / 64 = 0.047 s, just short of the 0.05 s delay, so the scale must still be untouched.
        game.Steps(3, Dt);
        Assert.Equal(new Vector3(1.5f), icon.LocalScale);
        var moved = false;
        game.StepUntil(() =>
        {
            moved |= icon.LocalScale != new Vector3(1.5f);
            return !shake.IsActive;
        }, dt: Dt);
        Assert.True(moved);
        Assert.Equal(new Vector3(1.5f), icon.LocalScale);
    }

    [Fact]
    public void Snapping_KeepsWholeNumbers()
    {
        var game = new Game();
        var t = Frames.Object(game, "t", new Vector3(100, 200, 0)).transform;
        // The start is already whole, so both the offsets and the return to the start can be held
        // to whole numbers.
        t.TweenShakePosition(0.5f, 20f, snapping: true);
        for (var i = 0; i < 32; i++)
        {
            game.Step(Dt);
            var p = t.LocalPosition;
            Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void PunchScale_SpringsTowardThePunchAndBack(float elasticity)
    {
        var game = new Game();
        var t = Frames.Object(game, "t").transform;
        var tween = t.TweenPunchScale(new Vector3(0.5f, 0.5f, 0), 0.5f, 10, elasticity);
        game.Step(Dt);
        Assert.True(t.LocalScale.X > 1f, "first toward the punch");
        // Starts at the resting scale, so it drops below 1 only if the spring swings past the
        // start.
        var lowest = 1f;
        game.StepUntil(() =>
        {
            lowest = MathF.Min(lowest, t.LocalScale.X);
            return !tween.IsActive;
        }, dt: Dt);
        Assert.Equal(Vector3.One, t.LocalScale);
        if (elasticity == 0) Assert.Equal(1f, lowest);
        else Assert.True(lowest < 1f, "swings past the start with full elasticity");
    }
}
