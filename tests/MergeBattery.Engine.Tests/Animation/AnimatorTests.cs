/*
 * Drives the Animator through whole game frames or direct Advance calls, and judges it by its
 * state name, clip time, parameters, limb positions and the method names an EventRelay has logged.
 * Tests that use Enemy start with a rig that has already played one frame of 0.02 s, so the times
 * they reach include that frame. CullingTwins builds two rigs on one controller, so the culled one
 * can be compared with one that is always posed. The closing tests count bytes allocated on the
 * current thread, so whatever may allocate has to happen before or after the measured stretch.
 */
using System.Numerics;

namespace MergeBattery.Engine.Tests.Animation;

/// <summary>Stands in for an enemy's animation relay: logs each call with the game time.</summary>
public sealed class EventRelay : Behaviour
{
    /// <summary>
    /// Method names in the order they were called, kept per component, so two relays on one object
    /// log separately.
    /// </summary>
    public List<string> calls = new();
    /// <summary>
    /// Runs inside the event call itself, which lets a test hide the object or switch state halfway
    /// through a frame's events.
    /// </summary>
    public Action<string>? then;

    /// <summary>
    /// Logs before calling the hook, so the event that triggers an interruption is itself in the
    /// list.
    /// </summary>
    void Note(string what)
    {
        calls.Add(what);
        then?.Invoke(what);
    }

    /// <summary>
    /// Clips reach these private methods through the strings given to AddEvent, so renaming one
    /// breaks the clips that name it.
    /// </summary>
    void OnAttack() => Note("OnAttack");
    void OnDeath() => Note("OnDeath");
    void A() => Note("A");
    void B() => Note("B");
    void C() => Note("C");
    void Start0() => Note("Start0");
    void Mid() => Note("Mid");
}

/// <summary>
/// xUnit runs the tests of one collection one after another, never side by side.
/// </summary>
[Collection(AllocationCollection.Name)]
public class AnimatorTests
{
    const float Frame = 0.02f;

    /// <summary>The melee enemy's machine: walk, strike while "IsAttacking", two deaths from any state.</summary>
    static AnimatorController MeleeController(List<float>? walkPoses = null)
    {
        var c = new AnimatorController("melee")
            .AddBool("IsAttacking")
            .AddTrigger("Death1")
            .AddTrigger("Death2");
        var walk = c.AddState("Walk", new AnimationClip("walk", 1f, loop: true, pose: (root, t) => walkPoses?.Add(t)));
        var attack = c.AddState("Attack", new AnimationClip("attack", 1f, loop: true).AddEvent(0.5f, "OnAttack"));
        // The death events sit at the very end of clips that do not loop, so they test that the
        // last instant of a clip still counts.
        var death1 = c.AddState("Death1", new AnimationClip("death1", 1f).AddEvent(1f, "OnDeath"));
        var death2 = c.AddState("Death2", new AnimationClip("death2", 1.5f).AddEvent(1.5f, "OnDeath"));
        // The two transitions test the same flag in opposite ways, so the flag alone decides
        // between walking and attacking.
        walk.AddTransition(attack).If("IsAttacking");
        attack.AddTransition(walk).IfNot("IsAttacking");
        c.AddAnyStateTransition(death1).If("Death1");
        c.AddAnyStateTransition(death2).If("Death2");
        return c;
    }

    /// <summary>
    /// The controller is assigned before the first step, so that step already starts the default
    /// state.
    /// </summary>
    static (Game game, Animator animator, EventRelay relay) Enemy(AnimatorController controller)
    {
        var game = new Game();
        game.Time.maximumDeltaTime = 5f; // let a single frame jump far
        var go = new GameObject(game, "enemy");
        var relay = go.AddComponent<EventRelay>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        game.Step(Frame); // the first frame starts it and plays one frame
        return (game, animator, relay);
    }

    /// <summary>
    /// Runs whole frames until the time is covered, so it can overshoot: 3 s in frames of 0.9 s
    /// takes four frames, 3.6 s. The small margin keeps rounding in the sum from adding one frame
    /// too many.
    /// </summary>
    static void Run(Game game, float seconds, float frame = Frame)
    {
        for (var t = 0f; t < seconds - 1e-5f; t += frame) game.Step(frame);
    }

