/*
 * Stages pointer input as a host would and checks what each frame then reports. Stage can be
 * called many times between steps, while a step shows at most one edge and leaves the others for
 * later frames, so a press and its release are never seen together. Further tests cover a burst of
 * clicks far longer than usual and the allocations of staging and stepping.
 */
using System.Numerics;

namespace MergeBattery.Engine.Tests.Input;

public class PointerEdgeTests
{
    /// <summary>
    /// What a host stages before each frame (frames split by spaces; '-' stages nothing):
    /// c a click within the frame (press and release, up after), h press and hold, u release,
    /// x release and press again (down after), d down with no edge, n up with no edge.
    /// What each frame shows: P pressed, R released, d down, u up.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "a click shorter than a frame", "c - -", "P R u" },
        { "five clicks between two frames", "ccccc - - - - - - - - - -", "P R P R P R P R P R u" },
        { "a hold and its release", "h - u -", "P d R u" },
        { "let go and pressed again within a frame", "h x - u", "P R P R" },
        { "a click staged every frame", "c c c - - -", "P R P R P R" },
        { "held as it came in: down, but no press", "d - n", "d d R" },
        { "a release while up is no edge", "u n", "u u" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryEdge_IsSeenInAFrameOfItsOwn_InOrder(string what, string staged, string seen)
    {
        var game = new Game();
        var pointer = game.Pointer;
        var at = new Vector2(10, 20);
        var frames = staged.Split(' ');
        var expected = seen.Split(' ');
        var shown = new List<string>();
        // Runs to the end of the longer list; frames past the staged ones stage nothing, which
        // gives queued edges time to appear.
        for (var f = 0; f < Math.Max(frames.Length, expected.Length); f++)
        {
            foreach (var s in f < frames.Length ? frames[f] : "-")
            {
                // When both edges are flagged, the final state tells their order: ending up means
                // press then release, ending down means release then press. In "h x - u" the
                // second frame shows R, and the new press waits for the third.
                switch (s)
                {
                    case 'c': pointer.Stage(at, false, pressed: true, released: true); break;
                    case 'h': pointer.Stage(at, true, pressed: true, released: false); break;
                    case 'u': pointer.Stage(at, false, pressed: false, released: true); break;
                    case 'x': pointer.Stage(at, true, pressed: true, released: true); break;
                    case 'd': pointer.Stage(at, true, pressed: false, released: false); break;
                    // Up without an edge still yields a release if the pointer was down, as in "d
                    // - n", which shows d d R.
                    case 'n': pointer.Stage(at, false, pressed: false, released: false); break;
                }
            }
            game.Step(0.02f);
            Assert.False(pointer.PressedThisFrame && pointer.ReleasedThisFrame, $"{what}: both edges in frame {f}");
            // Edges are tested before IsDown, so a frame with a press is noted as P even though
            // the pointer is down.
            shown.Add(pointer.PressedThisFrame ? "P" : pointer.ReleasedThisFrame ? "R" : pointer.IsDown ? "d" : "u");
        }
        Assert.Equal(seen, string.Join(' ', shown));
    }

    [Fact]
    public void AStormTooLongToQueue_StillEndsUp()
    {
        var game = new Game();
        for (var i = 0; i < 100; i++) game.Pointer.Stage(Vector2.Zero, false, pressed: true, released: true);
        var presses = 0;
        // 100 clicks make 200 edges, so 200 frames could show them all. Dropping some is allowed,
        // but at least 16 presses must come through and the pointer must end up.
        for (var f = 0; f < 200; f++)
        {
            game.Step(0.02f);
            if (game.Pointer.PressedThisFrame) presses++;
        }
        Assert.False(game.Pointer.IsDown);
        Assert.True(presses >= 16, $"only {presses} of the clicks came through");
    }

    [Fact]
    public void StagingAndTakingEdges_AllocatesNothing()
    {
        var game = new Game();
        // One click and step beforehand keep first-use costs out of the measurement.
        game.Pointer.Stage(Vector2.One, false, true, true);
        game.Step(0.02f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // Two edges go in for each frame that takes one out, so the loop also covers a backlog
            // that keeps growing to its limit.
            game.Pointer.Stage(new Vector2(i, i), i % 3 == 0, true, true);
            game.Step(0.02f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
