using System.Numerics;

/// <summary>
/// The base cracking before it falls: at each health threshold another set of cracks opens in the
/// wall, with a shudder and a puff of dust; at the last one two merlons are knocked askew. It only
/// reads the base's health, so the base's own rules stay as they are.
/// </summary>
public sealed class BaseCracks : Behaviour
{
    /// <summary>Health fractions at which the next cracks open, highest first.</summary>
    internal static readonly float[] Thresholds = { 0.66f, 0.33f, 0.10f };

    internal static readonly Color CrackColor = Color.FromHex(0x3E3B4A);
    internal static readonly Color DustColor = Color.FromHex(0xCFC8BC, 0.85f);

    const float ShakeTime = 0.3f;
    const float ShakeSize = 0.09f;
    // Just proud of the wall's face toward the camera.
    const float FaceZ = -0.83f;

    public TestPlayer? player;
    /// <summary>One node per threshold, holding its cracks.</summary>
    internal readonly List<GameObject> stages = new();
    /// <summary>The wall's model, shaken as cracks open.</summary>
    public Transform? model;
    /// <summary>The merlons knocked askew at the last threshold.</summary>
    internal readonly List<Transform> knocked = new();
    /// <summary>How many sets of cracks are open.</summary>
    internal int stage;

    readonly List<Vector3> _dustAt = new();
    Vector3 _rest;
    bool _restTaken;
    float _shake;
    Vector3[] _knockedRest = Array.Empty<Vector3>();

