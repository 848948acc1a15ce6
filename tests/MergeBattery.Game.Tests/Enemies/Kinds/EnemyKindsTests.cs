/*
 * Compares the list of enemy kinds with the behaviours found in the game assembly by reflection,
 * then builds a real enemy from each look. The first test guards the list itself: no behaviour
 * left out, no kind without a look, no look name used twice. The second takes its cases from the
 * look names, so a new look is tested as soon as it is listed.
 */
using System.Reflection;
using MergeBattery.Content;

namespace MergeBattery.Game.Tests.Enemies.Kinds;

/// <summary>The list of enemy kinds and their looks: complete, and each look a working rig of its kind.</summary>
public class EnemyKindsTests
{
    [Fact]
    public void EveryEnemyBehaviourOfTheGame_IsAListedKind_UnderItsOwnName_AndWearsAtLeastOneLook()
    {
        // EnemyBase itself and abstract classes are left out, so a new concrete subclass fails
        // here until it is listed.
        var behaviours = typeof(EnemyBase).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(EnemyBase)) && !t.IsAbstract);
        var missing = behaviours.Where(t => EnemyKinds.All.All(k => k.Behaviour != t)).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "enemy behaviours not listed in EnemyKinds: " + string.Join(", ", missing));
        Assert.All(EnemyKinds.All, k => Assert.Equal(k.Behaviour.Name, k.Name));
        var bare = EnemyKinds.All.Where(k => !EnemyKinds.LooksOf(k).Any()).ToList();
        Assert.True(bare.Count == 0, "enemy kinds with no look: " + string.Join(", ", bare));
        // Looks are fetched by name in the test below, so two looks sharing a name could not be
        // told apart.
        Assert.Equal(EnemyKinds.AllLooks.Count, EnemyKinds.AllLooks.Select(l => l.Name).Distinct().Count());
    }

    public static TheoryData<string> Looks => new(EnemyKinds.AllLooks.Select(l => l.Name));

    // A clip's key-frame call that nothing on the model answers is dropped without a word: a strike that never
    // lands, a death that never ends.
    [Theory]
    [MemberData(nameof(Looks))]
    public void ALooksTemplate_IsItsKind_AndEveryKeyFrameCallOfItsClipsReachesAMethodOnItsModel(string name)
    {
        var game = new Engine.Game(1);
        var look = EnemyKinds.Look(name)!;
        var record = new EnemyTemplateRecord(EnemyType.E1, look.Kind.Name, look.Name, 50, 1f, 1f, 2f, 5f, 1f, 1);
        var enemy = game.Run(() => EnemyTemplates.BuildEnemy(record, EnemyScene.BaseMask, EnemyTemplates.BuildRewardLabels()));
        Assert.IsType(look.Kind.Behaviour, enemy);
        Assert.Equal(look.Body.ColliderSize, enemy.GetComponent<BoxCollider>()!.size);

        var animator = enemy.GetComponentInChildren<Animator>()!;
        var behaviours = new List<Behaviour>();
        animator.GameObject.GetComponentsInChildren(behaviours, includeInactive: true);
        // Only components on the animator's own object count; a matching method on a child would
        // not answer the clip.
        var receivers = behaviours.Where(b => b.GameObject == animator.GameObject).ToList();
        var calls = animator.Controller!.States.Where(s => s.clip != null).SelectMany(s => s.clip!.Events).Select(e => e.functionName).Distinct().ToList();
        Assert.NotEmpty(calls);
        // Type.EmptyTypes accepts only a method without parameters, public or not.
        var unanswered = calls.Where(c => !receivers.Any(r => r.GetType().GetMethod(c, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) != null)).ToList();
        Assert.True(unanswered.Count == 0, $"{name}: nothing on the model answers " + string.Join(", ", unanswered));
    }
}
