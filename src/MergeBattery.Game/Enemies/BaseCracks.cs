using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Engine;

/// <summary>
/// The base cracking before it falls: at each health threshold another set of cracks opens in the
/// wall, with a shudder and a puff of dust; at the last one two merlons are knocked askew. It only
/// reads the base's health, so the base's own rules stay as they are.
/// </summary>
public sealed class BaseCracks : Behaviour
{
    /// <summary>Health fractions at which the next cracks open, highest first.</summary>
    public static readonly float[] Thresholds = { 0.66f, 0.33f, 0.10f };

    public static readonly Color CrackColor = Color.FromHex(0x3E3B4A);
    public static readonly Color DustColor = Color.FromHex(0xCFC8BC, 0.85f);

    const float ShakeTime = 0.3f;
    const float ShakeSize = 0.09f;
    const float CrackWidth = 0.09f;
    // Just proud of the wall's face toward the camera.
    const float FaceZ = -0.83f;

    public TestPlayer? player;
    /// <summary>One node per threshold, holding its cracks.</summary>
    public readonly List<GameObject> stages = new();
    /// <summary>The wall's model, shaken as cracks open.</summary>
    public Transform? model;
    /// <summary>The merlons knocked askew at the last threshold.</summary>
    public readonly List<Transform> knocked = new();
    /// <summary>How many sets of cracks are open.</summary>
    public int stage;

    readonly List<Vector3> _dustAt = new();
    Vector3 _rest;
    bool _restTaken;
    float _shake;
    Vector3[] _knockedRest = Array.Empty<Vector3>();

    /// <summary>The number of thresholds at or above <paramref name="fraction"/> of health.</summary>
    public static int StageOf(float fraction)
    {
        var n = 0;
        for (var i = 0; i < Thresholds.Length; i++)
        {
            if (fraction <= Thresholds[i]) n++;
        }
        return n;
    }

    protected override void Start()
    {
        if (model != null) _rest = model.localPosition;
        _restTaken = true;
        _knockedRest = new Vector3[knocked.Count];
        for (var i = 0; i < knocked.Count; i++) _knockedRest[i] = knocked[i].localPosition;
    }

    protected override void Update()
    {
        if (player == null) return;
        var fraction = player.maxHealth > 0 ? player.currentHealth / player.maxHealth : 1f;
        var next = StageOf(fraction);
        if (next != stage) Open(next);
        if (_shake > 0) Shake(game.Time.unscaledDeltaTime);
    }

    void Open(int next)
    {
        for (var i = 0; i < stages.Count; i++) stages[i].SetActive(i < next);
        var last = Thresholds.Length;
        for (var i = 0; i < knocked.Count; i++)
        {
            if (i >= _knockedRest.Length) break;
            var m = knocked[i];
            var sign = (i & 1) == 0 ? 1f : -1f;
            m.localRotation = next >= last ? MathEx.Euler(0, 0, 16f * sign) : Quaternion.Identity;
            m.localPosition = next >= last ? _knockedRest[i] + new Vector3(0.08f * sign, -0.12f, 0) : _knockedRest[i];
        }
        if (next > stage)
        {
            _shake = ShakeTime;
            var feedback = HitFeedback.Instance;
            if (feedback != null && next - 1 < _dustAt.Count && model != null)
            {
                feedback.PlayPuff(model.TransformPoint(_dustAt[next - 1]), 0.9f, DustColor);
            }
        }
        stage = next;
    }

    void Shake(float dt)
    {
        _shake = MathF.Max(0f, _shake - dt);
        if (model == null || !_restTaken) return;
        var k = _shake / ShakeTime;
        // A quick side-to-side shudder that dies out.
        var x = MathF.Sin(_shake * 70f) * ShakeSize * k;
        model.localPosition = _rest + new Vector3(x, 0, 0);
    }

    protected override void OnDisable()
    {
        _shake = 0;
        if (model != null && _restTaken) model.localPosition = _rest;
    }

    // ---- the look ----

