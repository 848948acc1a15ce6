/*
 * Animates a freshly placed unit in two steps of StepSeconds each, a quarter of a second in all.
 * Play starts the rise and the growth together, the end of the growth starts the fall, and the end
 * of the fall calls Land, which clears the isAnimating flag that Play set.
 */
using MergeBattery.Engine.Tweens;

/// <summary>The summon's pop-in: the unit grows out of its cell, hops up and lands with a shake.</summary>
internal static class UnitPopIn
{
    internal const float StepSeconds = 0.125f;
    internal const float HopHeight = 2f;

    public static void Play(UnitBase unit, GridCell cell)
    {
        var t = unit.Transform;
        var floor = cell.Transform.Position.Y;
        t.LocalScale = System.Numerics.Vector3.Zero;
        unit.isAnimating = true;
        if (unit.levelText != null) unit.levelText.GameObject.SetActive(true);
        t.TweenLocalMoveY(floor + HopHeight, StepSeconds).SetEase(Ease.OutBack).SetLink(unit.GameObject);
        t.TweenScale(1f, StepSeconds).SetEase(Ease.OutBack).SetLink(unit.GameObject).OnComplete(() =>
        {
            // Falls to the height read from the cell before the hop, so the overshoot of the rise
            // does not shift the landing.
            t.TweenLocalMoveY(floor, StepSeconds).SetEase(Ease.InBack).SetLink(unit.GameObject).OnComplete(() => Land(unit));
        });
        if (AudioManager.instance != null) AudioManager.instance.PlayUnitSummonAudio();
    }

    static void Land(UnitBase unit)
    {
        if (unit.spawnParticle != null) unit.spawnParticle.SetActive(true);
        if (unit.levelText != null) unit.levelText.GameObject.SetActive(false);
        if (AddCamStack.Instance != null) AddCamStack.Instance.ShakeCamera(0.2f, 0.2f);
        unit.isAnimating = false;
    }
}
