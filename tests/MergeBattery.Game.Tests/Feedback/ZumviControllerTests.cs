/*
 * Checks the haptics switch kept in the game's preferences, the triggers that obey it, and the
 * life of the controller that prepares and releases the haptics. The static members of
 * ZumviController are called inside game.Run, while the tests read the preferences and the
 * recording haptics directly. The switch lives in the store and not in a controller, so triggers
 * work with no controller alive. The last test follows the same path from a camera shake down to
 * the recorder.
 */
using System.Numerics;

namespace MergeBattery.Game.Tests.Feedback;

public class ZumviControllerTests
{
    static (Engine.Game game, RecordingHaptics haptics) NewGame()
    {
        var game = new Engine.Game();
        var haptics = new RecordingHaptics();
        game.Haptics = haptics;
        return (game, haptics);
    }

    /// <summary>
    /// Only the value 1 counts as on, and a missing value reads as 1. Inverting turns 0 into 1 and
    /// the other values into 0, so a stored 2, which already reads as off, becomes 0 and stays off.
    /// </summary>
    [Theory]
    [InlineData(null, true, 1, 0)]
    [InlineData(1, true, 1, 0)]
    [InlineData(0, false, 0, 1)]
    [InlineData(2, false, 2, 0)]
    [InlineData(-1, false, -1, 0)]
    public void StoredSwitch_ReadsWithItsDefault_AndInvertTurnsOnlyAZeroOn(int? stored, bool canVibrate, int value, int inverted)
    {
        var (game, _) = NewGame();
        if (stored is { } s) game.Prefs.SetInt("vibrationprefs", s);
        game.Run(() => Assert.Equal(canVibrate, ZumviController.CanVibrate()));
        game.Run(() => Assert.Equal(value, ZumviController.GetVibrationVal()));
        game.Run(() => ZumviController.InvertHapticVal());
        // The fallback of 99 is none of the expected results, so a value that was never written
        // cannot pass for a stored one.
        Assert.Equal(inverted, game.Prefs.GetInt("vibrationprefs", 99));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void SetVibrationVal_StoresOneOrZero_AndFlushesSoARestartKeepsIt(bool isOn, int stored)
    {
        var (game, _) = NewGame();
        var prefs = (MemoryPreferenceStore)game.Prefs;
        // The opposite value is stored first, so the second call has a real change to make and the
        // result cannot come from the default of on.
        game.Run(() => ZumviController.SetVibrationVal(!isOn));
        game.Run(() => ZumviController.SetVibrationVal(isOn));
        Assert.False(prefs.HasUnsavedChanges);
        Assert.Equal(stored, prefs.Reload().GetInt(ZumviController.VibrationPrefs, 99));
        game.Run(() => Assert.Equal(isOn, ZumviController.CanVibrate()));
    }

    public static TheoryData<string, HapticFeedback> Triggers => new()
    {
        { nameof(ZumviController.TriggerSelection), HapticFeedback.Selection },
        { nameof(ZumviController.TriggerSuccess), HapticFeedback.Success },
        { nameof(ZumviController.TriggerWarning), HapticFeedback.Warning },
        { nameof(ZumviController.TriggerFailure), HapticFeedback.Failure },
        { nameof(ZumviController.TriggerLightImpact), HapticFeedback.LightImpact },
        { nameof(ZumviController.TriggerMediumImpact), HapticFeedback.MediumImpact },
        { nameof(ZumviController.TriggerHeavyImpact), HapticFeedback.HeavyImpact },
    };

    /// <summary>
    /// Turns a row's name into the static call. A name without a case throws, so a trigger added to
    /// Triggers needs its case here as well.
    /// </summary>
    static void Fire(string trigger)
    {
        switch (trigger)
        {
            case nameof(ZumviController.TriggerSelection): ZumviController.TriggerSelection(); break;
            case nameof(ZumviController.TriggerSuccess): ZumviController.TriggerSuccess(); break;
            case nameof(ZumviController.TriggerWarning): ZumviController.TriggerWarning(); break;
            case nameof(ZumviController.TriggerFailure): ZumviController.TriggerFailure(); break;
            case nameof(ZumviController.TriggerLightImpact): ZumviController.TriggerLightImpact(); break;
            case nameof(ZumviController.TriggerMediumImpact): ZumviController.TriggerMediumImpact(); break;
            case nameof(ZumviController.TriggerHeavyImpact): ZumviController.TriggerHeavyImpact(); break;
            default: throw new ArgumentException(trigger);
        }
    }

    [Theory]
    [MemberData(nameof(Triggers))]
    public void EachTrigger_FiresItsKindOnlyWhileOn_ReadingTheStoreAnewEachTime_WithNoControllerAlive(string trigger, HapticFeedback kind)
    {
        var (game, haptics) = NewGame();
        game.Run(() => Assert.Null(ZumviController.instance));
        game.Run(() => Fire(trigger)); // nothing stored: on
        game.Prefs.SetInt(ZumviController.VibrationPrefs, 0);
        game.Run(() => Fire(trigger));
        game.Prefs.SetInt(ZumviController.VibrationPrefs, 2);
        game.Run(() => Fire(trigger));
        game.Prefs.SetInt(ZumviController.VibrationPrefs, 1);
        game.Run(() => Fire(trigger));
        // Of the four calls only the first, with nothing stored, and the last, with 1 stored, get
        // through; 0 and 2 both block.
        Assert.Equal(new[] { kind, kind }, haptics.triggered);
    }

    [Fact]
    public void Creation_FirstRegisters_ALaterOneGoes_BothPrepare_AndDisablingReleases()
    {
        var (game, haptics) = NewGame();
        var first = new GameObject(game, "Haptics").AddComponent<ZumviController>();
        var later = new GameObject(game, "Haptics 2").AddComponent<ZumviController>();
        game.Run(() => Assert.Same(first, ZumviController.instance));
        Assert.True(later.GameObject.IsDestroyed);
        // The later controller is destroyed during its own creation but has still prepared the
        // haptics, and its going releases nothing, so the first one's preparation is not undone.
        Assert.Equal(2, haptics.prepared);
        Assert.Equal(0, haptics.released);

        first.Enabled = false;
        Assert.Equal(1, haptics.released);
        GameObject.Destroy(first.GameObject);
        game.Step(1 / 60f);
        // The registration is cleared once the first controller is gone, which lets the next one
        // take its place instead of being destroyed as a duplicate.
        game.Run(() => Assert.Null(ZumviController.instance));
        var next = game.Run(() => new GameObject("Haptics 3").AddComponent<ZumviController>());
        game.Run(() => Assert.Same(next, ZumviController.instance));
        Assert.Equal(3, haptics.prepared);
    }

    [Fact]
    public void CameraShake_FiresOneWarningPerCall_AtOnce_AndNoneWhileHapticsAreOff()
    {
        var s = new CombatScene(withCamera: true);
        var haptics = new RecordingHaptics();
        s.game.Haptics = haptics;
        var shake = s.game.Run(() => AddCamStack.Instance!);
        // Vector3 is a value type, so this keeps the position from before the first shake.
        var rest = s.camera!.Transform.Position;

        s.game.Run(() => shake.ShakeCamera(0.2f, 0.2f));
        Assert.Equal(new[] { HapticFeedback.Warning }, haptics.triggered);
        s.Frame(3);
        s.game.Run(() => shake.ShakeCamera(0.2f, 0.2f));
        Assert.Equal(2, haptics.triggered.Count);
        // Shows that the camera has really moved, so the test covers a shake in progress and not
        // just the haptic call.
        Assert.NotEqual(rest, s.camera.Transform.Position);

        s.game.Run(() => ZumviController.SetVibrationVal(false));
        s.game.Run(() => shake.ShakeCamera(0.2f, 0.2f));
        Assert.Equal(2, haptics.triggered.Count);
        s.Run(1.5f);
        Assert.Equal(2, haptics.triggered.Count);
        // The second shake began three frames after the first. If a shake took a displaced
        // position as its base, the camera would end away from where it started.
        Assert.True(Vector3.Distance(rest, s.camera.Transform.Position) < 1e-4f, "each shake ends at the rest position");
    }
}
