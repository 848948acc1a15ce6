/*
 * Runs whole sessions through SessionScene and compares the game before and after the loader swaps
 * the game scene. One test fills a match with state and looks for leftovers, another compares
 * object, routine, tween and handler counts across a hundred reloads, and the rest check the
 * camera shake, the camera stack and the haptics controller. The tests first wait for the game
 * scene, because the managers they read live in it. The static helpers do the counting, and two of
 * them reach private fields by name, so renaming such a field breaks them only at run time.
 */
using System.Numerics;
using System.Reflection;
using MergeBattery.Scenes;

namespace MergeBattery.Game.Tests.Scenes;

public class ReloadTests
{
    [Fact]
    public void AReload_RebuildsEveryManager_AndCarriesNoMatchStateOver()
    {
        var s = new SessionScene(startMatch: true);
        s.UntilGameSceneUp();
        s.StepUntil(() => s.Live.Level.isPlaying, 10, "the match starts");
        var live = s.Live;
        // The references are taken now because after the swap the same lookups give the new
        // managers; only kept references can be asked whether the old ones still exist.
        var old = s.Game.Run(() => (gm: live.GameManager, grid: live.Grid, units: live.Units, hud: live.Hud, pool: EnemyPoolManager.Instance!, waves: WaveManager.Instance!, state: live.State));
        var recorder = s.session.Recorder;
        var loader = s.Loader;
        live.Hud.CurrentEnergyCount += 40;
        s.Game.Run(() => Assert.True(live.Units.SpawnRandomUnit()));
        s.Game.Run(() => Assert.True(live.Units.SpawnRandomUnit()));
        // 55 XP, card 2 and 3 summons all differ from the zeros of a fresh match, so a value that
        // survives the reload shows up in the asserts below.
        live.Hud.currentXP = 55;
        live.State.ChosenCard = 2;
        live.State.Summons = 3;
        var powerUps = live.PowerUps;
        s.Game.Run(() => powerUps.ApplyPowerUp(powerUps.GetPowerUp()!));
        s.Game.Run(() => powerUps.ApplyPowerUp(powerUps.GetPowerUp()!));
        // Fight long enough for the first wave, shots and pooled copies.
        s.StepUntil(() => CountActiveEnemies(old.pool) > 0, 60 * 20, "a wave walks in");
        s.Frame(120);

        var started = 0;
        // A counter, not a flag: were the completion to run twice within a frame, the wait for
        // exactly 1 would time out. It also starts the match, so the asserts below look at a
        // started match and not at an idle scene.
        loader.LoadGameSceneWithBar(() => { started++; GameManager.Instance!.StartGame(); });
        s.StepUntil(() => started == 1, 120, "the reload completes and starts a match");

        Assert.False(old.gm.Exists() || old.grid.Exists() || old.units.Exists() || old.hud.Exists() || old.pool.Exists() || old.waves.Exists() || old.state.Exists(),
            "every manager of the old scene is destroyed");
        // The local must be read again here, since the asserts below are about the new scene.
        live = s.Live;
        Assert.NotSame(old.gm, live.GameManager);
        Assert.True(loader.Exists() && recorder.Exists(), "the persistent objects carry on");
        s.Game.Run(() => Assert.Same(loader, SceneLoader.instance));
        s.Frame();
        Assert.All(live.Grid.gridCells, c => Assert.False(c.isOccupied));
        Assert.Empty(live.Units.activeUnits);
        Assert.Equal(live.Hud.GameStartEnergyCount, live.Hud.CurrentEnergyCount);
        Assert.Equal(0, live.Hud.currentXP);
        Assert.Equal((0, 0, MatchOutcome.None), (live.State.ChosenCard, live.State.Summons, live.State.Outcome));
        var pool = s.Game.Run(() => EnemyPoolManager.Instance!);
        Assert.Equal(0, CountActiveEnemies(pool));
        Assert.All(pool.enemiesPoolDict.Values, q => Assert.Equal(10, q.Count));
        s.Game.Run(() => Assert.Equal(0, WaveManager.Instance!.CurrentDestroyedEnemies));
        s.Game.Run(() => Assert.Empty(Burnzo.activeDoTEffects));
        // A fresh power-up manager: no modifiers, and the whole pool to deal from.
        Assert.False(powerUps.Exists());
        Assert.Empty(live.PowerUps.globalModifiers.modifiers);
        Assert.Empty(live.PowerUps.unitTypeModifiers);
        Assert.Empty(live.PowerUps.usedPowerUps);
        // The comparison goes element by element and in order, so the cards applied before the
        // reload must be back in their places.
        Assert.Equal(GameAssets.Of(s.Game).PowerUps(s.session.Content), live.PowerUps.powerUps);
        Assert.Equal(1f, s.Game.Time.timeScale);
    }