    /// <summary>The number of thresholds at or above <paramref name="fraction"/> of health.</summary>
    internal static int StageOf(float fraction)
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
        if (model != null) _rest = model.LocalPosition;
        _restTaken = true;
        _knockedRest = new Vector3[knocked.Count];
        for (var i = 0; i < knocked.Count; i++) _knockedRest[i] = knocked[i].LocalPosition;
    }

    protected override void Update()
    {
        if (player == null) return;
        var fraction = player.maxHealth > 0 ? player.currentHealth / player.maxHealth : 1f;
        var next = StageOf(fraction);
        if (next != stage) Open(next);
        if (_shake > 0) Shake(Game.Time.UnscaledDeltaTime);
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
            m.LocalRotation = next >= last ? MathEx.Euler(0, 0, 16f * sign) : Quaternion.Identity;
            m.LocalPosition = next >= last ? _knockedRest[i] + new Vector3(0.08f * sign, -0.12f, 0) : _knockedRest[i];
        }
        if (next > stage)
        {
            // The dust still rises with reduced motion; the wall does not shudder.
            _shake = AccessSettings.ReducedMotion(Game) ? 0 : ShakeTime;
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
        model.LocalPosition = _rest + new Vector3(x, 0, 0);
    }

    protected override void OnDisable()
    {
        _shake = 0;
        if (model != null && _restTaken) model.LocalPosition = _rest;
    }

    // ---- the look ----

    // The camera looks down on the wall: most of what it sees is the top, the rest a strip of the face.
    const float TopY = 1.632f;

    /// <summary>A crack: a polyline on the wall's top (points are x, z) or on its face toward the camera (x, y), in the wall model's frame.</summary>
    readonly record struct Crack(bool OnTop, float Width, Vector2[] Points);

    static Crack Top(float width, params Vector2[] points) => new(true, width, points);

    static Crack Face(float width, params Vector2[] points) => new(false, width, points);

    /// <summary>The cracks of each stage, kept clear of the bar where they can be.</summary>
    static readonly Crack[][] Stages =
    {
        new[]
        {
            Top(0.13f, new(-4.2f, -0.95f), new(-3.95f, -0.55f), new(-4.35f, -0.15f), new(-4.05f, 0.28f)),
            Top(0.09f, new(-3.95f, -0.55f), new(-3.45f, -0.4f)),
            Top(0.12f, new(3.9f, -0.95f), new(4.2f, -0.52f), new(3.85f, -0.1f), new(4.1f, 0.3f)),
            Face(0.1f, new(-4.2f, 1.36f), new(-4.0f, 1.0f), new(-4.3f, 0.62f)),
        },
        new[]
        {
            Top(0.12f, new(-1.2f, -0.2f), new(-0.88f, 0.04f), new(-1.25f, 0.3f)),
            Top(0.12f, new(0.85f, -0.22f), new(0.55f, 0.05f), new(0.9f, 0.3f)),
            Top(0.13f, new(-2.9f, -0.95f), new(-3.2f, -0.5f), new(-2.92f, -0.18f), new(-3.3f, 0.22f)),
            Top(0.12f, new(5.05f, -0.95f), new(4.8f, -0.58f), new(5.15f, -0.22f)),
            Face(0.1f, new(3.9f, 1.36f), new(4.15f, 1.0f), new(3.85f, 0.7f), new(4.1f, 0.4f)),
            Face(0.1f, new(-1.6f, 1.36f), new(-1.85f, 1.05f), new(-1.55f, 0.75f)),
        },
        new[]
        {
            Top(0.16f, new(0.15f, -0.95f), new(-0.15f, -0.5f), new(0.3f, -0.08f), new(-0.05f, 0.32f)),
            Top(0.1f, new(0.3f, -0.08f), new(0.8f, 0.12f)),
            Top(0.1f, new(-0.15f, -0.5f), new(-0.65f, -0.3f)),
            Top(0.14f, new(-5.2f, -0.95f), new(-4.9f, -0.5f), new(-5.3f, -0.05f), new(-5.0f, 0.3f)),
            Top(0.14f, new(2.6f, -0.3f), new(2.3f, 0.0f), new(2.65f, 0.32f)),
            Face(0.12f, new(0.15f, 1.36f), new(-0.1f, 1.0f), new(0.25f, 0.68f), new(0f, 0.35f)),
            Face(0.1f, new(2.2f, 1.36f), new(2.45f, 1.02f), new(2.15f, 0.72f)),
            Face(0.1f, new(-3.0f, 1.36f), new(-2.75f, 1.0f), new(-3.05f, 0.66f)),
        },
    };

    /// <summary>Builds the cracks into <paramref name="wall"/> (the base's model) and the component on <paramref name="player"/>'s object.</summary>
    public static BaseCracks Build(TestPlayer player, Transform wall)
    {
        var cracks = player.GameObject.AddComponent<BaseCracks>();
        cracks.player = player;
        cracks.model = wall;
        var root = Looks.NewChild(wall, "Cracks").transform;
        for (var s = 0; s < Stages.Length; s++)
        {
            var node = Looks.NewChild(root, "Stage" + (s + 1));
            var sum = Vector3.Zero;
            foreach (var crack in Stages[s])
            {
                var p = crack.Points;
                for (var i = 1; i < p.Length; i++)
                {
                    // Thinner toward the end of each crack.
                    var width = crack.Width * (1f - 0.45f * i / p.Length);
                    Segment(node.transform, OnWall(crack, p[i - 1]), OnWall(crack, p[i]), crack.OnTop ? Vector3.UnitY : -Vector3.UnitZ, width);
                }
                sum += OnWall(crack, p[0]);
            }
            cracks._dustAt.Add(sum / Stages[s].Length + new Vector3(0, 0.3f, -0.3f));
            node.SetActive(false);
            cracks.stages.Add(node);
        }
        var merlons = 0;
        for (var i = 0; i < wall.ChildCount; i++)
        {
            var child = wall.GetChild(i);
            if (child.Name != "Merlon") continue;
            // The second and the second to last of the seven.
            if (merlons == 1 || merlons == 5) cracks.knocked.Add(child);
            merlons++;
        }
        return cracks;
    }

    static Vector3 OnWall(Crack crack, Vector2 p) => crack.OnTop ? new Vector3(p.X, TopY, p.Y) : new Vector3(p.X, p.Y, FaceZ);

    /// <summary>One straight piece of a crack: a thin dark slab lying on the surface whose outward side is <paramref name="normal"/>.</summary>
    static void Segment(Transform parent, Vector3 a, Vector3 b, Vector3 normal, float width)
    {
        var d = b - a;
        // A touch longer than the gap between points, so the joints close.
        var piece = Looks.Part(parent, "Crack", Primitive.Cube, (a + b) * 0.5f, new Vector3(width, 0.02f, d.Length() + width * 0.6f), CrackColor);
        piece.transform.LocalRotation = MathEx.LookRotation(d, normal);
    }
}
