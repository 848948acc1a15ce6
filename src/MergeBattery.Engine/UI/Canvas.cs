using System.Numerics;

namespace MergeBattery.Engine.UI;

/// <summary>
/// Root of a UI tree, drawn over the 3D view. The canvas covers the whole 1080 x 1920 reference
/// screen (the host letterboxes it into the window), so canvas pixels are screen pixels with y
/// flipped. Canvases draw in ascending <see cref="sortingOrder"/> (equal orders: creation order),
/// and a higher one takes taps first. A canvas placed inside another canvas's tree is not drawn
/// as part of it but on its own, in its own order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    /// <summary>The camera that conversions between world and canvas use (the main camera when unset).</summary>
    public Camera? worldCamera;

    internal int _registrationIndex;

    internal static Vector2 ReferenceSize => Game.ReferenceSize;

    /// <summary>The canvas's rectangle component (made when missing).</summary>
    public UIRect RectTransform
    {
        get
        {
            var r = GetComponent<UIRect>();
            if (r == null)
            {
                r = GameObject.AddComponent<UIRect>();
                r._canvas = this;
            }
            return r;
        }
    }

    /// <summary>The camera used for world conversions: <see cref="worldCamera"/>, else the game's main camera.</summary>
    public Camera? Camera => worldCamera != null ? worldCamera : Game.MainCamera;

    internal override void OnAttachedToScene()
    {
        var r = GetComponent<UIRect>();
        if (r != null) r._canvas = this;
        UIWorld.Of(Game).Register(this);
    }

    internal override void OnDetachedFromScene() => UIWorld.Of(Game).Unregister(this);

    protected override void Awake() => _ = RectTransform;
}

/// <summary>
/// Opacity and input switches for an object and everything under it. Nested groups combine:
/// alphas multiply, and a child group can only take away interactivity or raycast blocking,
/// unless it ignores its parents' groups. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    /// <summary>When false, buttons, sliders and toggles below do not respond (they still catch taps).</summary>
    public bool interactable = true;
    /// <summary>When false, nothing below catches taps: they fall through to what lies underneath.</summary>
    public bool blocksRaycasts = true;
    internal bool ignoreParentGroups;
}

/// <summary>Combined state of the canvas groups above an object.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    internal static readonly GroupState Open = new(1f, true, true);

    internal GroupState With(CanvasGroup g) => g.ignoreParentGroups
        ? new GroupState(g.alpha, g.interactable, g.blocksRaycasts)
        : new GroupState(Alpha * g.alpha, Interactable && g.interactable, BlocksRaycasts && g.blocksRaycasts);

    /// <summary>The combined state of every enabled group on <paramref name="go"/> and its ancestors.</summary>
    public static GroupState Of(GameObject go)
    {
        // Walk up collecting, nearest first; a group that ignores its parents ends the walk.
        var a = 1f;
        var interactable = true;
        var blocks = true;
        for (var t = go.transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject._components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                a *= g.alpha;
                interactable &= g.interactable;
                blocks &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return new GroupState(a, interactable, blocks);
    }
}
