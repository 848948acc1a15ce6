using System.Numerics;
using MergeBattery.Play;
using MergeBattery.Replays;

namespace MergeBattery.Game.Tests.Replays;

[Collection(AllocationCollection.Name)]
public sealed class RecordingCostTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("replay-cost-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void RecordingAMatch_AllocatesNothingAFrame_WhileThePointerMovesEveryFrame()
    {
        long Bytes(bool recorded)
        {
            var s = new GameSession(new SessionOptions
            {
                Seed = 2,
                Level = 1,
                InMemoryPrefs = true,
                Headless = true,
                Recording = recorded ? new ReplayRecording { GameVersion = "test", Shelf = new ReplayShelf(_folder) } : null,
            });
            Assert.True(s.StepUntil(() => s.Recorder.matchesStarted > 0, 600), "the match began");
            var frame = 0;
            void Frames()
            {
                for (var i = 0; i < 120; i++, frame++)
                {
                    // Hovering over the field, never on a unit: a new position every frame, on a jittering step.
                    s.Game.Pointer.Stage(new Vector2(200 + frame % 97, 300 + frame % 31), false);
                    s.Step(0.0166f + frame % 5 * 0.0001f);
                }
            }
            Frames();
            var bytes = Allocations.Of(Frames);
            if (recorded) Assert.True(s.Replay!.Frames > 240, "the frames were recorded");
            return bytes;
        }
        var plain = Bytes(recorded: false);
        var recordedBytes = Bytes(recorded: true);
        Assert.Equal(plain, recordedBytes);
        Assert.Equal(0, recordedBytes);
    }
}
