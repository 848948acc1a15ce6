/*
 * Runs the two accessibility settings through the settings panel, the preference store, single
 * combat scenes and whole automatic matches. A setting gets in by a tap on its switch, by a value
 * written to the preferences, or through the AccessSettings setters. Several tests run the same
 * scene or seed with the setting off and on, so that any difference comes from the setting, and
 * check what must stay equal as well as what must change.
 */
using System.Numerics;
using MergeBattery.Game.Tests.Enemies;
using MergeBattery.Game.Tests.Screens;
using MergeBattery.Play;

namespace MergeBattery.Game.Tests;

/// <summary>Reduced motion and relaxed mode: saved with the settings, and doing what they say and nothing more.</summary>
public class AccessSettingsTests
{
    /// <summary>
    /// Supplies the theory's cases and, within each case, the other key that a tap must leave
    /// untouched.
    /// </summary>
    static readonly string[] AllKeys = [AccessSettings.ReducedMotionKey, AccessSettings.RelaxedModeKey];

    public static TheoryData<string> Keys => new(AllKeys);

    /// <summary>
    /// A missing switch throws here with its key named, rather than failing later as a null. Any
    /// key but the reduced motion one picks the relaxed switch.
    /// </summary>
    static Engine.UI.Toggle SwitchOf(Settings panel, string key) =>
        (key == AccessSettings.ReducedMotionKey ? panel.ReducedMotionToggle : panel.RelaxedModeToggle) ?? throw new InvalidOperationException("no switch for " + key);

