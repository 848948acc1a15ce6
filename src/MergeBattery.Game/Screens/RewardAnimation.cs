using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;

/// <summary>Reward animations and the short popup texts that rise and fade over a point of the screen.</summary>
public class RewardAnimation : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<RewardAnimation> Instance = new();
    }

    static Statics S => Game.Current.ClassWide<Statics>();

    public static RewardAnimation? Instance => S.Instance.Value;

    public Canvas? mainCanvas;
    public GameObject? popupTextPrefab;
    public Vector2 popupOffset = new(0, 60);
    public float popupDuration = 1.2f;
    public float popupFadeTime = 0.4f;
    public UIRect? spawnParent;
    public readonly Queue<GameObject> popupPool = new();

    protected override void Awake() => S.Instance.Claim(this);

    /// <summary>Shows <paramref name="message"/> rising over <paramref name="worldTransform"/> (screen centre without one).</summary>
    public void ShowPopupText(string message, Transform? worldTransform, Color? color)
    {
        var popup = GetPooledPopup();
        if (popup == null) return;
        popup.SetActive(true);
        var text = popup.GetComponentInChildren<Text>();
        var rect = popup.GetComponent<UIRect>();
        if (text == null || rect == null) return;
        text.text = message;
        text.color = color is { } c ? c.WithAlpha(1f) : Color.white;

        var canvasRect = mainCanvas != null ? mainCanvas.rectTransform : null;
        var screen = ScreenPointOf(worldTransform);
        var local = Vector2.Zero;
        if (canvasRect != null) canvasRect.ScreenToLocal(screen, out local);
        var q = ClampToCanvas(rect, local + popupOffset);
        rect.anchoredPosition = q;
        var seq = game.Tweens.Sequence();
        seq.Append(rect.TweenAnchorPos(q + new Vector2(0, 60), popupDuration).SetEase(Ease.OutCubic));
        seq.Insert(popupDuration - popupFadeTime, text.TweenFade(0f, popupFadeTime));
        seq.OnComplete(() =>
        {
            popup.SetActive(false);
            popupPool.Enqueue(popup);
        });
        seq.SetLink(popup);
    }

    Vector2 ScreenPointOf(Transform? worldTransform)
    {
        if (worldTransform != null)
        {
            // A UI element already lives in screen space; a scene object is projected.
            var ui = worldTransform.gameObject.GetComponent<UIRect>();
            if (ui != null) return ui.screenPosition;
            var cam = mainCanvas != null ? mainCanvas.camera : game.MainCamera;
            if (cam != null && UIUtility.WorldToScreenPoint(cam, worldTransform.position, out var s)) return s;
        }
        return game.ScreenSize * 0.5f;
    }

    Vector2 ClampToCanvas(UIRect popupRect, Vector2 p)
    {
        if (mainCanvas == null) return p;
        var w = popupRect.size.X;
        var h = popupRect.size.Y;
        var size = mainCanvas.rectTransform.size;
        return new Vector2(Clamp(p.X, w / 2 - size.X / 2, size.X / 2 - w / 2), Clamp(p.Y, h / 2 - size.Y / 2, size.Y / 2 - h / 2));
    }

    static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    GameObject? GetPooledPopup()
    {
        if (popupPool.Count > 0) return popupPool.Dequeue();
        if (popupTextPrefab == null || spawnParent == null) return null;
        var p = Instantiate(popupTextPrefab, spawnParent.transform);
        p.SetActive(false);
        return p;
    }
}
