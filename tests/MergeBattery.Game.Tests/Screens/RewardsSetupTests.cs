/*
 * Checks how the reward animation is wired, once in the full game scene and once on the coin icons
 * it borrows from the pool. The first test compares references, curve keys and sibling order on a
 * MatchFixture and plays no animation. The second steps a smaller RewardScene frame by frame,
 * because the spin shows only as time passes.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>The reward animation as the game scene builds it.</summary>
public class RewardsSetupTests
{
    [Fact]
    public void InTheGameScene_CoinsFlyFromTheCanvasToTheOverlaysCounter_OverEverythingButTheFlyingCoins_AndItsPopupsGoOverTheHud()
    {
        var f = new MatchFixture();
        var rewards = f.scene.Rewards;
        var overlay = f.parts.Home!.Overlay;
        f.game.Run(() => Assert.Same(UIManager.Instance!.uiCamera, rewards.UICam));
        Assert.Same(overlay.Pool, rewards._currencyPoolManager);
        Assert.Same(overlay.CoinIcon.RectTransform, rewards.CoinRectTransform);
        Assert.Same(f.parts.MainCanvas, rewards.mainCanvas);
        // Moves the coin's position from the canvas corner to its centre, the frame CoinEndPos
        // uses: on this 1080 by 1920 canvas a coin at (540, 960) becomes (0, 0).
        var coin = overlay.CoinIcon.RectTransform.Position - new Vector2(540, 960);
        Assert.True(Vector2.Distance(coin, new Vector2(rewards.CoinEndPos.X, rewards.CoinEndPos.Y)) < 0.05f, $"{rewards.CoinEndPos} against {coin}");

        // The curve timing moves key 2 of the offsets and key 1 of the ease: each is the curve's last.
        Assert.Equal(3, rewards.X_Axis!.Length);
        Assert.Equal(3, rewards.Y_Axis!.Length);
        Assert.Equal(2, rewards.Ease!.Length);
        // Each offset curve is read at its own last key's time, so it must end on 0 whatever its
        // timing; a rest there would leave the coin beside the counter.
        Assert.All(new[] { rewards.X_Axis, rewards.Y_Axis }, c => Assert.Equal(0f, c.Evaluate(c[2].time)));
        Assert.Equal(1f, rewards.Ease.Evaluate(rewards.Ease[1].time));
        Assert.True(rewards.Singlereward_Count > 0 && rewards.Multi_Singlereward_Count > 0);
        Assert.NotNull(rewards.Singlereward_Partical);
        Assert.NotNull(rewards.Singlereward_Partical_Prefab);
        Assert.NotNull(rewards.popupTextPrefab);

        // Its own layer (where the trails fly) fills the canvas and sits just under the coins; the popups
        // go right over the HUD.
        var canvas = f.parts.MainCanvas!.Transform;
        var own = rewards.GetComponent<UIRect>()!;
        Assert.Same(canvas, rewards.Transform.Parent);
        Assert.Equal(new Rect(-540, -960, 1080, 1920), own.Rect);
        var coins = overlay.Pool.parentTransform!.GameObject.GetComponent<UIRect>()!;
        // Later siblings draw over earlier ones. With 10 children the coins must be at index 9 and
        // the reward layer at 8.
        Assert.Equal(canvas.ChildCount - 1, coins.GetSiblingIndex());
        Assert.Equal(canvas.ChildCount - 2, own.GetSiblingIndex());
        var hud = f.scene.Hud.gamePlayScreenMainObj!.GetComponent<UIRect>()!;
        Assert.Equal(hud.GetSiblingIndex() + 1, rewards.spawnParent!.GetSiblingIndex());
        Assert.True(own.GetSiblingIndex() > overlay.Screen.GetComponent<UIRect>()!.GetSiblingIndex(), "over the coin overlay");
    }

    [Fact]
    public void ThePoolsIcons_CarryASpinThatIsOffUntilSwitchedOn_AndTurnsThemAboutTheirFace()
    {
        var r = new RewardScene(withAudio: false);
        var icon = r.s.refs.Overlay.Pool.GetCurrency()!;
        var spin = icon.GetComponent<ClipPlayer>()!;
        Assert.False(spin.Enabled);
        // The icon is made active first, so the unturned rotation below comes from the disabled
        // spin and not from an inactive object.
        icon.SetActive(true);
        r.Frame();
        Assert.Equal(Quaternion.Identity, icon.transform.LocalRotation);
        spin.Enabled = true;
        r.StepFor(0.2f);
        var turn = icon.transform.LocalRotation;
        // For a turn about z, the quaternion's Z is the sine of half the angle, so 0.3 asks for
        // about 35 degrees at least. X and Y near 0 rule out any tilt.
        Assert.True(MathF.Abs(turn.Z) > 0.3f && MathF.Abs(turn.X) < 1e-5f && MathF.Abs(turn.Y) < 1e-5f, $"turned about z: {turn}");
    }
}
