/*
 * Checks how nested canvas groups combine into the alpha and input state of the graphics below
 * them. Each test builds a small tree on a fresh fixture, sets its groups, calls World.Build and
 * then reads the results from DrawState and DrawList, so tree changes have to come before the
 * build. The nested case also compares the built state with GroupState.Of, which works the same
 * answer out from the object itself.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Engine.Tests.UI;

public class CanvasGroupTests
{
    // Outer group, inner group (whether it ignores its parents), and the expected combined state.
    [Theory]
    [InlineData(0.5f, true, true, 0.5f, true, true, false, 0.25f, true, true)]
    [InlineData(0.5f, false, true, 1f, true, true, false, 0.5f, false, true)]
    [InlineData(1f, true, false, 0.8f, true, true, false, 0.8f, true, false)]
    [InlineData(1f, true, true, 0.8f, false, false, false, 0.8f, false, false)]
    [InlineData(0.5f, false, false, 0.8f, true, true, true, 0.8f, true, true)]
    public void NestedGroups_MultiplyAlpha_AndAnyGroupCanTakeAwayInput(
        float outerAlpha, bool outerInteractable, bool outerBlocks,
        float innerAlpha, bool innerInteractable, bool innerBlocks, bool innerIgnoresParents,
        float alpha, bool interactable, bool blocks)
    {
        var f = new UIFixture();
        var outer = UIFactory.CreateRect("outer", f.canvas, new Vector2(500, 500));
        var og = outer.GameObject.AddComponent<CanvasGroup>();
        og.alpha = outerAlpha;
        og.interactable = outerInteractable;
        og.blocksRaycasts = outerBlocks;
        var inner = UIFactory.CreateRect("inner", outer, new Vector2(400, 400));
        var ig = inner.GameObject.AddComponent<CanvasGroup>();
        ig.alpha = innerAlpha;
        ig.interactable = innerInteractable;
        ig.blocksRaycasts = innerBlocks;
        ig.ignoreParentGroups = innerIgnoresParents;
        // The image has a half-transparent colour of its own, so group alpha and final draw alpha
        // are different numbers and cannot be mistaken for each other.
        var img = UIFactory.CreateImage("img", inner, new Vector2(100, 100), null, new Color(1, 1, 1, 0.5f));

        f.World.Build();
        Assert.Equal(alpha, img.DrawState.groupAlpha, 4);
        // The graphic's own alpha comes on top of the groups: in the first row 0.5 * 0.5 gives
        // 0.25, and the image's 0.5 makes it 0.125.
        Assert.Equal(alpha * 0.5f, img.DrawColor.A, 4);
        Assert.Equal(interactable, img.DrawState.groupInteractable);
        Assert.Equal(blocks, img.DrawState.blocksRaycasts);
        // The on-demand walk that controls use agrees with the layout pass.
        var walked = GroupState.Of(img.GameObject);
        Assert.Equal(alpha, walked.Alpha, 4);
        Assert.Equal((interactable, blocks), (walked.Interactable, walked.BlocksRaycasts));
    }

    [Fact]
    public void DisabledGroup_HasNoEffect_AndInactiveObjectsAreNotDrawn()
    {
        var f = new UIFixture();
        var panel = UIFactory.CreateRect("panel", f.canvas, new Vector2(500, 500));
        var g = panel.GameObject.AddComponent<CanvasGroup>();
        g.alpha = 0.1f;
        // The group keeps its 0.1 alpha while disabled, so a build that still counted it would
        // show up in groupAlpha.
        g.Enabled = false;
        var img = UIFactory.CreateImage("img", panel, new Vector2(100, 100), null, Color.white);
        var hidden = UIFactory.CreateImage("hidden", panel, new Vector2(100, 100), null, Color.white);
        hidden.GameObject.SetActive(false);
        var off = UIFactory.CreateImage("off", panel, new Vector2(100, 100), null, Color.white);
        off.Enabled = false;

        f.World.Build();
        Assert.Equal(1f, img.DrawState.groupAlpha);
        // Both ways of hiding are covered, an inactive object and a disabled component; either one
        // keeps its graphic out of the list.
        Assert.Equal(new Graphic[] { img }, f.World.DrawList);
    }

    [Fact]
    public void GroupAboveACanvas_AppliesToIt()
    {
        var f = new UIFixture();
        // The holder is a plain object outside any canvas, so the group's effect has to cross the
        // canvas boundary.
        var holder = new GameObject(f.game, "holder");
        holder.AddComponent<CanvasGroup>().alpha = 0.5f;
        var c = UIFactory.CreateCanvas(f.game, "overlay", 5);
        c.Transform.SetParent(holder.transform, false);
        var img = UIFactory.CreateImage("img", c, new Vector2(10, 10), null, Color.white);
        f.World.Build();
        Assert.Equal(0.5f, img.DrawState.groupAlpha);
        Assert.Equal(5, img.DrawState.sortingOrder);
    }
}