    [Fact]
    public void Flag_MovesBetweenWalkAndAttack()
    {
        var (game, animator, _) = Enemy(MeleeController());
        Assert.Equal("Walk", animator.CurrentStateName);

        // Setting the flag changes no state by itself; the transition is taken during the next
        // step.
        animator.SetBool("IsAttacking", true);
        game.Step(Frame);
        Assert.Equal("Attack", animator.CurrentStateName);

        // The hash must address the same parameter that was set by name above.
        animator.SetBool(Animator.StringToHash("IsAttacking"), false);
        game.Step(Frame);
        Assert.Equal("Walk", animator.CurrentStateName);
    }

    [Fact]
    public void Trigger_StartsItsStateOnce_IsUsedUp_AndTheDeathEventFiresOnceAtTheEnd()
    {
        var (game, animator, relay) = Enemy(MeleeController());
        animator.SetBool("IsAttacking", true);
        game.Step(Frame);

        animator.SetTrigger("Death2");
        // A trigger reads as a set flag until a transition uses it up.
        Assert.True(animator.GetBool("Death2"));
        game.Step(Frame);

        Assert.Equal("Death2", animator.CurrentStateName);
        Assert.False(animator.GetBool("Death2"), "taking the transition uses the trigger up");
        // Ends at about 1.42 s of a 1.5 s clip, just short of the event.
        Run(game, 1.4f);
        Assert.Empty(relay.calls);
        // Twice the clip's length more, enough for a repeated event or a restart to show.
        Run(game, 3f);
        Assert.Equal(new[] { "OnDeath" }, relay.calls);
        Assert.Equal("Death2", animator.CurrentStateName); // holds its last pose: no restart from any state
    }

