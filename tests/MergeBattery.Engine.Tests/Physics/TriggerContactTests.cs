/*
 * Checks which trigger contacts a step reports, to whom, how often and in what order. Each test
 * places colliders, hangs ContactLog behaviours on the objects that should or should not hear
 * something, runs whole steps and compares the logs. Most shots move several units per step, so
 * their contacts exist only along the path and not where a step starts or ends. The numbers rely
 * on the 0.02 second step: a speed of 200 covers 4 units.
 */
using System.Numerics;
using static MergeBattery.Engine.Tests.Physics.PhysicsScene;

namespace MergeBattery.Engine.Tests.Physics;

public class TriggerContactTests
{
    public static TheoryData<string, float> ThinTargets => new()
    {
        // A 10-unit step with targets far thinner than it; the shot starts and ends clear of them.
        { "thin box", 0f },
        { "thin box turned 45 degrees", 45f },
        { "thin box turned 80 degrees", 80f },
    };

    /// <summary>
    /// The shot goes from z = -5 to z = 5 in one step while the wall is 0.01 thick, so looking for
    /// overlaps at the end position alone would find nothing. Both sides must hear of the contact.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThinTargets))]
    public void FastShot_CrossingAThinBoxInOneStep_StillReportsTheContact(string _, float yaw)
    {
        var game = NewGame();
        var wall = Box(game, "wall", "Enemy", Vector3.Zero, new Vector3(4, 4, 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        var hits = wall.GameObject.AddComponent<ContactLog>();
        var (shot, _) = Ball(game, "shot", new Vector3(0, 0, -5), new Vector3(0, 0, 500));
        var log = shot.GameObject.AddComponent<ContactLog>();

        game.Steps(1);

        // The contact must not stop or slow the shot: it still covers the full 10 units.
        Assert.Equal(5f, shot.Transform.Position.Z, 3);
        Assert.Equal(new[] { "shot>Enemy" }, log.log);
        Assert.Equal(new[] { "wall>Projectile" }, hits.log);
    }

    [Fact]
    public void FastShot_PassingATinySphere_ReportsIt_AndMissesOneJustOutOfReach()
    {
        var game = NewGame();
        Sphere(game, "hit", "Enemy", new Vector3(0, 0.14f, 0), 0.05f);  // 0.14 from the path: within 0.1 + 0.05
        Sphere(game, "miss", "Ground", new Vector3(0, -0.16f, 0), 0.05f); // 0.16 from the path: out of reach
        var (shot, _) = Ball(game, "shot", new Vector3(0, 0, -5), new Vector3(0, 0, 500));
        var log = shot.GameObject.AddComponent<ContactLog>();

        game.Steps(1);

        Assert.Equal(new[] { "shot>Enemy" }, log.log);
    }

    /// <summary>
    /// From y = 3 the shot, radius 0.1, meets the enemy after 1.6 units, the rock after 3.1 and the
    /// ground after 3.8, all within its 4 unit step.
    /// </summary>
    [Fact]
    public void ContactsAlongOnePath_AreReportedInOrderOfDistance_WithTagsReadable()
    {
        var game = NewGame();
        // Added far side first, so only the distance order can put them right.
        Box(game, "ground", "Ground", new Vector3(0, -1, 0), new Vector3(20, 0.2f, 20));
        Box(game, "rock", "Untagged", new Vector3(0, -0.3f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        Sphere(game, "enemy", "Enemy", new Vector3(0, 1, 0), 0.3f);
        var (shot, _) = Ball(game, "shot", new Vector3(0, 3, 0), new Vector3(0, -200, 0)); // 4 units in one step
        var log = shot.GameObject.AddComponent<ContactLog>();

        game.Steps(1);

        Assert.Equal(new[] { "shot>Enemy", "shot>Untagged", "shot>Ground" }, log.log);
    }

    [Fact]
    public void Contact_IsReportedOnceWhileTouching_AndAgainAfterSeparating()
    {
        var game = NewGame();
        var target = Box(game, "base", "Player", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        var (shot, _) = Ball(game, "shot", new Vector3(0, 0, 10.5f), Vector3.Zero, radius: 0.3f);
        // Kinematic, so the shot stays where the test puts it and the test alone decides when the
        // two touch.
        shot.isKinematic = true;
        var log = shot.GameObject.AddComponent<ContactLog>();
        var other = target.GameObject.AddComponent<ContactLog>();

        game.Steps(5);
        // Five steps of unbroken overlap give a single entry.
        Assert.Equal(new[] { "shot>Player" }, log.log);

        shot.Transform.Position = new Vector3(0, 0, 10.9f); // still inside: same contact
        game.Steps(3);
        Assert.Single(log.log);

        shot.Transform.Position = new Vector3(0, 0, 20);
        // These steps run while the two are apart, so the engine can see that the contact has
        // ended. Without them the return would look like the same contact going on.
        game.Steps(2);
        shot.Transform.Position = new Vector3(0, 0, 10);
        game.Steps(2);

        Assert.Equal(new[] { "shot>Player", "shot>Player" }, log.log);
        Assert.Equal(new[] { "base>Projectile", "base>Projectile" }, other.log);
    }

    /// <summary>
    /// The first step crosses the wall from z = -2 to 2 and the next two carry the shot on to 10.
    /// After the reversal the third step crosses back from 2 to -2. The second entry appears only
    /// if the pair did not stay marked as touching after the first crossing.
    /// </summary>
    [Fact]
    public void ShotThatPassesThroughInOneStep_IsApartAfterwards_AndHitsAgainOnTheWayBack()
    {
        var game = NewGame();
        Box(game, "wall", "Enemy", Vector3.Zero, new Vector3(4, 4, 0.05f));
        var (shot, _) = Ball(game, "shot", new Vector3(0, 0, -2), new Vector3(0, 0, 200));
        var log = shot.GameObject.AddComponent<ContactLog>();

        game.Steps(3);
        shot.velocity = -shot.velocity;
        game.Steps(3);

        Assert.Equal(new[] { "shot>Enemy", "shot>Enemy" }, log.log);
    }

    public enum Removal { Destroy, DestroyImmediate, Deactivate }

    /// <summary>
    /// The shot removes itself inside its first callback, while the same step still has the ground
    /// contact and the other listeners ahead of it. The three ways of removal must all silence the
    /// rest.
    /// </summary>
    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyImmediate)]
    [InlineData(Removal.Deactivate)]
    public void ShotRemovedByItsFirstContact_GetsAndCausesNoFurtherContacts(Removal how)
    {
        var game = NewGame();
        var ground = Box(game, "ground", "Ground", new Vector3(0, -1, 0), new Vector3(20, 0.2f, 20));
        var groundLog = ground.GameObject.AddComponent<ContactLog>();
        var enemy = Sphere(game, "enemy", "Enemy", new Vector3(0, 1, 0), 0.3f);
        var enemyLog = enemy.GameObject.AddComponent<ContactLog>();
        var (shot, _) = Ball(game, "shot", new Vector3(0, 3, 0), new Vector3(0, -200, 0)); // enemy and ground in one step
        var log = shot.GameObject.AddComponent<ContactLog>();
        // Added after the first log on the same object, so it would be called next for the same
        // contact.
        var second = shot.GameObject.AddComponent<ContactLog>();
        log.onContact = _ =>
        {
            switch (how)
            {
                case Removal.Destroy: GameObject.Destroy(shot.GameObject); break;
                case Removal.DestroyImmediate: GameObject.DestroyImmediate(shot.GameObject); break;
                default: shot.GameObject.SetActive(false); break;
            }
        };

        // One step ends at y = -1, inside the ground, so the second step would report a shot that
        // was still taking part.
        game.Steps(2);

        Assert.Equal(new[] { "shot>Enemy" }, log.log);
        Assert.Empty(second.log); // a later behaviour of the removed shot is not called either
        // The enemy hears nothing even of the contact that removed the shot, so the moving shot's
        // own behaviours have to be called before the target's.
        Assert.Empty(enemyLog.log);
        Assert.Empty(groundLog.log);
    }

    /// <summary>
    /// Both shots reach the enemy after 1.4 of their 4 units, so distance does not put one ahead of
    /// the other. The first shot hides the enemy in its callback, and the second must not be told
    /// of a target that has since gone inactive.
    /// </summary>
    [Fact]
    public void TargetHiddenByAnEarlierContact_IsNotReportedToLaterShots()
    {
        var game = NewGame();
        var enemy = Sphere(game, "enemy", "Enemy", new Vector3(0, 0, 0), 0.5f);
        var (first, _) = Ball(game, "first", new Vector3(-2, 0, 0), new Vector3(200, 0, 0));
        var (second, _) = Ball(game, "second", new Vector3(0, 2, 0), new Vector3(0, -200, 0));
        first.GameObject.AddComponent<ContactLog>().onContact = other => other.GameObject.SetActive(false);
        var secondLog = second.GameObject.AddComponent<ContactLog>();

        game.Steps(1);

        Assert.Empty(secondLog.log);
        Assert.False(enemy.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each ball moves 1 unit per step, so they stand at -0.5 and 0.5 after the first step and have
    /// swapped places after the second. Only their motion relative to each other shows the meeting.
    /// </summary>
    [Fact]
    public void TwoMovingBodies_MeetOnce_AndEachSideHearsOfTheOther()
    {
        var game = NewGame();
        var (a, _) = Ball(game, "a", new Vector3(-1.5f, 0, 0), new Vector3(50, 0, 0));
        var (b, _) = Ball(game, "b", new Vector3(1.5f, 0, 0), new Vector3(-50, 0, 0));
        // Ball tags both as "Projectile"; separate tags let the logs show which side each one
        // heard of.
        a.GameObject.tag = "A";
        b.GameObject.tag = "B";
        var logA = a.GameObject.AddComponent<ContactLog>();
        var logB = b.GameObject.AddComponent<ContactLog>();

        game.Steps(4); // they cross inside the second step and are apart again afterwards

        Assert.Equal(new[] { "a>B" }, logA.log);
        Assert.Equal(new[] { "b>A" }, logB.log);
    }

    /// <summary>
    /// The two shapes share a centre and one is a trigger, so the missing Rigidbody is what keeps
    /// them quiet.
    /// </summary>
    [Fact]
    public void CollidersWithoutBodies_NeverReportEachOther()
    {
        var game = NewGame();
        var wall = Box(game, "wall", "Enemy", Vector3.Zero, Vector3.One);
        wall.isTrigger = true;
        var log = wall.GameObject.AddComponent<ContactLog>();
        Sphere(game, "rock", "Ground", Vector3.Zero, 1f);
        game.Steps(2);
        Assert.Empty(log.log);
    }

    [Fact]
    public void BodyOnAParent_ReportsForItsChildCollider_ToBothObjects()
    {
        var game = NewGame();
        Box(game, "wall", "Enemy", new Vector3(0, 0, 1), new Vector3(4, 4, 0.1f));
        var root = new GameObject(game, "root");
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(0, 0, 100);
        var rootLog = root.AddComponent<ContactLog>();
        // The child carries the collider and the root carries the body. A contact must reach the
        // behaviours on both objects, once each, and each log shows its own object's name.
        var child = new GameObject(game, "tip");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<SphereCollider>().radius = 0.1f;
        var childLog = child.AddComponent<ContactLog>();

        game.Steps(1);

        Assert.Equal(new[] { "tip>Enemy" }, childLog.log);
        Assert.Equal(new[] { "root>Enemy" }, rootLog.log);
    }

    [Fact]
    public void IgnoredLayerPairs_AreNotReported()
    {
        var game = NewGame();
        var wall = Box(game, "wall", "Enemy", Vector3.Zero, new Vector3(4, 4, 0.1f));
        wall.GameObject.layer = 8;
        var (shot, _) = Ball(game, "shot", new Vector3(0, 0, -2), new Vector3(0, 0, 200));
        shot.GameObject.layer = 9;
        var log = shot.GameObject.AddComponent<ContactLog>();
        game.Physics.IgnoreLayerCollision(8, 9);

        game.Steps(1);
        Assert.Empty(log.log);

        // Passing false lifts the rule again. The shot is now at z = 2, so reversing it sends it
        // back through the wall, and the single entry shows that the ignored crossing left nothing
        // behind.
        game.Physics.IgnoreLayerCollision(8, 9, false);
        shot.velocity = -shot.velocity;
        game.Steps(1);
        Assert.Single(log.log);
    }
}
