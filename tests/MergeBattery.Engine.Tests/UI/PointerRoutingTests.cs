/*
 * Checks which control receives a press, a release or a click when graphics overlap, are nested,
 * disabled, scaled or destroyed. Tests place controls around the canvas centre, send input through
 * the fixture's Down, Move, Up and Tap, and read click counters or the event system's
 * LastPressTakenByUI. Two of them stage the pointer or step the game directly, because they depend
 * on what happens in a particular frame. Several tests change the tree between taps and rely on
 * the next tap seeing the new state.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Engine.Tests.UI;

public class PointerRoutingTests
{
    static readonly Vector2 Centre = UIFixture.Screen(0, 0);

    /// <summary>
    /// Returns the counter as a one-element array because the listener and the caller must share
    /// it; a plain int in the tuple would be a copy that stays at 0. Without a position the button
    /// sits at the canvas centre, so two of them overlap completely.
    /// </summary>
    static (Button button, int[] clicks) MakeButton(UIFixture f, Component parent, string name = "button")
    {
        var b = UIFactory.CreateButton(name, parent, new Vector2(300, 120), null, Color.white, "Go");
        var clicks = new int[1];
        b.onClick.AddListener(() => clicks[0]++);
        return (b, clicks);
    }

    [Fact]
    public void Tap_ClicksTheTopmostButton_NotTheOneBelow()
    {
        var f = new UIFixture();
        var (below, belowClicks) = MakeButton(f, f.canvas, "below");
        var (above, aboveClicks) = MakeButton(f, f.canvas, "above");
        // Both buttons cover the same area under one parent, so creation order alone decides: the
        // later sibling is on top.
        f.Tap(Centre);
        Assert.Equal(1, aboveClicks[0]);
        Assert.Equal(0, belowClicks[0]);
        Assert.True(f.events.LastPressTakenByUI);
        _ = below;
        _ = above;
    }

    [Fact]
    public void NonRaycastTargetOnTop_LetsTheTapThrough_ButARaycastTargetBlocksIt()
    {
        var f = new UIFixture();
        var (_, clicks) = MakeButton(f, f.canvas);
        var cover = UIFactory.CreateImage("cover", f.canvas, new Vector2(1000, 1000), null, new Color(0, 0, 0, 0.5f));
        // The cover is still drawn over the button; only its part in hit testing is switched off.
        cover.raycastTarget = false;
        f.Tap(Centre);
        Assert.Equal(1, clicks[0]);

        cover.raycastTarget = true;
        f.Tap(Centre);
        // The count stays at 1 because the second tap ended at the cover, which has no click
        // handler of its own.
        Assert.Equal(1, clicks[0]);
        Assert.True(f.events.LastPressTakenByUI, "the cover took the press");
    }

    [Fact]
    public void GroupThatBlocksNoRaycasts_IsTappedThrough()
    {
        var f = new UIFixture();
        var (_, clicks) = MakeButton(f, f.canvas);
        var panel = UIFactory.CreateStretched("panel", f.canvas);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var (_, panelClicks) = MakeButton(f, panel, "panelButton");
        // The flag takes everything under the panel out of hit testing, so the panel's own button
        // misses the tap as well.
        group.blocksRaycasts = false;
        f.Tap(Centre);
        Assert.Equal(1, clicks[0]);
        Assert.Equal(0, panelClicks[0]);

        group.blocksRaycasts = true;
        f.Tap(Centre);
        Assert.Equal(1, clicks[0]);
        Assert.Equal(1, panelClicks[0]);
    }

    /// <summary>
    /// The ways to make a button unresponsive: on the button itself, through a group on its parent,
    /// through a group further up, or by disabling the component.
    /// </summary>
    public enum Disabling { NotInteractable, GroupNotInteractable, ComponentDisabled, ParentGroupNotInteractable }

    [Theory]
    [InlineData(Disabling.NotInteractable)]
    [InlineData(Disabling.GroupNotInteractable)]
    [InlineData(Disabling.ParentGroupNotInteractable)]
    [InlineData(Disabling.ComponentDisabled)]
    public void DisabledButton_DoesNotClick_AndDimsItsFace(Disabling how)
    {
        var f = new UIFixture();
        var holder = UIFactory.CreateStretched("holder", f.canvas);
        var wrap = UIFactory.CreateStretched("wrap", holder);
        var (b, clicks) = MakeButton(f, wrap);
        switch (how)
        {
            case Disabling.NotInteractable: b.interactable = false; break;
            case Disabling.GroupNotInteractable: wrap.GameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Disabling.ParentGroupNotInteractable:
                holder.GameObject.AddComponent<CanvasGroup>().interactable = false;
                // The inner group keeps its default settings, which shows that a permissive group
                // nearer the button does not give back input an outer group has taken away.
                wrap.GameObject.AddComponent<CanvasGroup>();
                break;
            case Disabling.ComponentDisabled: b.Enabled = false; break;
        }
        f.Tap(Centre);
        Assert.Equal(0, clicks[0]);
        Assert.True(f.events.LastPressTakenByUI, "a disabled button still takes the tap from what lies below");
        // The tint is compared only in the cases where the button component stays enabled.
        if (how != Disabling.ComponentDisabled)
        {
            // The tint is compared exactly, so these frames give the colour change time to finish
            // first.
            for (var i = 0; i < 30; i++) f.game.Step(UIFixture.Dt);
            Assert.Equal(b.colors.DisabledColor, b.targetGraphic!.StateTint);
        }
    }

    [Fact]
    public void PointerDown_ReachesHandlersEvenWhenTheButtonDoesNotRespond()
    {
        // A dimmed summon button still hears the press, so it can say why nothing happens.
        var f = new UIFixture();
        var (b, clicks) = MakeButton(f, f.canvas);
        // The extra handler sits on the same object as the button, so both are candidates for one
        // press.
        var feedback = b.GameObject.AddComponent<DownOnly>();
        b.interactable = false;
        f.Tap(Centre);
        Assert.Equal(1, feedback.downs);
        Assert.Equal(0, clicks[0]);
    }

    [Fact]
    public void Click_RequiresTheReleaseOverTheSameControl()
    {
        var f = new UIFixture();
        var (a, aClicks) = MakeButton(f, f.canvas, "a");
        var (b, bClicks) = MakeButton(f, f.canvas, "b");
        // The buttons are 120 tall, so a covers y from 240 to 360 and b from -360 to -240, with no
        // overlap.
        a.RectTransform.anchoredPosition = new Vector2(0, 300);
        b.RectTransform.anchoredPosition = new Vector2(0, -300);

        f.Down(UIFixture.Screen(0, 300));
        Assert.True(a.IsPressed);
        f.Move(UIFixture.Screen(0, -300));
        Assert.False(a.IsPressed, "dragged off, the button no longer looks pressed");
        f.Up(UIFixture.Screen(0, -300));
        Assert.Equal((0, 0), (aClicks[0], bClicks[0]));

        // Leaving the button and coming back still counts as a click: (10, 310) lies inside a, and
        // only the place of release matters, not the path.
        f.Down(UIFixture.Screen(0, 300));
        f.Move(UIFixture.Screen(500, 500));
        f.Up(UIFixture.Screen(10, 310));
        Assert.Equal((1, 0), (aClicks[0], bClicks[0]));

        // This press starts on empty space, so the release over a has no pressed control to match
        // and the UI has not taken the press.
        f.Down(UIFixture.Screen(500, 800));
        f.Up(UIFixture.Screen(0, 300));
        Assert.Equal((1, 0), (aClicks[0], bClicks[0]));
        Assert.False(f.events.LastPressTakenByUI);
    }

    [Fact]
    public void PressOnAChild_GoesToTheFirstHandlerUpTheChain_AndEveryHandlerOnIt()
    {
        var f = new UIFixture();
        var card = UIFactory.CreateImage("card", f.canvas, new Vector2(400, 600), null, Color.white);
        var first = card.GameObject.AddComponent<EventCounter>();
        var second = card.GameObject.AddComponent<EventCounter>();
        var grand = UIFactory.CreateStretched("frame", card);
        var icon = UIFactory.CreateImage("icon", grand, new Vector2(100, 100), null, Color.white);
        // The canvas has a handler too, but the search from the icon passes the handlerless frame
        // and stops at the card, so this one hears nothing.
        var outer = f.canvas.GameObject.AddComponent<EventCounter>();

        f.Tap(Centre);
        Assert.Equal((1, 1, 1), (first.downs, first.ups, first.clicks));
        Assert.Equal((1, 1, 1), (second.downs, second.ups, second.clicks));
        Assert.Equal(0, outer.downs);
        _ = icon;

        // A disabled handler is skipped without stopping its enabled neighbour on the same object.
        second.Enabled = false;
        f.Tap(Centre);
        Assert.Equal(2, first.clicks);
        Assert.Equal(1, second.clicks);
    }

    [Fact]
    public void HigherSortingOrder_TakesTheTap_AndInactiveObjectsCatchNothing()
    {
        var f = new UIFixture();
        var overlay = UIFactory.CreateCanvas(f.game, "overlay", 10);
        var (top, topClicks) = MakeButton(f, overlay, "top");
        // Made later but on the lower canvas: still underneath.
        var (low, lowClicks) = MakeButton(f, f.canvas, "low");
        f.Tap(Centre);
        Assert.Equal((1, 0), (topClicks[0], lowClicks[0]));

        top.GameObject.SetActive(false);
        f.Tap(Centre);
        Assert.Equal((1, 1), (topClicks[0], lowClicks[0]));

        // Moving the overlay below the other canvas reverses the outcome, so sorting order is read
        // anew and not fixed at creation.
        overlay.sortingOrder = -1;
        top.GameObject.SetActive(true);
        f.Tap(Centre);
        Assert.Equal((1, 2), (topClicks[0], lowClicks[0]));
        _ = low;
    }

    [Fact]
    public void ScaledButton_IsHitWhereItIsDrawn()
    {
        var f = new UIFixture();
        var (b, clicks) = MakeButton(f, f.canvas);
        // At half scale the 300-wide button reaches only 75 units from its centre. The tap at 120
        // would hit the unscaled shape but misses, while the one at 70 hits.
        b.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        f.Tap(UIFixture.Screen(120, 0));
        Assert.Equal(0, clicks[0]);
        f.Tap(UIFixture.Screen(70, 0));
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_StillClicks_ThePressInOneFrameAndTheReleaseInTheNext()
    {
        var f = new UIFixture();
        var (_, clicks) = MakeButton(f, f.canvas);
        // Both edges are staged before a single step, as with a tap shorter than a frame. The
        // release is held back one frame, so code reading the pointer sees press and release
        // separately.
        f.game.Pointer.Stage(Centre, false, pressed: true, released: true);
        f.game.Step(UIFixture.Dt);
        Assert.True(f.game.Pointer.PressedThisFrame && !f.game.Pointer.ReleasedThisFrame);
        Assert.Equal(0, clicks[0]);
        f.game.Step(UIFixture.Dt);
        Assert.True(f.game.Pointer.ReleasedThisFrame && !f.game.Pointer.PressedThisFrame);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void IsPointerOverUI_ReportsWhatLiesUnderThePointerNow()
    {
        var f = new UIFixture();
        MakeButton(f, f.canvas);
        f.Move(Centre);
        Assert.True(f.events.IsPointerOverUI());
        f.Move(UIFixture.Screen(400, 800));
        Assert.False(f.events.IsPointerOverUI());
    }

    [Fact]
    public void DestroyedButton_BetweenPressAndRelease_DoesNotClick()
    {
        var f = new UIFixture();
        var (b, clicks) = MakeButton(f, f.canvas);
        f.Down(Centre);
        GameObject.Destroy(b.GameObject);
        // This step runs between the destruction and the release, so the release arrives when the
        // pressed button is already gone.
        f.game.Step(UIFixture.Dt);
        f.Up(Centre);
        Assert.Equal(0, clicks[0]);
    }
}