    [Theory]
    [MemberData(nameof(Keys))]
    public void TheSwitch_StartsOff_IsWrittenToDiskWhenTapped_AndAGameStartedLaterShowsItOn(string key)
    {
        // A new directory for each case means nothing is stored at first. The second scene opens
        // the same directory, which stands for starting the game again.
        var dir = Directory.CreateTempSubdirectory("merge-battery-access-").FullName;
        var t = new SettingsScene(beforeStart: g => g.Prefs = new PreferenceStore(dir));
        var toggle = SwitchOf(t.Panel, key);
        Assert.False(toggle.IsOn);
        t.Panel.OpenSettingsCanvas();
        // The tap waits until the panel has stopped moving, so that the switch is at rest under
        // the pointer.
        t.s.StepUntil(() => !t.Panel.IsAnimating, 60, "the panel opens");
        t.Tap(toggle);
        Assert.True(toggle.IsOn);
        // On disk at once, as the haptics switch is: a crash right after keeps it.
        Assert.Equal(1, PreferenceStore.ReadOnly(dir).GetInt(key, 0));
        foreach (var other in AllKeys.Where(k => k != key)) Assert.Equal(0, PreferenceStore.ReadOnly(dir).GetInt(other, 0));

        var later = new SettingsScene(beforeStart: g => g.Prefs = new PreferenceStore(dir));
        Assert.True(SwitchOf(later.Panel, key).IsOn);
        later.Tap(later.Panel.SettingsButton!);
        later.s.StepUntil(() => !later.Panel.IsAnimating, 60, "the panel opens");
        later.Tap(SwitchOf(later.Panel, key));
        // The fallback is 1 here, so this passes only if a 0 was really written; a missing key
        // would read as 1.
        Assert.Equal(0, PreferenceStore.ReadOnly(dir).GetInt(key, 1));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 0.5f)]
    // Only a stored 1 is on, as with haptics.
    [InlineData(2, 1f)]
    public void AHitOnTheBase_IsHalvedInRelaxedModeOnly(int? stored, float share)
    {
        var s = new EnemyScene(baseHealth: 100);
        // Null leaves the key unset, which must act like a stored 0.
        if (stored is { } v) s.game.Prefs.SetInt(AccessSettings.RelaxedModeKey, v);
        s.Frame();
        s.StartMatch();
        s.Frame();
        // The hits add up to 37.5, leaving 62.5 normally and 81.25 in relaxed mode. The 7.5 hit
        // also shows that the half is not rounded: it costs 3.75.
        s.game.Run(() => s.playerBase.TakeDamage(30));
        s.game.Run(() => s.playerBase.TakeDamage(7.5f));
        Assert.Equal(100 - 37.5f * share, s.playerBase.currentHealth);
    }

    /// <summary>The built-in player's match on a level and seed, with relaxed mode on or off.</summary>
    static (int frames, int kills, bool? won, float health, int board) Match(int level, int seed, bool relaxed)
    {
        var session = new GameSession(new SessionOptions { Seed = seed, Level = level, InMemoryPrefs = true, Headless = true });
        AccessSettings.SetRelaxed(session.Game, relaxed);
        var bot = new AutoPlayer(session);
        var frames = 0;
        // The cap is 72000 frames, 20 minutes of game time at 60 a second, so a match that never
        // finishes cannot hang the test.
        for (; frames < 60 * 60 * 20 && !bot.Finished; frames++)
        {
            // Input is staged before the step so that this same frame reads it.
            bot.StageInput();
            session.Step(1 / 60f);
        }
        var playerBase = session.Game.FindObjectOfType<TestPlayer>(includeInactive: true)!;
        // The board figure is taken from the report by position, so a change in the report's order
        // changes what is compared.
        return (frames, session.Recorder.kills, session.Recorder.won, playerBase.currentHealth, (int)session.Report()[2].Value);
    }

    [Fact]
    public void RelaxedMode_PlaysTheSameMatch_WithHalfTheHurtToTheBase()
    {
        // A won match on level 9 that hurts the base: it stands either way, so nothing else can follow its health.
        var seed = Enumerable.Range(1, 10).FirstOrDefault(n => Match(9, n, relaxed: false) is { won: true, health: < 300 });
        // FirstOrDefault gives 0 when no seed fits, which is why the seeds start at 1.
        Assert.True(seed > 0, "no seed of 1 to 10 wins level 9 with the base hurt: " + string.Join(", ", Enumerable.Range(1, 10).Select(n => Match(9, n, false).ToString())));
        var normal = Match(9, seed, relaxed: false);
        var relaxed = Match(9, seed, relaxed: true);
        Assert.Equal((normal.frames, normal.kills, normal.won, normal.board), (relaxed.frames, relaxed.kills, relaxed.won, relaxed.board));
        var max = EnemyContentMaxHealth;
        // Compares the health lost, not the health left: a base that lost 40 in the normal match
        // must have lost 20 in the relaxed one.
        Assert.Equal((max - normal.health) / 2, max - relaxed.health, 3);
    }

    static float EnemyContentMaxHealth => Content.ContentLibrary.Default.Enemies.BaseMaxHealth;

    [Fact]
    public void ReducedMotion_KeepsTheCameraStill_ButDrawsTheShakesRandomNumbers()
    {
        // Returns the camera's furthest distance from rest, the same number in all three
        // components, and hands out the next random value after the shake. If one run drew more or
        // fewer numbers than the other, these values would differ and seeded matches would drift
        // apart with the setting.
        Vector3 MaxMove(bool reduced, out float nextRandom)
        {
            var s = new CombatScene(withCamera: true);
            AccessSettings.SetReducedMotion(s.game, reduced);
            var rest = s.camera!.Transform.Position;
            var far = 0f;
            var shake = s.game.Run(() => AddCamStack.Instance!);
            s.game.Run(() => shake.ShakeCamera(0.2f, 0.2f));
            for (var i = 0; i < 40; i++)
            {
                s.Frame();
                // The maximum is kept because a shaking camera can pass close to its rest position
                // on any single frame.
                far = MathF.Max(far, Vector3.Distance(rest, s.camera.Transform.Position));
            }
            nextRandom = s.game.Random.Value;
            return new Vector3(far);
        }
        var shaken = MaxMove(reduced: false, out var afterShake);
        var still = MaxMove(reduced: true, out var afterStill);
        Assert.True(shaken.X > 0.05f, $"a shake moves the camera ({shaken.X})");
        Assert.Equal(0f, still.X);
        Assert.Equal(afterShake, afterStill);
    }

    [Fact]
    public void ReducedMotion_HitsShowTheirNumbers_WithoutTheWhiteFlash()
    {
        var f = new FeedbackScene();
        AccessSettings.SetReducedMotion(f.s.game, true);
        var e = f.Enemy();
        var parts = new List<MeshRenderer>();
        e.GameObject.GetComponentsInChildren(parts, includeInactive: true);
        // ToList reads the colours now, before the hit. A lazy query would read them afterwards
        // and miss a flash.
        var own = parts.Select(p => p.color).ToList();
        f.s.game.Run(() => e.TakeDamage(5));
        f.s.Frame();
        Assert.Equal(own, parts.Select(p => p.color).ToList());
        Assert.Equal(0, f.fb.FlashingCount);
        Assert.Equal(new[] { "5" }, f.Shown(e));
    }

    [Theory]
    [InlineData(false, Settings.OpenTime)]
    [InlineData(true, Settings.OpenTime * AccessSettings.ReducedAnimationTime)]
    public void ReducedMotion_OpensThePausePanelSooner_AndItStillStopsTheClock(bool reduced, float openTime)
    {
        var t = new SettingsScene(startMatch: true, beforeStart: g => AccessSettings.SetReducedMotion(g, reduced));
        var p = t.Panel;
        t.Tap(p.PausedButton!);
        // The opening starts on the release, the tap's last frame.
        var opened = t.Game.Time.UnscaledTime - 1 / 60f;
        t.s.StepUntil(() => !p.IsAnimating, 60, "the panel opens");
        // Measured in unscaled time, since the open panel stops the scaled clock. The upper margin
        // of 0.025 is one and a half frames, as the end is only noticed on a whole frame.
        Assert.InRange(t.Game.Time.UnscaledTime - opened, openTime - 0.01f, openTime + 0.025f);
        Assert.Equal(0, t.Game.Time.timeScale);
    }

    [Fact]
    public void TheHud_SaysRelaxed_WhileRelaxedModeIsOn_AlsoWhenSwitchedDuringTheMatch()
    {
        var t = new SettingsScene(startMatch: true);
        var tag = t.Game.FindObjectOfType<RelaxedModeTag>()!;
        Assert.False(tag.pill!.ActiveInHierarchy);
        AccessSettings.SetRelaxed(t.Game, true);
        // The tag is checked a frame after each change, which gives it the chance to pick up the
        // new setting in a running match.
        t.Frame();
        Assert.True(tag.pill.ActiveInHierarchy);
        var caption = tag.pill.GetComponentInChildren<Engine.UI.Text>()!;
        Assert.Equal(RelaxedModeTag.Caption, caption.Value);
        AccessSettings.SetRelaxed(t.Game, false);
        t.Frame();
        Assert.False(tag.pill.ActiveInHierarchy);
    }
}
