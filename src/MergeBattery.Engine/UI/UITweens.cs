/*
 * Each shortcut hands the tween system of the component's own game a getter and setter pair, so a
 * tween reads and writes the live property and belongs to that game, not to Game.Current.
 */
using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Engine.UI;

/// <summary>Tween shortcuts for UI parts; each tween targets its component and dies with it.</summary>
public static class UITweens
{
    public static Tweener<float> TweenFade(this Graphic g, float to, float duration)
        => g.Game.Tweens.To(() => g.Alpha, a => g.Alpha = a, to, duration).SetTarget(g);

    /// <summary>
    /// Leaves the graphics' own alpha alone: the group's value reaches those beneath it when
    /// UIWorld.Build passes group state down the tree.
    /// </summary>
    public static Tweener<float> TweenFade(this CanvasGroup g, float to, float duration)
        => g.Game.Tweens.To(() => g.alpha, a => g.alpha = a, to, duration).SetTarget(g);

    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration)
        => g.Game.Tweens.To(() => g.color, c => g.color = c, to, duration).SetTarget(g);

    public static Tweener<float> TweenFillAmount(this Image image, float to, float duration)
        => image.Game.Tweens.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).SetTarget(image);

    /// <summary>
    /// Writes both axes on each update, so it overwrites a TweenAnchorPosX or TweenAnchorPosY
    /// running on the same rectangle.
    /// </summary>
    public static Tweener<Vector2> TweenAnchorPos(this UIRect r, Vector2 to, float duration)
        => r.Game.Tweens.To(() => r.anchoredPosition, v => r.anchoredPosition = v, to, duration).SetTarget(r);

    /// <summary>
    /// Rereads the position on each write and replaces Y alone, so X can move meanwhile: from (30,
    /// 10), a tween to 50 ends at (30, 50).
    /// </summary>
    public static Tweener<float> TweenAnchorPosY(this UIRect r, float to, float duration)
        => r.Game.Tweens.To(() => r.anchoredPosition.Y, v => r.anchoredPosition = r.anchoredPosition with { Y = v }, to, duration).SetTarget(r);

    public static Tweener<float> TweenAnchorPosX(this UIRect r, float to, float duration)
        => r.Game.Tweens.To(() => r.anchoredPosition.X, v => r.anchoredPosition = r.anchoredPosition with { X = v }, to, duration).SetTarget(r);
}
