/*
 * Checks that two games alive in one process keep their class-wide state apart. Each game gets a
 * probe that notes the managers seen through the static slots in every update, and these notes are
 * compared with managers found by walking that game's own objects. Static members are read inside
 * a game's Run, which decides whose state they give; the second test shows that reading them
 * outside it throws while two games are alive.
 */
namespace MergeBattery.Game.Tests.Scenes;

/// <summary>Notes, in every frame of its game, the managers that the class-wide slots give.</summary>
public sealed class ManagerProbe : Behaviour
{
    public readonly List<(GameManager?, GridManager?, UnitManager?, LevelManager?, GamePlayScreenManager?)> seen = new();

    protected override void Update() => seen.Add((GameManager.Instance, GridManager.Instance, UnitManager.Instance, LevelManager.Instance, GamePlayScreenManager.Instance));
}

public class TwoGamesTests
{
    // Found by walking the game's own objects, not through the slots under test.
    static (GameManager?, GridManager?, UnitManager?, LevelManager?, GamePlayScreenManager?) Managers(Engine.Game game) =>
        (game.FindObjectOfType<GameManager>(), game.FindObjectOfType<GridManager>(), game.FindObjectOfType<UnitManager>(),
            game.FindObjectOfType<LevelManager>(), game.FindObjectOfType<GamePlayScreenManager>());

    [Fact]
    public void TwoGameScenes_SteppedInTurns_EachReadItsOwnManagersAndEvents_AndTheLaterOneChangesNothingOfTheFirst()
    {
        var a = new MatchFixture(seed: 1);
        // The probe is added once the fixture is built, so it notes exactly the three frames
        // stepped below. It also exists before the second game does, and so would see that game
        // replace a manager.
        var probeA = new GameObject(a.game, "Probe").AddComponent<ManagerProbe>();
        var b = new MatchFixture(seed: 2);
        var probeB = new GameObject(b.game, "Probe").AddComponent<ManagerProbe>();
        var startsA = 0;
        var startsB = 0;
        // Subscribing inside Run puts the handler on this game's event and not on the other's.
        a.game.Run(() => GameManager.OnGameStart += () => startsA++);
        b.game.Run(() => GameManager.OnGameStart += () => startsB++);
        for (var i = 0; i < 3; i++)
        {
            a.Frame();
            b.Frame();
        }

        var ownA = Managers(a.game);
        var ownB = Managers(b.game);
        Assert.NotEqual(ownA.Item1, ownB.Item1);
        Assert.Equal(new[] { ownA, ownA, ownA }, probeA.seen);
        Assert.Equal(new[] { ownB, ownB, ownB }, probeB.seen);
        Assert.Same(ownA.Item1, a.game.Run(static () => GameManager.Instance));
        Assert.Same(ownB.Item1, b.game.Run(static () => GameManager.Instance));

        // One game's match start is raised to its own handlers and plays only there.
        b.game.Run(b.Gm.StartGame);
        b.Frame();
        // The first game gets a frame as well, so a start that leaked into it would have had its
        // chance to show.
        a.Frame();
        Assert.Equal((0, 1), (startsA, startsB));
        Assert.True(b.scene.Level.isPlaying);
        Assert.False(a.scene.Level.isPlaying);
    }

    [Fact]
    public void ReadingAClassWideSlot_WithNoGameRunning_AndTwoAlive_ThrowsAnErrorThatNamesIt()
    {
        var a = new MatchFixture(seed: 1);
        var b = new MatchFixture(seed: 2);
        a.Frame();
        b.Frame();
        var slot = Assert.Throws<InvalidOperationException>(() => GameManager.Instance);
        Assert.Contains("GameManager's class-wide state was read with no game running", slot.Message);
        var saved = Assert.Throws<InvalidOperationException>(() => GameUsedValues.GetCurrentLevel());
        Assert.Contains("Game.Current was read with no game running", saved.Message);
        // A game object made without naming a game needs a running one too.
        Assert.Throws<InvalidOperationException>(() => new GameObject("Loose"));
        // Each game still answers for itself.
        Assert.NotNull(a.game.Run(static () => GameManager.Instance));
        Assert.NotNull(b.game.Run(static () => GameManager.Instance));
    }
}
