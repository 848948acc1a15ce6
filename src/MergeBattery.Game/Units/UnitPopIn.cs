using MergeBattery.Engine.Tweens;

/// <summary>The summon's pop-in: the unit grows out of its cell, hops up and lands with a shake.</summary>
internal static class UnitPopIn
{
    public const float StepSeconds = 0.125f;
    public const float HopHeight = 2f;

    public static void Play(UnitBase unit, GridCell cell)
    {
        var t = unit.transform;
        var floor = cell.transform.position.Y;
        t.localScale = System.Numerics.Vector3.Zero;
        unit.isAnimating = true;
        if (unit.levelText != null) unit.levelText.gameObject.SetActive(true);
        t.TweenLocalMoveY(floor + HopHeight, StepSeconds).SetEase(Ease.OutBack).SetLink(unit.gameObject);
        t.TweenScale(1f, StepSeconds).SetEase(Ease.OutBack).SetLink(unit.gameObject).OnComplete(() =>
        {
            t.TweenLocalMoveY(floor, StepSeconds).SetEase(Ease.InBack).SetLink(unit.gameObject).OnComplete(() => Land(unit));
        });
        if (AudioManager.instance != null) AudioManager.instance.PlayUnitSummonAudio();
    }

    static void Land(UnitBase unit)
    {
        if (unit.spawnParticle != null) unit.spawnParticle.SetActive(true);
        if (unit.levelText != null) unit.levelText.gameObject.SetActive(false);
        if (AddCamStack.Instance != null) AddCamStack.Instance.ShakeCamera(0.2f, 0.2f);
        unit.isAnimating = false;
    }
}
