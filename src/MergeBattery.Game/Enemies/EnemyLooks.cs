using System.Numerics;

namespace MergeBattery.Content;

/// <summary>
/// The enemies' procedural models and their animations: the melee brute, a warm red, purple-legged
/// creature with horns and a club; the ranged thrower, lighter purple, with a spiked ball in its hand;
/// the boss, twice their size, with a chest that opens on a glowing core. Each rig is a few pivot nodes
/// in a fixed order, so the poses find their limbs by index without searching or allocating: the
/// model's children are Body, LegL, LegR; the body's first children are ArmL, ArmR, Head.
/// </summary>
public static partial class EnemyLooks
{
    /// <summary>The pose of a two-armed rig (Body, LegL, LegR; the body's ArmL, ArmR, Head) whose body stands at <paramref name="bodyHeight"/>.</summary>
    static void RigPose(Transform m, float bodyHeight, float bob, float lean, float leg, float armL, float armR, float head,
        float fallX = 0, float spinY = 0, float sink = 0, float scale = 1)
    {
        m.LocalPosition = new Vector3(0, -sink, 0);
        m.LocalRotation = MathEx.Euler(fallX, spinY, 0);
        m.LocalScale = new Vector3(scale);
        if (m.ChildCount < 3) return;
        var body = m.GetChild(0);
        body.LocalPosition = new Vector3(0, bodyHeight + bob, 0);
        body.LocalRotation = MathEx.Euler(lean, 0, 0);
        m.GetChild(1).LocalRotation = MathEx.Euler(leg, 0, 0);
        m.GetChild(2).LocalRotation = MathEx.Euler(-leg, 0, 0);
        if (body.ChildCount < 3) return;
        body.GetChild(0).LocalRotation = MathEx.Euler(armL, 0, 8f);
        body.GetChild(1).LocalRotation = MathEx.Euler(armR, 0, -8f);
        body.GetChild(2).LocalRotation = MathEx.Euler(head, 0, 0);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // Kept rather than the engine's out-quad: that one is written t * (2 - t) and rounds differently in the last bit.
    static float OutQuad(float t) => 1 - (1 - t) * (1 - t);
}
