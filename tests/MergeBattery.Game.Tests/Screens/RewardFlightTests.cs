/*
 * Checks how reward icons leave a start point, fly to their counter and vanish, and when a run
 * reports back. A test builds a RewardScene and hands a FlightLog the call that begins a run; the
 * log's constructor makes that call, and RunTo then steps 0.01 s frames, noting launches,
 * landings, sounds and bursts. A test that needs its own probe sets onFrame between those two
 * steps. Pattern starts one of four routines directly, while other tests go through the public
 * entry points. Expected times count from the call.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Screens;

public class RewardFlightTests
{
    /// <summary>
    /// Half a frame, 0.005 s. The log sees events only at whole 0.01 s frames, so one that comes a
    /// frame early or late already fails the time check.
    /// </summary>
    const float Tick = RewardScene.Tick;

    /// <summary>
    /// Only "sound" and "scatter" pass the callback on. For "single" and "multi" it is dropped,
    /// which is why their rows expect log.called to stay at -1.
    /// </summary>
    static IEnumerator<Wait> Pattern(RewardAnimation r, string pattern, Transform start, int count, bool rotate, Action? callback) => pattern switch
    {
        "single" => r.Collect_Single_Reward(RewardAnimationType.Coin, start, count, rotate),
        "multi" => r.Collect_Multi_Reward(RewardAnimationType.Coin, start, count, rotate),
        "sound" => r.Collect_Multi_State_Reward(RewardAnimationType.Coin, start, count, rotate, callback),
        "scatter" => r.Collect_All_Rewards(RewardAnimationType.Coin, start, count, rotate, callback),
        _ => throw new ArgumentException(pattern),
    };

    static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < Tick, $"{what}: expected {expected:0.000} s, was {actual:0.000} s");

    /// <summary>
    /// The tolerance is in canvas units. The default suits points that should coincide; callers
    /// pass 11 where an icon has already taken its first scatter step.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, string what, float within = 0.05f) =>
        Assert.True(Vector2.Distance(expected, actual) < within, $"{what}: expected {expected}, was {actual}");

    /// <summary>The frame something due at <paramref name="t"/> happens in: a test calls between frames, so nothing happens before the first.</summary>
    static float Due(float t) => MathF.Max(t, RewardScene.Dt);

    /// <summary>
    /// Distance of p from the endless line through a and b, taken as the size of the cross product
    /// with the unit direction. With a = (0, 0), b = (0, 10) and p = (3, 4) it is |3 × 1 - 4 × 0| =
    /// 3. The points a and b must differ, or there is no direction to normalize.
    /// </summary>
    static float OffLine(Vector2 a, Vector2 b, Vector2 p)
    {
        var d = Vector2.Normalize(b - a);
        var v = p - a;
        return MathF.Abs(v.X * d.Y - v.Y * d.X);
    }

    /// <summary>
    /// With ten icons the launches run from 0.14 s to 1.40 s and the callback follows 1.5 s after
    /// the last one, at 2.90 s. The last icon is gone by 1.94 s, so the callback finds no icon or
    /// trail left.
    /// </summary>
    [Fact]
    public void TheEndScreensPayout_FadesInEvery011s_LaunchesEvery014sWithASound_AndCallsBackAt290()
    {
        var r = new RewardScene();
        var pool = r.s.refs.Overlay.Pool;
        var log = new FlightLog(r, done => r.rewards.Acitve_Multi_RandomCoin_State_Animation(r.panel.Transform, 10, done));

        // The call itself took ten icons from the pool, hidden, scattered around the panel by whole units.
        Assert.Equal(10, log.icons.Count);
        Assert.Equal(10, pool.currencyPool.Count);
        foreach (var icon in log.icons)
        {
            var d = icon.start - new Vector2(0, 150);
            Assert.True(d.X >= -70 && d.X <= 69 && d.Y >= -70 && d.Y <= 69, $"icon {icon.index} at {icon.start}");
            // Compared to two decimals because the offset comes from float subtraction and may
            // miss a whole number by a trace.
            Assert.Equal(MathF.Round(d.X), d.X, 2);
            Assert.Equal(MathF.Round(d.Y), d.Y, 2);
            Assert.Equal(Vector3.Zero, icon.obj.transform.LocalScale);
            Assert.Equal(0f, icon.obj.GetComponent<CanvasGroup>()!.alpha);
            Assert.True(icon.spins, "the end screens' run turns its coins");
        }

        // -1 means not seen yet. The frame hook writes a slot only while it is negative, so it
        // keeps the first frame in which that icon's fade was running.
        var fading = new float[10];
        Array.Fill(fading, -1f);
        var last = log.icons[9].obj;
        var lastBeforeLaunch = (alpha: -1f, scale: Vector3.Zero);
        log.onFrame = () =>
        {
            for (var i = 0; i < 10; i++)
            {
                var group = log.icons[i].obj.GetComponent<CanvasGroup>();
                if (fading[i] < 0 && group != null && r.Game.Tweens.IsTweening(group)) fading[i] = log.Elapsed;
            }
            // 1.3 s lies after the last icon's fade began at 0.99 s and before its launch at 1.40
            // s, so full alpha and scale here show that it had finished appearing before it flew.
            // The half-frame window picks a single frame.
            if (MathF.Abs(log.Elapsed - 1.3f) < Tick) lastBeforeLaunch = (last.GetComponent<CanvasGroup>()!.alpha, last.transform.LocalScale);
        };
        // Long enough for the last burst as well: launched at 1.40 s, its icon lands at 1.92 s and
        // the burst goes at 2.92 s.
        log.RunTo(3.5f);

        for (var i = 0; i < 10; i++) Near(Due(i * 0.11f), fading[i], $"fade-in of icon {i}");
        Assert.Equal(1f, lastBeforeLaunch.alpha);
        Assert.Equal(new Vector3(r.rewards.Singlereward_Scale), lastBeforeLaunch.scale);

        Assert.Equal(Enumerable.Range(0, 10), log.launches.Select(i => i.index));
        Assert.Equal(10, log.sounds.Count);
        for (var k = 0; k < 10; k++)
        {
            var icon = log.launches[k];
            Near((k + 1) * 0.14f, icon.launched, $"launch {k}");
            Near((k + 1) * 0.14f, log.sounds[k], $"sound {k}");
            // 0.5 s of flight, 0.02 s to the burst, 0.02 s more and it is gone.
            Near(icon.launched + 0.52f, icon.landed, $"landing of icon {icon.index}");
            Near(icon.landed + 0.02f, icon.gone, $"icon {icon.index} gone");
            Near(r.CounterPoint, icon.path[^1], $"icon {icon.index} on the counter");
            // The line may begin at icon.start because this pattern's icons stay where they were
            // scattered until launched.
            foreach (var at in icon.path) Assert.True(OffLine(icon.start, r.CounterPoint, at) < 0.05f, $"icon {icon.index} off the straight way at {at}");
        }
        Near(2.90f, log.called, "callback");
        Assert.Empty(r.ShownIcons());
        Assert.Empty(r.Trails());
        Assert.Equal(10, log.bursts.Count);
        // Made on the counter's coin (that is where the log looks), each gone a second later.
        foreach (var (_, made, gone) in log.bursts) Near(made + 1f, gone, "burst gone");
    }

    /// <summary>
    /// Stopping game time separates the two clocks: the appear steps must still come 0.11 s apart
    /// in unscaled time, while launches, sounds and the callback wait until the time scale is back
    /// at 1.
    /// </summary>
    [Fact]
    public void TheAppearSteps_KeepRealTime_WhileTheLaunchesWaitForGameTime()
    {
        var r = new RewardScene();
        var log = new FlightLog(r, done => r.rewards.Acitve_Multi_RandomCoin_State_Animation(r.panel.Transform, 10, done));
        r.Game.Time.timeScale = 0f;
        var scheduled = new List<float>();
        var t0 = r.Game.Time.UnscaledTime;
        // Frames are stepped by hand here. RunTo waits for game time to advance, so with a time
        // scale of 0 it would never return.
        while (r.Game.Time.UnscaledTime - t0 < 1.5f - Tick)
        {
            r.Frame();
            // Fades begun under a zero time scale do not finish, so this count only climbs, by one
            // for each appear step. If they ended in real time it could not reach ten.
            var n = log.icons.Count(i => r.Game.Tweens.IsTweening(i.obj.GetComponent<CanvasGroup>()!));
            while (scheduled.Count < n) scheduled.Add(r.Game.Time.UnscaledTime - t0);
        }
        Assert.Equal(10, scheduled.Count);
        for (var i = 0; i < 10; i++) Near(Due(i * 0.11f), scheduled[i], $"appear step of icon {i}");
        Assert.Empty(r.Trails());
        Assert.Equal(0, r.CoinSounds());

        r.Game.Time.timeScale = 1f;
        // Game time stood still during the loop above, so the log's clock has not moved and the
        // callback is still due at 2.90 s on it.
        log.RunTo(log.Elapsed + 3f);
        Assert.Equal(10, log.sounds.Count);
        Near(2.90f, log.called, "callback, on game time");
    }

    /// <summary>
    /// The routine ends follow from three icons: "single" 0.70 + 3 × 0.10 = 1.00, "multi" 3 × 0.14
    /// = 0.42, "sound" 3 × 0.14 + 1.5 = 1.92, "scatter" 0.70 + 3 × 0.02 + 1.5 = 2.26. The first two
    /// end while icons are still in the air, so the flights must outlive the routine that launched
    /// them.
    /// </summary>
    public static TheoryData<string, bool, bool, float[], bool, float, float, float> Runs => new()
    {
        // pattern, rotate, audio, launch times, last made first, flight to the burst, routine end, callback (-1: none)
        { "single", false, true, new[] { 0.70f, 0.80f, 0.90f }, true, 0.52f, 1.00f, -1 },
        { "single", true, true, new[] { 0.70f, 0.80f, 0.90f }, true, 0.77f, 1.00f, -1 },
        { "multi", false, true, new[] { 0.14f, 0.28f, 0.42f }, false, 0.67f, 0.42f, -1 },
        { "multi", true, true, new[] { 0.14f, 0.28f, 0.42f }, false, 0.67f, 0.42f, -1 },
        { "sound", true, true, new[] { 0.14f, 0.28f, 0.42f }, false, 0.52f, 1.92f, 1.92f },
        { "sound", false, false, new[] { 0.14f, 0.28f, 0.42f }, false, 0.52f, 1.92f, 1.92f },
        { "scatter", false, true, new[] { 0.70f, 0.72f, 0.74f }, true, 0.52f, 2.26f, 2.26f },
        { "scatter", true, true, new[] { 0.70f, 0.72f, 0.74f }, true, 0.77f, 2.26f, 2.26f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void EachPattern_LaunchesInItsOrderAndRhythm_FliesItsWay_AndEndsOnTime(
        string pattern, bool rotate, bool audio, float[] launches, bool lastFirst, float flight, float end, float callback)
    {
        var r = new RewardScene(audio);
        Routine routine = null!;
        var endedAt = -1f;
        // The log's constructor runs this lambda before it returns, so routine is set by the time
        // the frame hook below reads it.
        var log = new FlightLog(r, done => routine = r.rewards.StartRoutine(Pattern(r.rewards, pattern, r.panel.Transform, 3, rotate, done)));
        log.onFrame = () =>
        {
            if (endedAt < 0 && !routine.IsRunning) endedAt = log.Elapsed;
        };
        log.RunTo(3.5f);

        Assert.Equal(3, log.icons.Count);
        Assert.All(log.icons, i => Assert.Equal(rotate, i.spins));
        Assert.Equal(lastFirst ? new[] { 2, 1, 0 } : new[] { 0, 1, 2 }, log.launches.Select(i => i.index));
        var straight = pattern is "sound" or "scatter";
        for (var k = 0; k < 3; k++)
        {
            var icon = log.launches[k];
            Near(launches[k], icon.launched, $"launch {k}");
            Near(icon.launched + flight, icon.landed, $"landing {k}");
            Near(icon.landed + 0.02f, icon.gone, $"icon {k} gone");
            Near(r.CounterPoint, icon.path[^1], $"icon {k} on the counter");
            // Measured from the first point in flight, not from icon.start, because "scatter"
            // icons have drifted away from their start before they launch.
            var from = icon.path[0];
            // The widest stray tells the two kinds of flight apart: under 0.05 units counts as
            // straight and over 50 as curved, so a nearly flat curve would fail.
            var widest = icon.path.Max(at => OffLine(from, r.CounterPoint, at));
            if (straight) Assert.True(widest < 0.05f, $"a straight flight strays {widest}");
            else Assert.True(widest > 50f, $"a curved flight strays only {widest}");
        }
        Near(end, endedAt, "routine end");
        if (callback < 0) Assert.Equal(-1f, log.called);
        else Near(callback, log.called, "callback");
        // Rounding removes the error of summed frame times, so the arrays can be compared exactly.
        // Without an audio manager the list stays empty, yet the launches and the callback keep
        // their times.
        Assert.Equal(pattern == "sound" && audio ? launches : Array.Empty<float>(), log.sounds.Select(t => MathF.Round(t, 2)).ToArray());
        Assert.Empty(r.ShownIcons());
        Assert.Empty(r.Trails());
    }

    /// <summary>
    /// With no icons only the fixed waits remain: 0.7 s for "single", none for "multi", 1.5 s for
    /// "sound" and 0.7 + 1.5 = 2.2 s for "scatter". The callback must come even though nothing
    /// flew.
    /// </summary>
    [Theory]
    [InlineData("single", false, 0.7f, -1f)]
    [InlineData("single", true, 0.7f, -1f)]
    [InlineData("multi", true, 0f, -1f)]
    [InlineData("multi", false, 0f, -1f)]
    [InlineData("sound", true, 1.5f, 1.5f)]
    [InlineData("scatter", false, 2.2f, 2.2f)]
    [InlineData("scatter", true, 2.2f, 2.2f)]
    public void NoIcons_MakeNothing_AndEachPatternEndsAfterItsWaits(string pattern, bool rotate, float end, float callback)
    {
        var r = new RewardScene();
        var stock = r.s.refs.Overlay.Pool.currencyPool.Count;
        Routine routine = null!;
        var endedAt = -1f;
        var log = new FlightLog(r, done => routine = r.rewards.StartRoutine(Pattern(r.rewards, pattern, r.panel.Transform, 0, rotate, done)));
        // An empty "multi" run finishes inside StartRoutine. The frame hook would first notice
        // that at 0.01 s, which is outside the half-frame tolerance around 0.
        if (!routine.IsRunning) endedAt = 0f;
        log.onFrame = () =>
        {
            if (endedAt < 0 && !routine.IsRunning) endedAt = log.Elapsed;
        };
        log.RunTo(3f);
        Near(end, endedAt, "routine end");
        if (callback < 0) Assert.Equal(-1f, log.called);
        else Near(callback, log.called, "callback");
        Assert.Empty(log.icons);
        Assert.Empty(log.bursts);
        Assert.Equal(stock, r.s.refs.Overlay.Pool.currencyPool.Count);
        Assert.Equal(0, r.CoinSounds());
    }

    /// <summary>
    /// Reads the times of the keys that the runs move: the third of both axis curves and the second
    /// of the ease.
    /// </summary>
    static float[] Timing(RewardAnimation r) => new[] { r.X_Axis![2].time, r.Y_Axis![2].time, r.Ease![1].time };

    /// <summary>
    /// A turning "single" or "multi" run sets 1.5 and a plain "single" sets 1; the rest keep what
    /// the run before left. In the second row the plain "multi" therefore stays at 1, the turning
    /// one makes it 1.5 and the plain "single" puts it back.
    /// </summary>
    [Theory]
    // runs in order, each "pattern rotate"; then the timing each run leaves the curves at
    [InlineData("single true, multi false, sound true, scatter true", "1.5 1.5 1.5 1.5")]
    [InlineData("single false, multi false, multi true, single false", "1 1 1.5 1")]
    [InlineData("multi false, single true, single false, scatter false", "1 1.5 1 1")]
    public void OnlyTheSingleRunsAndTurningMultiRuns_TimeTheCurves_AndOthersLeaveThemAsTheyWere(string runs, string timings)
    {
        var r = new RewardScene();
        var steps = runs.Split(", ");
        var expected = timings.Split(' ').Select(float.Parse).ToArray();
        var x2 = r.rewards.X_Axis![2];
        for (var i = 0; i < steps.Length; i++)
        {
            var parts = steps[i].Split(' ');
            // No icons are needed, as the curves are set before the routine's first wait and can
            // be read as soon as StartRoutine returns.
            r.rewards.StartRoutine(Pattern(r.rewards, parts[0], r.panel.Transform, 0, bool.Parse(parts[1]), null));
            Assert.Equal(new[] { expected[i], expected[i], expected[i] }, Timing(r.rewards));
        }
        // The moved key keeps its value and slopes, and stays the last.
        var moved = r.rewards.X_Axis[2];
        Assert.Equal((x2.value, x2.inTangent, x2.outTangent), (moved.value, moved.inTangent, moved.outTangent));
        Assert.Equal(3, r.rewards.X_Axis.Length);
    }

    [Fact]
    public void CurvesWithoutTheKeysToMove_AreLeftAsTheyAre()
    {
        var r = new RewardScene();
        // An empty curve and one with two keys both lack index 2, so the run must skip them
        // without throwing.
        r.rewards.X_Axis = new AnimationCurve();
        var two = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 2));
        r.rewards.Y_Axis = two;
        r.rewards.StartRoutine(r.rewards.Collect_Single_Reward(RewardAnimationType.Coin, r.panel.Transform, 0, true));
        Assert.Equal(0, r.rewards.X_Axis.Length);
        Assert.Equal(new[] { new Keyframe(0, 0), new Keyframe(1, 2) }, two.Keys);
        // The ease does have its key, so it is still moved: skipping one curve must not hold up
        // the others.
        Assert.Equal(1.5f, r.rewards.Ease![1].time);

        // A key moved before another takes its place in time order.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 3, 1, 2), new Keyframe(1, 0, 4, 5));
        // The arguments are the curve, the new time and the key's index. Key 2 goes from 1 to 0.25
        // and so lands ahead of the key at 0.5, taking its value and slopes along.
        r.rewards.ChangeCurveTime(curve, 0.25f, 2);
        Assert.Equal(new[] { new Keyframe(0, 0), new Keyframe(0.25f, 0, 4, 5), new Keyframe(0.5f, 3, 1, 2) }, curve.Keys);
    }

    [Theory]
    // entry point, icons, turning, pattern
    [InlineData("Active_Singlecoin_Animation", 2, false, "single")]
    [InlineData("Active_Multi_SingleCoin_Animation", 5, false, "single")]
    [InlineData("Active_Singlecoin_Animation_Rotate", 2, true, "single")]
    [InlineData("Active_Multi_SingleCoin_Animation_Rotate", 5, true, "single")]
    [InlineData("Active_Multi_RandomCoin_Animation", 5, true, "multi")]
    [InlineData("Acitve_Multi_RandomCoin_State_Animation", 4, true, "sound")]
    [InlineData("Acitve_All_RandomCoin_Animation", 4, false, "scatter")]
    [InlineData("Acitve_All_RandomCoin_Rotation_Animation", 5, true, "scatter")]
    public void EachEntryPoint_StartsItsPattern_WithItsCountAndTurn_FromItsStartPoint(string entry, int icons, bool turning, string pattern)
    {
        var r = new RewardScene();
        // The two counts differ so that an entry point reading the wrong one shows up as 2 icons
        // instead of 5, or the reverse.
        r.rewards.Singlereward_Count = 2;
        r.rewards.Multi_Singlereward_Count = 5;
        var called = false;
        var fromPanel = entry is "Acitve_Multi_RandomCoin_State_Animation" or "Acitve_All_RandomCoin_Animation";
        switch (entry)
        {
            case "Acitve_Multi_RandomCoin_State_Animation": r.rewards.Acitve_Multi_RandomCoin_State_Animation(r.panel.Transform, 4, () => called = true); break;
            case "Acitve_All_RandomCoin_Animation": r.rewards.Acitve_All_RandomCoin_Animation(r.panel.Transform, 4, () => called = true); break;
            // Looked up by name, so the strings in the rows must match the methods letter for
            // letter; a rename breaks this only when the test runs. The empty type list picks the
            // overload without parameters.
            default: typeof(RewardAnimation).GetMethod(entry, Type.EmptyTypes)!.Invoke(r.rewards, null); break;
        }
        var shown = r.ShownIcons();
        Assert.Equal(icons, shown.Count);
        Assert.All(shown, i => Assert.Equal(turning, i.GetComponent<ClipPlayer>()!.Enabled));
        // Parameterless ones start from the component's own object: the canvas centre.
        var p = fromPanel ? new Vector2(0, 150) : Vector2.Zero;
        var starts = shown.Select(RewardScene.At).ToList();
        var scales = shown.Select(i => i.transform.LocalScale).ToList();
        // 0.3 s tells the patterns apart: "multi" and "sound" have launched at 0.14 and 0.28 s,
        // hence two trails, "single" waits until 0.70 s, and "scatter" is already spreading its
        // icons.
        r.StepFor(0.3f);
        var moved = shown.Count(i => Vector2.Distance(RewardScene.At(i), starts[shown.IndexOf(i)]) > 1f);
        switch (pattern)
        {
            case "single":
                Assert.All(starts, s => Near(p, s, "piled up at the start"));
                Assert.All(scales, s => Assert.Equal(Vector3.One, s));
                Assert.Equal(0, moved);
                break;
            case "multi" or "sound":
                // The scatter reaches 70 units on each axis, so a corner lies about 99 from the
                // centre, just inside 100.
                Assert.All(starts, s => Assert.True(Vector2.Distance(p, s) < 100f, $"near the start: {s}"));
                Assert.All(scales, s => Assert.Equal(Vector3.Zero, s));
                Assert.Equal(2, r.Trails().Count);
                Assert.Equal(pattern == "sound" ? 2 : 0, r.CoinSounds());
                break;
            case "scatter":
                // Their scatter has taken its first step within the call.
                Assert.All(starts, s => Near(p, s, "at the start", 11f));
                Assert.All(scales, s => Assert.Equal(Vector3.One, s));
                Assert.Equal(icons, moved);
                break;
        }
        r.StepFor(3f);
        Assert.Empty(r.ShownIcons());
        // Only the two calls that start from the panel were given a callback.
        Assert.Equal(fromPanel, called);
    }

    [Fact]
    public void StartAndEndPoints_AreWhereTheUICameraSeesThem_InTheCanvasCentredFrame()
    {
        var r = new RewardScene();
        // Positions count from a corner of the 1080 × 1920 canvas and flights from its centre, so
        // half the size is taken off.
        var coin = r.CounterCoin.Position - new Vector2(540, 960);
        Assert.True(coin.X < -300 && coin.Y > 700, $"the counter is top left: {coin}");
        Near(coin, new Vector2(r.rewards.CoinEndPos.X, r.rewards.CoinEndPos.Y), "coin end point");
        Assert.Equal(0f, r.rewards.CoinEndPos.Z);
        Assert.Equal(r.rewards.UndoEndPos, r.rewards.GetEndPos(RewardAnimationType.Undo));
        Assert.Equal(r.rewards.ShuffleEndPos, r.rewards.GetEndPos(RewardAnimationType.Shuffle));
        Assert.Equal(r.rewards.MoverEndPos, r.rewards.GetEndPos(RewardAnimationType.Mover));
        // A value without an end point of its own yields zero, the canvas centre, rather than an
        // exception.
        Assert.Equal(Vector3.Zero, r.rewards.GetEndPos((RewardAnimationType)7));

        // A scene object in front of the UI camera: right of and above its view axis is right and up on the canvas.
        r.uiCamera.Transform.Position = new Vector3(4, 0, 0);
        var thing = r.Game.Run(() => new GameObject("Thing").transform);
        thing.Position = new Vector3(5, 1, 10);
        // Viewport coordinates run from 0 to 1, so (0.5, 0.5) becomes (0, 0), the canvas centre,
        // and (1, 1) becomes (540, 960).
        var v = r.uiCamera.WorldToViewportPoint(thing.Position);
        var expected = new Vector2(v.X * 1080 - 540, v.Y * 1920 - 960);
        Assert.True(expected.X > 0 && expected.Y > 0);
        r.rewards.Acitve_All_RandomCoin_Animation(thing, 1, null);
        Assert.Equal(expected, r.rewards.positionOnCanvas);
        Near(expected, RewardScene.At(r.ShownIcons()[0]), "start from a scene object", 11f);

        // A start object that is gone: the icons start from the canvas centre, and the run still calls back.
        var called = false;
        var gone = UIFactory.CreateRect("Gone", r.s.canvas, new Vector2(10, 10), new Vector2(300, 300));
        GameObject.DestroyImmediate(gone.GameObject);
        r.rewards.Acitve_Multi_RandomCoin_State_Animation(gone.Transform, 1, () => called = true);
        // The newest icon is taken because the one from the scene object is still shown. The
        // destroyed rect stood at (300, 300), about 424 from the centre, so a start there would
        // fail.
        Assert.True(Vector2.Distance(Vector2.Zero, RewardScene.At(r.ShownIcons()[^1])) < 100f);
        r.StepFor(2f);
        Assert.True(called);
    }

    /// <summary>
    /// Covers both ways of ending the component in mid-run: the routines die with it, but the
    /// tweens on the icons do not.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingTheComponentOff_StopsFlightsAndLaunches_AndSkipsTheCallback(bool destroy)
    {
        var r = new RewardScene();
        var log = new FlightLog(r, done => r.rewards.Acitve_Multi_RandomCoin_State_Animation(r.panel.Transform, 10, done));
        log.RunTo(0.5f);
        var launched = log.launches.Count;
        // Launches came at 0.14, 0.28 and 0.42 s. The first landing is due only at 0.66 s, so all
        // three icons are in the air when the component goes.
        Assert.Equal(3, launched);
        var trails = r.Trails().Count;
        if (destroy) GameObject.Destroy(r.rewards.GameObject);
        else r.rewards.GameObject.SetActive(false);
        // A destroyed object goes at the end of the frame.
        log.RunTo(0.51f);
        var where = log.icons.Select(i => RewardScene.At(i.obj)).ToList();
        log.RunTo(4f);

        Assert.Equal(-1f, log.called);
        Assert.Equal(3, log.sounds.Count);
        Assert.Equal(launched, log.launches.Count);
        // Icons stay where they were, none is destroyed; the trails go only with their parent.
        Assert.All(log.icons, i => Assert.False(i.obj.IsDestroyed, $"icon {i.index} destroyed"));
        Assert.Equal(where, log.icons.Select(i => RewardScene.At(i.obj)));
        // Trails are children of the component's object, so they can be counted only if that
        // object still exists.
        if (!destroy) Assert.Equal(trails, r.Trails().Count);
        // The appear steps are tweens: the icons not yet shown still fade in and grow.
        Assert.All(log.icons, i => Assert.Equal(1f, i.obj.GetComponent<CanvasGroup>()!.alpha));
        Assert.All(log.icons, i => Assert.Equal(new Vector3(r.rewards.Singlereward_Scale), i.obj.transform.LocalScale));
        // Nothing new starts on a component that is off.
        if (!destroy)
        {
            var shown = r.ShownIcons().Count;
            r.rewards.Acitve_Multi_RandomCoin_State_Animation(r.panel.Transform, 2, null);
            Assert.Equal(shown, r.ShownIcons().Count);
        }
    }
}