    /// <summary>
    /// Looks at the direct children of the pool's parent and tests each one's own active flag, so
    /// pooled copies that are switched off do not count.
    /// </summary>
    static int CountActiveEnemies(EnemyPoolManager pool)
    {
        var n = 0;
        var parent = pool.enemyParent!;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).GameObject.ActiveSelf) n++;
        }
        return n;
    }

    /// <summary>
    /// The baseline is taken after one reload, not after start-up, so that both counts follow the
    /// same path through the loader. With the 99 that follow, the last count comes after the
    /// hundredth reload.
    /// </summary>
    [Fact]
    public void AHundredReloads_LeaveObjectsRoutinesTweensAndHandlersWhereTheFirstLeftThem()
    {
        var s = new SessionScene(startMatch: true);
        s.UntilGameSceneUp();
        s.Frame(30);
        (int objects, int routines, int tweens, int handlers) Count()
        {
            var objects = 0;
            foreach (var root in s.Game.RootObjects) objects += CountObjects(root.transform);
            return (objects, RoutineCount(s.Game), s.Game.Tweens.ActiveCount, HandlerCount(s.Game));
        }
        void Reload()
        {
            var done = false;
            s.Loader.LoadGameSceneWithBar(() => { done = true; GameManager.Instance!.StartGame(); });
            s.StepUntil(() => done, 120, "reload");
            // Half a second passes after each match start, so every count is taken at the same age
            // of a match; with uneven waits, routines and tweens could differ without any leak.
            s.Frame(30);
        }
        Reload();
        var first = Count();
        for (var i = 0; i < 99; i++) Reload();
        Assert.Equal(first, Count());
        // Guards against an empty pass: counts that saw nothing would be equal too.
        Assert.True(first.handlers > 0 && first.objects > 100, $"the counts see the scene: {first}");
    }

    /// <summary>
    /// Counts the object itself plus its whole subtree, inactive ones included: a parent with two
    /// leaves gives 1 + 1 + 1 = 3.
    /// </summary>
    static int CountObjects(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }

    static int RoutineCount(Engine.Game game)
    {
        var scheduler = game.Scheduler;
        // The cast to the non-generic ICollection gives the count without naming the element type.
        var list = (System.Collections.ICollection)typeof(Scheduler).GetField("_routines", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(scheduler)!;
        return list.Count;
    }

    /// <summary>Handlers on every class-wide event of the game and on the scene notifications.</summary>
    static int HandlerCount(Engine.Game game)
    {
        // Entries can be null, so the loop skips them; each other entry is an object whose
        // instance fields hold one class's events.
        var classWide = (object?[])typeof(Engine.Game).GetField("_classWide", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(game)!;
        var n = 0;
        foreach (var statics in classWide)
        {
            if (statics is null) continue;
            foreach (var f in statics!.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var v = f.GetValue(statics);
                // A GameEvent<T> cannot be cast without knowing T, so its generic definition is
                // compared and HandlerCount is read by reflection. Fields of other types add
                // nothing.
                if (v is GameEvent e) n += e.HandlerCount;
                else if (v?.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(GameEvent<>)) n += (int)t.GetProperty("HandlerCount")!.GetValue(v)!;
            }
        }
        return n;
    }

    [Fact]
    public void TwoQuickShakes_EachFireAWarningAtOnce_AndBothEndAtTheSameRestPosition()
    {
        var s = new SessionScene();
        var haptics = new RecordingHaptics();
        s.Game.Haptics = haptics;
        s.UntilGameSceneUp();
        s.Frame();
        var stack = s.Game.Run(() => AddCamStack.Instance!);
        var cam = s.Live.Camera.Transform;
        var rest = cam.Position;
        Assert.Equal(rest, stack.originalPosition);
        s.Game.Run(() => stack.ShakeCamera(0.2f, 0.2f));
        Assert.Equal(new[] { HapticFeedback.Warning }, haptics.triggered);
        s.Frame(3);
        Assert.NotEqual(rest, cam.Position);
        // The second shake starts while the camera is displaced. Were the rest position taken
        // again from the camera at this point, it would settle off its place.
        s.Game.Run(() => stack.ShakeCamera(0.2f, 0.2f));
        Assert.Equal(2, haptics.triggered.Count);
        s.Frame(120);
        Assert.True(Vector3.Distance(rest, cam.Position) < 1e-4f, $"back at {rest}, got {cam.Position}");
    }

    [Fact]
    public void TheUICamera_IsStackedOverTheMainCamera()
    {
        var s = new SessionScene();
        s.UntilGameSceneUp();
        s.Frame();
        var main = s.Live.Camera;
        var ui = s.Game.Run(() => UIManager.Instance!.GetUICamera());
        Assert.NotNull(ui);
        // The whole stack is compared, so an extra camera in it fails as well.
        Assert.Equal(new[] { ui }, main.cameraStack);
        Assert.True(ui!.drawsCanvases && !ui.drawsWorld);
    }

    [Fact]
    public void TheHapticsController_LivesInTheFirstScene_AndSurvivesReloads()
    {
        var s = new SessionScene();
        var haptics = new RecordingHaptics();
        s.Game.Haptics = haptics;
        s.UntilGameSceneUp();
        s.Frame();
        var controller = s.Game.FindObjectOfType<ZumviController>();
        Assert.NotNull(controller);
        Assert.Same(s.Game.Scenes.PersistentScene, controller!.GameObject.Scene);
        var done = false;
        s.Loader.LoadGameSceneWithBar(() => done = true);
        s.StepUntil(() => done, 120, "reload");
        Assert.True(controller.Exists());
        Assert.Equal(0, haptics.released); // never disabled by the swap
    }
}
