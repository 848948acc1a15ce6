using System.Numerics;
using MergeBattery.Engine.Tweens;

/// <summary>Sits on the main camera: stacks the UI camera over it (the renderer draws the stack in order) and shakes the view.</summary>
public class AddCamStack : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<AddCamStack> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static AddCamStack? Instance => S.Instance.Value;

    /// <summary>Its own camera, which holds the overlay stack.</summary>
    internal Camera? _cameraData;
    internal Camera? mainCam;
    internal Vector3 originalPosition;

    protected override void Awake()
    {
        S.Instance.Claim(this);
        _cameraData = GetComponent<Camera>();
    }

    protected override void Start()
    {
        if (_cameraData != null) _cameraData.cameraStack.Add(UIManager.Instance != null ? UIManager.Instance.uiCamera : null);
        mainCam = Game.MainCamera;
        if (mainCam != null) originalPosition = mainCam.Transform.Position;
    }

    // Shakes and glides back are replayed, not rebuilt: blasts shake the camera several times a second. Each pool
    // holds as many as ever overlap, so quick shakes still each run and each glide back, as separate tweens would.
    readonly List<(float duration, float strength, TweenPool<Tween> shakes)> _shakes = new();
    TweenPool<Tweener<Vector3>>? _glides;
    Transform? _shaken;
    Action? _glideBack;

    internal void ShakeCamera(float duration, float strength)
    {
        // Reduced motion still runs the shake, at no strength: it draws the same random numbers, so the match plays the same.
        if (AccessSettings.ReducedMotion(Game)) strength = 0;
        if (mainCam != null) Shakes(mainCam.Transform, duration, strength).Play();
        // At once, not when the shake ends.
        ZumviController.TriggerWarning();
    }

    TweenPool<Tween> Shakes(Transform cam, float duration, float strength)
    {
        if (!ReferenceEquals(cam, _shaken))
        {
            // Another camera: the old one's tweens finish on their own.
            _shaken = cam;
            _shakes.Clear();
            _glides = NewGlides(cam);
        }
        for (var i = 0; i < _shakes.Count; i++)
        {
            var s = _shakes[i];
            if (s.duration == duration && s.strength == strength) return s.shakes;
        }
        var pool = NewShakes(cam, duration, strength, _glideBack ??= GlideBack);
        _shakes.Add((duration, strength, pool));
        return pool;
    }

    // Apart, so that their closures are made only with the pools, not on every shake.
    TweenPool<Tweener<Vector3>> NewGlides(Transform cam) => new(() => cam.TweenMove(originalPosition, 0.5f).SetEase(Ease.InBack));

    static TweenPool<Tween> NewShakes(Transform cam, float duration, float strength, Action then)
        => new(() => cam.TweenShakePosition(duration, strength, 10, 90f, false, true).OnComplete(then));

    /// <summary>The end of a shake: back to the rest position over half a second.</summary>
    void GlideBack() => _glides!.Play().ChangeEndValue(originalPosition);
}