    [Fact]
    public void Trigger_WaitsUntilATransitionCanTakeIt()
    {
        var c = new AnimatorController().AddTrigger("Go");
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f));
        var next = c.AddState("Next", new AnimationClip("next", 1f));
        // Both demands must hold: the trigger is set and the one-second clip has played through.
        idle.AddTransition(next).If("Go").AtExitTime(1f);
        var (game, animator, _) = Enemy(c);

        animator.SetTrigger("Go");
        // At about 0.52 s the exit time is not reached, so the trigger must stay set; the next 0.6
        // s carries the clip past its end.
        Run(game, 0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.GetBool("Go"));
        Run(game, 0.6f);
        Assert.Equal("Next", animator.CurrentStateName);
        Assert.False(animator.GetBool("Go"));
    }

    [Fact]
    public void ResetTrigger_CancelsIt()
    {
        var (game, animator, _) = Enemy(MeleeController());
        animator.SetTrigger("Death1");
        animator.ResetTrigger("Death1");
        game.Step(Frame);
        Assert.Equal("Walk", animator.CurrentStateName);
    }

    [Fact]
    public void ExitTime_WithoutConditions_LeavesAfterThePass()
    {
        var c = new AnimatorController();
        var strike = c.AddState("Strike", new AnimationClip("strike", 0.5f));
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        strike.AddTransition(idle).AtExitTime();
        var (game, animator, _) = Enemy(c);

        // Stops at about 0.42 s of a 0.5 s clip; the following 0.2 s passes the end and lets the
        // transition fire without any condition.
        Run(game, 0.4f);
        Assert.Equal("Strike", animator.CurrentStateName);
        Run(game, 0.2f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// A controller with a single state and no transitions: the clip starts by itself and nothing
    /// can leave it.
    /// </summary>
    static AnimatorController OneClip(AnimationClip clip)
    {
        var c = new AnimatorController();
        c.AddState("Only", clip);
        return c;
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.25f)]
    [InlineData(0.9f)] // one frame jumps over all three
    public void Events_FireOnceEach_InTimeOrder_WhateverTheFrameLength(float frame)
    {
        // Events are added out of time order on purpose, so the expected A, B, C can only come
        // from sorting by time. With 0.9 s frames, the step from 0.02 to 0.92 crosses all three at
        // once.
        var clip = new AnimationClip("throw", 1f).AddEvent(0.3f, "C").AddEvent(0.1f, "A").AddEvent(0.2f, "B");
        var (game, _, relay) = Enemy(OneClip(clip));

        Run(game, 3f, frame);

        Assert.Equal(new[] { "A", "B", "C" }, relay.calls);
    }

    [Fact]
    public void LoopingClip_FiresItsEventsEveryPass_EvenWhenOneFrameSpansPasses()
    {
        var clip = new AnimationClip("cycle", 1f, loop: true).AddEvent(0f, "Start0").AddEvent(0.5f, "Mid");
        var (game, animator, relay) = Enemy(OneClip(clip));

        Run(game, 2.8f, 0.1f); // passes from 0, 1 and 2 have begun; the third is past its middle
        Assert.Equal(new[] { "Start0", "Mid", "Start0", "Mid", "Start0", "Mid" }, relay.calls);

        // Emptied so that the list below holds only what the single long Advance fired.
        relay.calls.Clear();
        var before = animator.CurrentStateNormalizedTime; // about 2.8
        animator.Advance(2.25f); // to about 5.05: the loops at 3, 4 and 5, and the middles at 3.5 and 4.5
        Assert.Equal(new[] { "Start0", "Mid", "Start0", "Mid", "Start0" }, relay.calls);
        // Normalized time keeps counting whole passes instead of wrapping to 0; as the clip lasts
        // 1 s, it also equals the seconds advanced.
        Assert.Equal(before + 2.25f, animator.CurrentStateNormalizedTime, 3);
    }

    [Fact]
    public void TimeScaleZero_FreezesStateTimeTransitionsAndEvents()
    {
        var (game, animator, relay) = Enemy(MeleeController());
        animator.SetBool("IsAttacking", true);
        game.Step(Frame);
        // Stops well before the attack event at 0.5 s, so an event fired while frozen would be the
        // first one logged.
        Run(game, 0.3f);
        var frozenAt = animator.CurrentStateTime;

        game.Time.timeScale = 0;
        animator.SetTrigger("Death1");
        Run(game, 2f);

        Assert.Equal("Attack", animator.CurrentStateName);
        // Exact equality is intended: with the time scale at 0, the state time may not move at
        // all.
        Assert.Equal(frozenAt, animator.CurrentStateTime);
        Assert.Empty(relay.calls);

        game.Time.timeScale = 1;
        // The trigger set while frozen was kept and is taken on the first frame that has time
        // again.
        game.Step(Frame);
        Assert.Equal("Death1", animator.CurrentStateName);
    }

    [Fact]
    public void DisabledAnimator_DoesNotAdvance_AndEnablingRestartsTheDefaultState()
    {
        var (game, animator, relay) = Enemy(MeleeController());
        animator.SetBool("IsAttacking", true);
        game.Step(Frame);
        animator.Enabled = false;
        // Long enough to pass the attack event at 0.5 s more than once if the animator were still
        // advancing.
        Run(game, 2f);
        Assert.Empty(relay.calls);

        animator.SetBool("IsAttacking", false); // written while hidden, as a pooled reset does
        animator.GameObject.SetActive(false);
        // The component is enabled while its object is hidden, so it comes to life only when the
        // object is shown on the next line.
        animator.Enabled = true;
        animator.GameObject.SetActive(true);

        // Checked before any further step: showing the object is enough to return it to the
        // default state.
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.False(animator.GetBool("IsAttacking"));
        Run(game, 2f);
        Assert.Equal("Walk", animator.CurrentStateName);
    }

    [Fact]
    public void EventThatHidesTheObject_StopsTheRestOfThatFramesEvents()
    {
        var clip = new AnimationClip("die", 1f).AddEvent(0.2f, "A").AddEvent(0.4f, "B").AddEvent(0.6f, "C");
        var (game, animator, relay) = Enemy(OneClip(clip));
        relay.then = what =>
        {
            if (what == "B") animator.GameObject.SetActive(false);
        };

        // One call crosses all three event times; B hides the object, so C, though already due,
        // must not be called.
        animator.Advance(1f);

        Assert.Equal(new[] { "A", "B" }, relay.calls);
    }

    [Fact]
    public void EventThatPlaysAnotherState_DropsTheOldPassesLaterEvents()
    {
        var c = new AnimatorController();
        c.AddState("First", new AnimationClip("first", 1f).AddEvent(0.2f, "A").AddEvent(0.4f, "B"));
        c.AddState("Second", new AnimationClip("second", 1f).AddEvent(0f, "C"));
        var (game, animator, relay) = Enemy(c);
        relay.then = what =>
        {
            // Switches state from within the event at 0.2 s, while B at 0.4 s is still due in the
            // same Advance.
            if (what == "A") animator.Play("Second");
        };

        animator.Advance(0.5f);
        // Neither B nor the new state's event at time 0 fires in this call; the new state begins
        // playing with the next Advance.
        Assert.Equal(new[] { "A" }, relay.calls);
        animator.Advance(0.1f);
        Assert.Equal(new[] { "A", "C" }, relay.calls);
    }

    [Fact]
    public void Events_ReachEveryBehaviourOfTheObjectWithThatMethod()
    {
        var clip = new AnimationClip("hit", 1f).AddEvent(0.1f, "OnAttack");
        var (game, animator, relay) = Enemy(OneClip(clip));
        // Added after the animator has already played a frame, so the receivers cannot be a list
        // fixed at its start.
        var second = animator.GameObject.AddComponent<EventRelay>();

        animator.Advance(0.5f);

        Assert.Equal(new[] { "OnAttack" }, relay.calls);
        Assert.Equal(new[] { "OnAttack" }, second.calls);
    }

    [Fact]
    public void EventNamingAMissingMethod_IsAContentError()
    {
        var clip = new AnimationClip("typo", 1f).AddEvent(0.1f, "OnAtack");
        // Assigning the controller and playing the first 0.02 s raise nothing; the missing method
        // is noticed only when the clip reaches its event at 0.1 s.
        var (_, animator, _) = Enemy(OneClip(clip));
        var e = Assert.Throws<MissingMethodException>(() => animator.Advance(0.5f));
        Assert.Contains("OnAtack", e.Message);
    }

    [Fact]
    public void TransitionTestingAnUnknownParameter_IsAContentError()
    {
        var game = new Game();
        var c = new AnimatorController();
        // A state may have no clip at all; that is not what raises the error here.
        var a = c.AddState("A", null);
        a.AddTransition(c.AddState("B", null)).If("Missing");
        var go = new GameObject(game, "x");
        var animator = go.AddComponent<Animator>();
        // Unlike a misspelled event method, an unknown parameter is reported on assignment, before
        // any frame runs.
        Assert.Throws<InvalidOperationException>(() => animator.Controller = c);
    }

    [Fact]
    public void CopiesOfATemplate_KeepTheirOwnParametersAndTime()
    {
        var game = new Game();
        var template = GameObject.CreateTemplate(game, "enemy");
        template.AddComponent<EventRelay>();
        template.AddComponent<Animator>().Controller = MeleeController();
        var a = GameObject.Instantiate(template).GetComponent<Animator>()!;
        var b = GameObject.Instantiate(template).GetComponent<Animator>()!;
        // Lets both copies start walking first, so the flag set next is the only difference
        // between them.
        game.Step(Frame);

        a.SetBool("IsAttacking", true);
        game.Step(Frame);

        Assert.Equal("Attack", a.CurrentStateName);
        Assert.Equal("Walk", b.CurrentStateName);
        Assert.False(b.GetBool("IsAttacking"));
    }

    [Fact]
    public void Pose_IsCalledWithTheClipTime_OnTheAnimatorsTransform()
    {
        var game = new Game();
        var go = new GameObject(game, "coin");
        var arm = new GameObject(game, "arm");
        // The pose looks the arm up by name under the animator's transform, so it has to be a
        // child before the clip plays.
        arm.transform.SetParent(go.transform, false);
        var clip = new AnimationClip("spin", 2f, loop: true, pose: (root, t) =>
            root.Find("arm")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * MathF.PI));
        var animator = go.AddComponent<Animator>();
        animator.Controller = OneClip(clip);
        animator.speed = 2f;

        // At speed 2, 0.25 s becomes 0.5 s of clip time, and the pose turns the arm by 0.5 x pi, a
        // quarter turn.
        animator.Advance(0.25f); // half a second of clip time

        Assert.Equal(0.5f, animator.CurrentStateTime, 4);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * MathF.PI);
        // The dot product of two unit quaternions nears 1 when they describe the same rotation, so
        // small rounding in the components does not matter.
        Assert.True(Quaternion.Dot(expected, arm.transform.LocalRotation) > 0.9999f);
    }

    /// <summary>Two twins playing walk, then a strike that sets a limb from the clip time; one culls, one does not.</summary>
    static (Game game, Animator culled, Animator shown, EventRelay relay) CullingTwins(bool headless)
    {
        var game = new Game { Headless = headless };
        var c = new AnimatorController("rig").AddBool("IsAttacking");
        // Clip time becomes the x position, with a different rate for each state, so the hand
        // shows both which state posed it and when. The constant y of 1 tells a written pose from
        // an untouched one.
        static void Limb(Transform root, float t, float rate) => root.GetChild(0).LocalPosition = new Vector3(t * rate, 1, 0);
        var walk = c.AddState("Walk", new AnimationClip("walk", 0.7f, loop: true, pose: (root, t) => Limb(root, t, 1)));
        var strike = c.AddState("Strike", new AnimationClip("strike", 1f, pose: (root, t) => Limb(root, t, -3)).AddEvent(0.5f, "Mid"));
        walk.AddTransition(strike).If("IsAttacking");
        Animator Rig(string name, AnimatorCullingMode mode)
        {
            var go = new GameObject(game, name);
            // The poses use child 0, so the hand must exist before the animator plays anything.
            new GameObject(game, "hand").transform.SetParent(go.transform, false);
            var a = go.AddComponent<Animator>();
            a.cullingMode = mode;
            a.Controller = c;
            return a;
        }
        var culled = Rig("culled", AnimatorCullingMode.CullUpdateTransforms);
        var relay = culled.GameObject.AddComponent<EventRelay>();
        var shown = Rig("shown", AnimatorCullingMode.AlwaysAnimate);
        // Both rigs reach the strike event, so the second one needs a receiver too, although its
        // log is not returned.
        shown.GameObject.AddComponent<EventRelay>();
        return (game, culled, shown, relay);
    }

    static Vector3 Hand(Animator a) => a.Transform.GetChild(0).LocalPosition;

    [Fact]
    public void CulledHeadless_RunsStatesAndEvents_WritesNoPose_AndWritePoseCatchesUp()
    {
        var (game, culled, shown, relay) = CullingTwins(headless: true);
        var before = Hand(culled);
        // Almost two passes of the 0.7 s walk, so the culled rig has looped before it changes
        // state.
        Run(game, 1.3f);
        culled.SetBool("IsAttacking", true);
        shown.SetBool("IsAttacking", true);
        Run(game, 0.6f);

        Assert.Equal(before, Hand(culled));
        Assert.Equal("Strike", culled.CurrentStateName);
        // Exact equality shows that culling skips only the pose and leaves the clock alone.
        Assert.Equal(shown.CurrentStateTime, culled.CurrentStateTime);
        // The strike has played about 0.6 s, which passes its event at 0.5 s once.
        Assert.Equal(new[] { "Mid" }, relay.calls);

        culled.WritePose();
        Assert.Equal(Hand(shown), Hand(culled));
        // Nothing owed twice: a second call changes nothing, and the next frame culls again.
        culled.Transform.GetChild(0).LocalPosition = Vector3.Zero;
        culled.WritePose();
        Assert.Equal(Vector3.Zero, Hand(culled));
        // A new frame makes a new pose due, which the next WritePose must apply even though the
        // last call had nothing to do.
        game.Step(Frame);
        culled.WritePose();
        Assert.Equal(Hand(shown), Hand(culled));
    }

    [Fact]
    public void CullingMode_ChangesNothing_InAGameThatIsDrawn()
    {
        var (game, culled, shown, _) = CullingTwins(headless: false);
        // Fifty frames cover 1 s, so the comparison includes the point where the 0.7 s walk starts
        // over.
        for (var i = 0; i < 50; i++)
        {
            game.Step(Frame);
            Assert.Equal(Hand(shown), Hand(culled));
        }
        // Two hands that were never posed would also be equal; this rules that out.
        Assert.NotEqual(new Vector3(0, 0, 0), Hand(culled));
    }

    [Fact]
    public void ACopyOfACulledRig_OwesItsOwnPose_NotTheOneOfWhatItWasCopiedFrom()
    {
        var game = new Game { Headless = true };
        var template = GameObject.CreateTemplate(game, "enemy");
        new GameObject(game, "hand").transform.SetParent(template.transform, false);
        var animator = template.AddComponent<Animator>();
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        // The offset of 5 tells a pose written at time 0 from a hand that was never posed.
        animator.Controller = OneClip(new AnimationClip("walk", 1f, loop: true, pose: (root, t) => root.GetChild(0).LocalPosition = new Vector3(t + 5, 0, 0)));
        var first = GameObject.Instantiate(template).GetComponent<Animator>()!;
        Run(game, 0.5f);
        // Copies the running object, not the template, so there is a clip time of about 0.5 s and
        // an unwritten pose that could wrongly be carried over.
        var copy = GameObject.Instantiate(first.GameObject).GetComponent<Animator>()!;

        Assert.Equal(AnimatorCullingMode.CullUpdateTransforms, copy.cullingMode);
        // Cleared first, so the 5 expected below can only come from this copy's own WritePose.
        copy.Transform.GetChild(0).LocalPosition = Vector3.Zero;
        copy.WritePose();
        // The copy starts its clip afresh: its pose is the one at time 0, not the original's half a second in.
        Assert.Equal(new Vector3(5, 0, 0), Hand(copy));
        // Copying must not settle the first rig's unwritten pose: it still gets 0.5 + 5 = 5.5.
        first.WritePose();
        Assert.Equal(5.5f, Hand(first).X, 3);
    }

    [Fact]
    public void Advance_AllocatesNothingOnceRunning()
    {
        var clip = new AnimationClip("cycle", 0.3f, loop: true).AddEvent(0f, "Start0").AddEvent(0.1f, "Mid");
        var c = new AnimatorController().AddBool("IsAttacking");
        var walk = c.AddState("Walk", clip);
        var attack = c.AddState("Attack", new AnimationClip("attack", 0.2f, loop: true).AddEvent(0.1f, "OnAttack"));
        walk.AddTransition(attack).If("IsAttacking");
        attack.AddTransition(walk).IfNot("IsAttacking");
        var (_, animator, relay) = Enemy(c);
        // Room for far more entries than the run logs, so the list's own growth is not counted.
        relay.calls = new List<string>(4096);
        // One second of walking warms up looping and event calls. The flag is still off, so the
        // first entry into Attack falls inside the measured stretch.
        for (var i = 0; i < 50; i++) animator.Advance(Frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            // Flips the flag every 40 calls, which is 0.8 s: attack for calls 0 to 39, walk for 40
            // to 79, and so on, giving several transitions and loops of both clips.
            animator.SetBool("IsAttacking", i / 40 % 2 == 0);
            animator.Advance(Frame);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the measured stretch did attack and fire events, so zero bytes does not come
        // from an idle animator.
        Assert.Contains("OnAttack", relay.calls);
    }

    [Fact]
    public void PooledCopiesWokenAtLoad_FirstShownMidPlay_AllocateNothing()
    {
        var game = new Game();
        var controller = MeleeController();
        var template = new GameObject(game, "enemy");
        template.AddComponent<EventRelay>().calls = new List<string>(64);
        template.AddComponent<Animator>().Controller = controller;
        // Hidden before it is copied, so the loop below decides when each copy wakes.
        template.SetActive(false);
        var copies = new List<GameObject>();
        for (var i = 0; i < 40; i++)
        {
            var copy = GameObject.Instantiate(template);
            copy.SetActive(true); // woken while the scene is built, then parked
            copy.SetActive(false);
            copies.Add(copy);
        }
        // The first step happens with the copies parked, so none of them has played a frame so
        // far.
        game.Step(Frame);
        // A first crowd shown and parked again grows the engine's own lists to a crowd's size.
        for (var i = 0; i < 20; i++) copies[i].SetActive(true);
        game.Step(Frame);
        for (var i = 0; i < 20; i++) copies[i].SetActive(false);
        game.Step(Frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // These twenty have been awake once but never stepped while shown, so their first played
        // frame falls inside the measurement.
        for (var i = 20; i < 40; i++) copies[i].SetActive(true);
        game.Step(Frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Confirms that the newly shown copies really play. It comes after the byte count is taken
        // because the query and its lambda allocate.
        Assert.All(copies.Skip(20), c => Assert.Equal("Walk", c.GetComponent<Animator>()!.CurrentStateName));
    }
}
