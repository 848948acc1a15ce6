using System.Numerics;
using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;
using TweenEase = MergeBattery.Engine.Tweens.Ease;

/// <summary>
/// The rewards' effects: icons that fly from a point of the screen to their counter, the label that
/// counts a reward up, and the short popup texts that rise and fade over a point of the screen.
/// Icon positions are local positions in a frame centred on the main canvas, y up; this object and
/// the coin pool's layer both fill the canvas, so their local frames are that frame.
/// </summary>
public class RewardAnimation : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<RewardAnimation> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static RewardAnimation? Instance => S.Instance.Value;

    public UIRect? MainCanvas;
    internal Canvas? mainCanvas;
    internal Currency_PoolManager? _currencyPoolManager;
    /// <summary>Sideways offset of a curved flight, in hundreds of canvas units, by flight progress.</summary>
    internal AnimationCurve? X_Axis;
    /// <summary>Vertical offset of a curved flight, in hundreds of canvas units, by flight progress.</summary>
    internal AnimationCurve? Y_Axis;
    /// <summary>Fraction of the straight way covered, by flight progress.</summary>
    internal AnimationCurve? Ease;
    internal Camera? UICam;
    /// <summary>The counter's coin: where coins land and burst.</summary>
    internal UIRect? CoinRectTransform;
    /// <summary>The burst on the counter when an icon lands.</summary>
    internal GameObject? Singlereward_Partical;
    /// <summary>The trail behind each flying icon.</summary>
    internal GameObject? Singlereward_Partical_Prefab;
    internal float Singlereward_Scale = 1f;
    internal int Singlereward_Count;
    internal int Multi_Singlereward_Count;
    internal Vector3 CoinEndPos;
    internal Vector3 UndoEndPos;
    internal Vector2 canvasSize;
    internal Vector3 MoverEndPos;
    internal Vector3 ShuffleEndPos;
    internal Vector3 viewportPosition;
    internal Vector2 positionOnCanvas;
    internal GameObject? popupTextPrefab;
    internal Vector2 popupOffset = new(0, 60);
    internal float popupDuration = 1.2f;
    internal float popupFadeTime = 0.4f;
    internal UIRect? spawnParent;
    internal readonly Queue<GameObject> popupPool = new();
    /// <summary>Resumes on the next frame: one step of the label count per frame.</summary>
    readonly Wait wait = Wait.Seconds(0f);
    internal string testString = "";

    /// <summary>
    /// Canvases are screen overlays here, so a UI object has no world position of its own: it stands
    /// where the UI camera sees it on a plane this far in front.
    /// </summary>
    const float CanvasPlaneDistance = 100f;

    const float CurveTimingRotate = 1.5f;
    const float CurveTimingPlain = 1f;
    const float MultiFlightLimit = 1.3f;
    const float HoverTime = 0.7f;
    const float SingleSpacing = 0.1f;
    const float MultiSpacing = 0.14f;
    const float ScatterSpacing = 0.02f;
    const float CallbackDelay = 1.5f;
    const float ArrivalStep = 0.02f;
    const float AppearSpacing = 0.11f;
    const float BurstLife = 1f;
    const float PopupRise = 60f;
    /// <summary>
    /// Progress counts as at its limit this close to it: sums of frame times drift by rounding, and a
    /// limit of 1 at 0.01 s frames would otherwise take a 51st frame. The engine's waits do the same.
    /// </summary>
    const float ProgressSlack = 1e-4f;

    protected override void Awake() => S.Instance.Claim(this);

    protected override void Start()
    {
        if (CoinRectTransform != null) CoinEndPos = Flat(WorldToCanvasPosition(WorldPositionOf(CoinRectTransform.Transform)));
        if (MainCanvas != null) mainCanvas = MainCanvas.GetComponent<Canvas>();
    }

    // ---- entry points ----

    public void Active_Singlecoin_Animation() => Begin(Collect_Single_Reward(RewardAnimationType.Coin, Transform, Singlereward_Count, false));

    public void Active_Multi_SingleCoin_Animation() => Begin(Collect_Single_Reward(RewardAnimationType.Coin, Transform, Multi_Singlereward_Count, false));

    public void Active_Singlecoin_Animation_Rotate() => Begin(Collect_Single_Reward(RewardAnimationType.Coin, Transform, Singlereward_Count, true));

    public void Active_Multi_SingleCoin_Animation_Rotate() => Begin(Collect_Single_Reward(RewardAnimationType.Coin, Transform, Multi_Singlereward_Count, true));

    public void Active_Multi_RandomCoin_Animation() => Begin(Collect_Multi_Reward(RewardAnimationType.Coin, Transform, Multi_Singlereward_Count, true));

    /// <summary>
    /// The end screens' payout: <paramref name="count"/> coins appear around <paramref name="parent"/>,
    /// fly one by one to the coin counter with a sound each, and <paramref name="callback"/> runs once
    /// they have landed.
    /// </summary>
    public void Acitve_Multi_RandomCoin_State_Animation(Transform? parent, int count, Action? callback = null)
        => Begin(Collect_Multi_State_Reward(RewardAnimationType.Coin, parent, count, true, callback));

    public void Acitve_All_RandomCoin_Animation(Transform? parent, int count, Action? callback = null)
        => Begin(Collect_All_Rewards(RewardAnimationType.Coin, parent, count, false, callback));

    public void Acitve_All_RandomCoin_Rotation_Animation() => Begin(Collect_All_Rewards(RewardAnimationType.Coin, Transform, Multi_Singlereward_Count, true, null));

    /// <summary>Counts <paramref name="text"/> up from "+1" to "+<paramref name="count"/>", one value per frame.</summary>
    internal void StartRewardTextAnimation(int count, Text? text)
    {
        if (text == null) return;
        Begin(RewardTextAnimation(count, text));
    }

    internal void TestFunc() => ShowPopupText(testString, null, null);

    void Begin(IEnumerator<Wait> routine)
    {
        // An inactive component cannot run routines; nothing would stop one started now.
        if (!IsActiveAndEnabled) return;
        StartRoutine(routine);
    }

    // ---- the four patterns ----

    /// <summary>Icons pile up at the start, hover, then fly along the curves, the last one made first.</summary>
    internal IEnumerator<Wait> Collect_Single_Reward(RewardAnimationType rewardAnimationType, Transform? startTransform, int count, bool rotate)
    {
        var p = StartPoint(startTransform);
        var icons = new List<GameObject>(Math.Max(0, count));
        SetCurveTiming(rotate ? CurveTimingRotate : CurveTimingPlain);
        for (var i = 0; i < count; i++)
        {
            var icon = TakeIcon();
            if (icon == null) continue;
            SetLocal(icon, p);
            icon.SetActive(true);
            icon.transform.TweenShakeScale(0.25f, new Vector3(0.2f), 5, 10f, true).SetDelay(0.05f);
            icons.Add(icon);
            SetSpin(icon, rotate);
        }
        yield return Wait.Seconds(HoverTime);
        var limit = rotate ? CurveTimingRotate : CurveTimingPlain;
        var n = icons.Count;
        for (var i = 0; i < n; i++)
        {
            var trail = MakeTrail(p);
            StartRoutine(Single_Reward_Moment(icons[n - 1 - i], trail, limit, rewardAnimationType));
            yield return Wait.Seconds(SingleSpacing);
        }
    }

    /// <summary>Icons pop in scattered around the start and fly along the curves, the first one made first.</summary>
    internal IEnumerator<Wait> Collect_Multi_Reward(RewardAnimationType rewardAnimationType, Transform? startTransform, int count, bool rotate)
    {
        var p = StartPoint(startTransform);
        var icons = new List<GameObject>(Math.Max(0, count));
        // Without rotate the curves keep whatever timing the last run gave them.
        if (rotate) SetCurveTiming(CurveTimingRotate);
        for (var i = 0; i < count; i++) Appear(icons, i, p, rotate);
        for (var i = 0; i < icons.Count; i++)
        {
            yield return Wait.Seconds(MultiSpacing);
            var trail = MakeTrail(p);
            StartRoutine(Multi_Random_Reward_Moment(icons[i], trail, MultiFlightLimit, rewardAnimationType));
        }
    }

    /// <summary>As the multi pattern, but straight flights with a coin sound each, and a callback once all have landed.</summary>
    internal IEnumerator<Wait> Collect_Multi_State_Reward(RewardAnimationType rewardAnimationType, Transform? startTransform, int count, bool rotate, Action? callback)
    {
        var p = StartPoint(startTransform);
        var icons = new List<GameObject>(Math.Max(0, count));
        for (var i = 0; i < count; i++) Appear(icons, i, p, rotate);
        for (var i = 0; i < icons.Count; i++)
        {
            yield return Wait.Seconds(MultiSpacing);
            var trail = MakeTrail(p);
            PlayCoinSound();
            StartRoutine(Multi_State_Random_Reward_Moment(icons[i], trail, 1f, rewardAnimationType));
        }
        yield return Wait.Seconds(CallbackDelay);
        callback?.Invoke();
    }

    /// <summary>Icons burst out from the start, hover, then fly straight in quick succession; then the callback.</summary>
    internal IEnumerator<Wait> Collect_All_Rewards(RewardAnimationType rewardAnimationType, Transform? startTransform, int count, bool rotate, Action? callback)
    {
        var p = StartPoint(startTransform);
        var icons = new List<GameObject>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
        {
            var icon = TakeIcon();
            if (icon == null) continue;
            SetLocal(icon, p);
            icon.transform.LocalScale = Vector3.One;
            icon.SetActive(true);
            var target = p + new Vector3(Game.Random.Range(-250, 250), Game.Random.Range(-250, 250), 0);
            StartRoutine(All_Reward_Place_position(icon, target));
            icons.Add(icon);
            SetSpin(icon, rotate);
        }
        yield return Wait.Seconds(HoverTime);
        var limit = rotate ? CurveTimingRotate : CurveTimingPlain;
        var n = icons.Count;
        for (var i = 0; i < n; i++)
        {
            var trail = MakeTrail(p);
            StartRoutine(All_Reward_Moment(icons[n - 1 - i], trail, limit, rewardAnimationType));
            yield return Wait.Seconds(ScatterSpacing);
        }
        yield return Wait.Seconds(CallbackDelay);
        callback?.Invoke();
    }

    /// <summary>Icon <paramref name="index"/> of a multi pattern: hidden near the start, then faded and grown in on real time.</summary>
    void Appear(List<GameObject> icons, int index, Vector3 p, bool rotate)
    {
        var icon = TakeIcon();
        if (icon == null) return;
        SetLocal(icon, p);
        icon.transform.LocalScale = Vector3.Zero;
        SetLocal(icon, p + new Vector3(Game.Random.Range(-70, 70), Game.Random.Range(-70, 70), 0));
        icons.Add(icon);
        SetSpin(icon, rotate);
        var group = icon.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Enabled = true;
            group.alpha = 0f;
        }
        icon.SetActive(true);
        var scale = Singlereward_Scale;
        Game.Tweens.DelayedCall(index * AppearSpacing, () =>
        {
            if (group != null) group.TweenFade(1f, 0.1f);
            icon.transform.TweenScale(scale, 0.25f).SetEase(TweenEase.OutBack);
        }, realTime: true).SetLink(icon);
    }

    // ---- one icon ----

    internal IEnumerator<Wait> Single_Reward_Moment(GameObject icon, GameObject? trail, float limit, RewardAnimationType type)
        => Flight(icon, trail, limit, type, curved: true);

    internal IEnumerator<Wait> Multi_Random_Reward_Moment(GameObject icon, GameObject? trail, float limit, RewardAnimationType type)
        => Flight(icon, trail, limit, type, curved: true);

    internal IEnumerator<Wait> Multi_State_Random_Reward_Moment(GameObject icon, GameObject? trail, float limit, RewardAnimationType type)
        => Flight(icon, trail, limit, type, curved: false);

    internal IEnumerator<Wait> All_Reward_Moment(GameObject icon, GameObject? trail, float limit, RewardAnimationType type)
        => Flight(icon, trail, limit, type, curved: false);

    /// <summary>
    /// One icon, with its trail, from where it is to the end point of <paramref name="type"/> (read
    /// every frame), then a burst on the counter and both gone. Progress runs at twice game time, so
    /// a limit of 1 flies for half a second; a straight flight past 1 waits at the end.
    /// </summary>
    IEnumerator<Wait> Flight(GameObject icon, GameObject? trail, float limit, RewardAnimationType type, bool curved)
    {
        var s = GetLocal(icon);
        var e = 0f;
        while (e + ProgressSlack < limit)
        {
            if (icon == null) yield break;
            e += 2f * Game.Time.DeltaTime;
            var end = GetEndPos(type);
            Vector3 point;
            if (curved)
            {
                var f = Math.Clamp(Sample(Ease, e, e), 0f, 1f);
                point = s + (end - s) * f + new Vector3(100f * Sample(X_Axis, e, 0f), 100f * Sample(Y_Axis, e, 0f), 0f);
            }
            else
            {
                point = s + (end - s) * Math.Clamp(e, 0f, 1f);
            }
            Place(icon, trail, point);
            yield return Wait.NextFrame;
        }
        yield return Wait.Seconds(ArrivalStep);
        Create_Partical(type);
        Place(icon, trail, GetEndPos(type));
        if (icon != null) icon.transform.LocalScale = Vector3.Zero;
        if (trail != null) trail.transform.LocalScale = Vector3.Zero;
        yield return Wait.Seconds(ArrivalStep);
        Destroy(icon);
        Destroy(trail);
    }

    /// <summary>Moves an icon toward <paramref name="target"/>; it stops half-way, where the loop ends.</summary>
    internal IEnumerator<Wait> All_Reward_Place_position(GameObject icon, Vector3 target)
    {
        var s = GetLocal(icon);
        var p = 0f;
        while (p + ProgressSlack < 0.5f)
        {
            if (icon == null) yield break;
            p += 4f * Game.Time.DeltaTime;
            SetLocal(icon, s + (target - s) * Math.Clamp(p, 0f, 1f));
            yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
    }

    // ---- label count ----

    IEnumerator<Wait> RewardTextAnimation(int count, Text text)
    {
        var n = 0;
        // Up to the count, not until it: a negative amount would otherwise count for ever.
        while (n < count)
        {
            n++;
            if (text == null) yield break;
            text.Value = NumberText.Plus(n);
            yield return wait;
        }
    }

    // ---- helpers of the flights ----

    /// <summary>A point in the canvas-centred frame from a world point, as the UI camera sees it.</summary>
    internal Vector2 WorldToCanvasPosition(Vector3 worldPosition)
    {
        if (UICam == null || MainCanvas == null) return Vector2.Zero;
        viewportPosition = UICam.WorldToViewportPoint(worldPosition);
        canvasSize = MainCanvas.Size;
        positionOnCanvas = new Vector2(
            viewportPosition.X * canvasSize.X - canvasSize.X * 0.5f,
            viewportPosition.Y * canvasSize.Y - canvasSize.Y * 0.5f);
        return positionOnCanvas;
    }

    internal Vector3 GetEndPos(RewardAnimationType type) => type switch
    {
        RewardAnimationType.Coin => CoinEndPos,
        RewardAnimationType.Undo => UndoEndPos,
        RewardAnimationType.Shuffle => ShuffleEndPos,
        RewardAnimationType.Mover => MoverEndPos,
        _ => Vector3.Zero,
    };

    /// <summary>Moves key <paramref name="keynumber"/> to <paramref name="newTime"/>, keeping its value and slopes; the keys re-sort.</summary>
    internal void ChangeCurveTime(AnimationCurve? curve, float newTime, int keynumber)
    {
        // A curve short of the key is left as it is, like one without keys.
        if (curve is null || keynumber < 0 || keynumber >= curve.Length) return;
        var key = curve[keynumber];
        key.time = newTime;
        curve.MoveKey(keynumber, key);
    }

    void SetCurveTiming(float t)
    {
        ChangeCurveTime(X_Axis, t, 2);
        ChangeCurveTime(Y_Axis, t, 2);
        ChangeCurveTime(Ease, t, 1);
    }

    /// <summary>The arrival burst, always on the coin counter; it goes 1 s later.</summary>
    internal void Create_Partical(RewardAnimationType type)
    {
        _ = type;
        if (Singlereward_Partical == null || CoinRectTransform == null) return;
        var burst = Instantiate(Singlereward_Partical, CoinRectTransform.Transform);
        SetLocal(burst, Vector3.Zero);
        Game.Tweens.DelayedCall(BurstLife, () => Destroy(burst)).SetLink(burst);
    }

    Vector3 StartPoint(Transform? startTransform)
    {
        // Without a start object the icons start from the canvas centre: a payout still ends and calls back.
        if (startTransform == null) return Vector3.Zero;
        return Flat(WorldToCanvasPosition(WorldPositionOf(startTransform)));
    }

    Vector3 WorldPositionOf(Transform t)
    {
        var rect = t.GameObject.GetComponent<UIRect>();
        if (rect == null || UICam == null) return t.Position;
        var screen = rect.ScreenPosition;
        return UICam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, CanvasPlaneDistance));
    }

    GameObject? TakeIcon() => _currencyPoolManager != null ? _currencyPoolManager.GetCurrency() : null;

    GameObject? MakeTrail(Vector3 p)
    {
        if (Singlereward_Partical_Prefab == null) return null;
        var trail = Instantiate(Singlereward_Partical_Prefab, Transform);
        SetLocal(trail, p);
        return trail;
    }

    static void SetSpin(GameObject icon, bool rotate)
    {
        var anim = icon.GetComponent<ClipPlayer>();
        if (anim != null) anim.Enabled = rotate;
    }

    void PlayCoinSound()
    {
        var audio = AudioManager.instance;
        if (audio != null) audio.PlaySFXClip(audio.coinCollection);
    }

    static void Place(GameObject? icon, GameObject? trail, Vector3 point)
    {
        if (icon != null) SetLocal(icon, point);
        if (trail != null) SetLocal(trail, point);
    }

    static float Sample(AnimationCurve? curve, float t, float fallback) => curve is null ? fallback : curve.Evaluate(t);

    static Vector3 Flat(Vector2 p) => new(p.X, p.Y, 0f);

    /// <summary>Local position of an icon: its rectangle's, for UI objects.</summary>
    static Vector3 GetLocal(GameObject go)
    {
        var rect = go.GetComponent<UIRect>();
        return rect != null ? Flat(rect.LocalPosition) : go.transform.LocalPosition;
    }

    static void SetLocal(GameObject go, Vector3 p)
    {
        var rect = go.GetComponent<UIRect>();
        if (rect != null) rect.LocalPosition = new Vector2(p.X, p.Y);
        else go.transform.LocalPosition = p;
    }

    // ---- popup texts ----

    /// <summary>Shows <paramref name="message"/> rising over <paramref name="worldTransform"/> (screen centre without one).</summary>
    internal void ShowPopupText(string message, Transform? worldTransform, Color? color = null)
    {
        var popup = GetPooledPopup();
        if (popup == null) return;
        popup.SetActive(true);
        var text = popup.GetComponentInChildren<Text>();
        var rect = popup.GetComponent<UIRect>();
        if (text == null || rect == null) return;
        text.Value = message;
        text.color = color is { } c ? c.WithAlpha(1f) : Color.white;

        var canvasRect = mainCanvas != null ? mainCanvas.RectTransform : null;
        var screen = ScreenPointOf(worldTransform);
        var local = Vector2.Zero;
        if (canvasRect != null) canvasRect.ScreenToLocal(screen, out local);
        var q = ClampToCanvas(rect, local + popupOffset);
        rect.anchoredPosition = q;
        var seq = Game.Tweens.Sequence();
        seq.Append(rect.TweenAnchorPos(q + new Vector2(0, PopupRise), popupDuration).SetEase(TweenEase.OutCubic));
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
            var ui = worldTransform.GameObject.GetComponent<UIRect>();
            if (ui != null) return ui.ScreenPosition;
            var cam = mainCanvas != null ? mainCanvas.Camera : Game.MainCamera;
            if (cam != null && UIUtility.WorldToScreenPoint(cam, worldTransform.Position, out var s)) return s;
        }
        return Game.ScreenSize * 0.5f;
    }

    /// <summary>Keeps a popup's whole rectangle inside the canvas; one larger than the canvas takes a bound.</summary>
    internal Vector2 ClampToCanvas(UIRect popupRect, Vector2 anchoredPos)
    {
        if (mainCanvas == null) return anchoredPos;
        var w = popupRect.Size.X;
        var h = popupRect.Size.Y;
        var size = mainCanvas.RectTransform.Size;
        return new Vector2(
            Bound(anchoredPos.X, w / 2 - size.X / 2, size.X / 2 - w / 2),
            Bound(anchoredPos.Y, h / 2 - size.Y / 2, size.Y / 2 - h / 2));
    }

    // Not Math.Clamp: it throws when the bounds cross, and a popup wider than the canvas crosses them.
    static float Bound(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    internal GameObject? GetPooledPopup()
    {
        if (popupPool.Count > 0) return popupPool.Dequeue();
        if (popupTextPrefab == null || spawnParent == null) return null;
        var p = Instantiate(popupTextPrefab, spawnParent.Transform);
        p.SetActive(false);
        return p;
    }
}