    /// <summary>Cracks of each stage, as polylines on the wall's face: x along the wall, y up, in the wall model's frame.</summary>
    static readonly Vector2[][][] Lines =
    {
        new[]
        {
            new Vector2[] { new(-3.6f, 1.4f), new(-3.35f, 1.05f), new(-3.75f, 0.72f), new(-3.45f, 0.38f), new(-3.7f, 0.05f) },
            new Vector2[] { new(-3.35f, 1.05f), new(-2.85f, 0.88f), new(-2.6f, 0.95f) },
            new Vector2[] { new(1.6f, 1.4f), new(1.8f, 1.12f), new(1.55f, 0.9f) },
        },
        new[]
        {
            new Vector2[] { new(3.8f, 1.4f), new(3.5f, 1.02f), new(3.92f, 0.68f), new(3.68f, 0.3f), new(4.05f, 0.02f) },
            new Vector2[] { new(3.5f, 1.02f), new(3.05f, 0.82f), new(2.75f, 0.9f) },
            new Vector2[] { new(-1.8f, 0.02f), new(-1.55f, 0.32f), new(-1.9f, 0.6f), new(-1.7f, 0.82f) },
            new Vector2[] { new(-4.8f, 1.4f), new(-4.55f, 1.1f), new(-4.85f, 0.8f) },
        },
        new[]
        {
            new Vector2[] { new(0.3f, 1.4f), new(0f, 1.0f), new(0.42f, 0.66f), new(0.1f, 0.3f), new(0.38f, 0.02f) },
            new Vector2[] { new(0f, 1.0f), new(-0.55f, 0.84f), new(-0.85f, 0.92f) },
            new Vector2[] { new(0.42f, 0.66f), new(0.95f, 0.5f), new(1.3f, 0.58f) },
            new Vector2[] { new(2.3f, 0.02f), new(2.05f, 0.36f), new(2.35f, 0.62f), new(2.2f, 0.85f) },
            new Vector2[] { new(-2.7f, 1.4f), new(-2.45f, 1.15f), new(-2.7f, 0.95f) },
        },
    };

    /// <summary>Builds the cracks into <paramref name="wall"/> (the base's model) and the component on <paramref name="player"/>'s object.</summary>
    public static BaseCracks Build(TestPlayer player, Transform wall)
    {
        var cracks = player.gameObject.AddComponent<BaseCracks>();
        cracks.player = player;
        cracks.model = wall;
        var root = Looks.NewChild(wall, "Cracks").transform;
        for (var s = 0; s < Lines.Length; s++)
        {
            var node = Looks.NewChild(root, "Stage" + (s + 1));
            var sum = Vector2.Zero;
            var points = 0;
            foreach (var line in Lines[s])
            {
                for (var i = 1; i < line.Length; i++)
                {
                    // Thinner toward the end of each crack.
                    var width = CrackWidth * (1f - 0.45f * i / line.Length);
                    Segment(node.transform, line[i - 1], line[i], width);
                }
                sum += line[0] + line[^1];
                points += 2;
            }
            cracks._dustAt.Add(new Vector3(sum.X / points, sum.Y / points, FaceZ - 0.2f));
            node.SetActive(false);
            cracks.stages.Add(node);
        }
        var merlons = 0;
        for (var i = 0; i < wall.childCount; i++)
        {
            var child = wall.GetChild(i);
            if (child.name != "Merlon") continue;
            // The second and the second to last of the seven.
            if (merlons == 1 || merlons == 5) cracks.knocked.Add(child);
            merlons++;
        }
        return cracks;
    }

    static void Segment(Transform parent, Vector2 a, Vector2 b, float width)
    {
        var d = b - a;
        var mid = (a + b) * 0.5f;
        var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        // A touch longer than the gap between points, so the joints close.
        Looks.Part(parent, "Crack", Primitive.Cube, new Vector3(mid.X, mid.Y, FaceZ), new Vector3(d.Length() + width * 0.6f, width, 0.04f), CrackColor, new Vector3(0, 0, angle));
    }
}
