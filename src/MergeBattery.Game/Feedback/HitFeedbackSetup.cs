using System.Numerics;
using MergeBattery.Engine.UI;
using MergeBattery.Scenes;

namespace MergeBattery.Feedback;

/// <summary>
/// Adds the fight's feedback to the game scene: the pools of damage numbers, puffs and energy icons,
/// and the cracks in the base. All of it is made here, so a fight only moves and shows what exists.
/// </summary>
public static class HitFeedbackSetup
{
    internal const int LabelCount = 28;
    internal const int PuffCount = 10;
    internal const int BallsPerPuff = 9;
    internal const int SparkCount = 30;

    /// <summary>Damage numbers hang with the enemies' bars and reward labels, under the HUD.</summary>
    internal const int LabelSortingOrder = EnemyTemplates.RewardLabelSortingOrder;
    /// <summary>Just under the HUD's canvas, so the energy sinks into its counter.</summary>
    internal const int SparkSortingOrder = 9;

    static readonly Sprite CounterGlow = new(SpriteKind.Glow) { Tint = GameSprites.EnergyCyan };

    public static HitFeedback Build(GameSceneParts parts)
    {
        var fb = new GameObject("HitFeedback").AddComponent<HitFeedback>();

        var labels = UIFactory.CreateCanvas("HitLabels", LabelSortingOrder);
        fb.labelCanvas = labels;
        for (var i = 0; i < LabelCount; i++)
        {
            var text = UIFactory.CreateText("Damage", labels, new Vector2(300, 120), "0", 52, Color.white);
            text.outline = true;
            text.outlineWidth = 5f;
            text.outlineColor = new Color(0.16f, 0.07f, 0.14f, 1f);
            text.wrap = false;
            text.richText = false;
            text.GameObject.SetActive(false);
            fb.labels.Add(new HitFeedback.Label { rect = text.RectTransform, text = text });
        }

        var puffRoot = new GameObject("Puffs").transform;
        for (var i = 0; i < PuffCount; i++)
        {
            var node = Looks.NewChild(puffRoot, "Puff").transform;
            var balls = new MeshRenderer[BallsPerPuff];
            for (var k = 0; k < BallsPerPuff; k++)
            {
                var ball = Looks.Part(node, "Ball", Primitive.Sphere, Vector3.Zero, Vector3.One, HitFeedback.PuffColor, emission: k == 0 ? 1f : 0.35f);
                // Puffs must not catch the pointer's pick ray.
                ball.layer = GameLayers.IgnoreRaycast;
                ball.SetActive(false);
                balls[k] = ball.GetComponent<MeshRenderer>()!;
            }
            fb.puffs.Add(new HitFeedback.Puff { balls = balls });
        }

        var sparks = UIFactory.CreateCanvas("EnergyFlights", SparkSortingOrder);
        fb.sparkCanvas = sparks;
        fb.counterGlow = UIFactory.CreateImage("CounterGlow", sparks, new Vector2(420, 240), CounterGlow, Color.white);
        fb.counterGlow.raycastTarget = false;
        fb.counterGlow.GameObject.SetActive(false);
        for (var i = 0; i < SparkCount; i++)
        {
            var icon = UIFactory.CreateImage("Energy", sparks, new Vector2(84, 84), GameSprites.Energy, Color.white);
            icon.raycastTarget = false;
            icon.GameObject.SetActive(false);
            fb.sparks.Add(new HitFeedback.Spark { rect = icon.RectTransform, image = icon });
        }

        fb.fieldGroups.Add(labels.GameObject.AddComponent<CanvasGroup>());
        fb.fieldGroups.Add(sparks.GameObject.AddComponent<CanvasGroup>());

        // The enemy set-up has put the wall's model under the base.
        var wall = parts.BaseModel != null ? parts.BaseModel.transform : null;
        var player = wall != null && wall.Parent != null ? wall.Parent.GetComponent<TestPlayer>() : null;
        fb.playerBase = player;
        if (player != null && wall != null) BaseCracks.Build(player, wall);
        return fb;
    }
}
