using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.Tweens;

/// <summary>Sits on the main camera: stacks the UI camera over it (the renderer draws the stack in order) and shakes the view.</summary>
public class AddCamStack : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<AddCamStack> Instance = new();
    }

    static Statics S => Game.Current.ClassWide<Statics>();

    public static AddCamStack? Instance => S.Instance.Value;

    /// <summary>Its own camera, which holds the overlay stack.</summary>
    public Camera? _cameraData;
    public Camera? mainCam;
    public Vector3 originalPosition;

    protected override void Awake()
    {
        S.Instance.Claim(this);
        _cameraData = GetComponent<Camera>();
    }

    protected override void Start()
    {
        if (_cameraData != null) _cameraData.cameraStack.Add(UIManager.Instance != null ? UIManager.Instance.uiCamera : null);
        mainCam = game.MainCamera;
        if (mainCam != null) originalPosition = mainCam.transform.position;
    }

    public void ShakeCamera(float duration, float strength)
    {
        if (mainCam != null)
        {
            var cam = mainCam.transform;
            var rest = originalPosition;
            cam.TweenShakePosition(duration, strength, 10, 90f, false, true)
                .OnComplete(() => cam.TweenMove(rest, 0.5f).SetEase(Ease.InBack));
        }
        // At once, not when the shake ends.
        ZumviController.TriggerWarning();
    }
}
