using System.Numerics;

namespace MergeBattery.Art;

/// <summary>
/// Gives the field the look of a theme: the ground, its stripes, the road, the trees, the horizon behind
/// and the light over it all, and the theme's few props (snow on the trees, cacti and dunes in the desert,
/// lamps and fireflies at night), all made with the field and shown by theme. Looks only: nothing in the
/// match reads any of it, so a seeded match plays the same in every theme. The theme is taken when the
/// scene starts (the home screen shows the next level's), again when the shop's choice changes between
/// matches, and as a match starts.
/// </summary>
public sealed class FieldTheme : Behaviour
{
    internal Camera? fieldCamera;
    internal MeshRenderer? grass;
    internal MeshRenderer? road;
    internal MeshRenderer[] stripes = [];
    internal GameObject[] trees = [];
    internal MeshRenderer[] crowns = [];
    internal MeshRenderer[] trunks = [];
    /// <summary>Where the props go.</summary>
    internal Transform? scenery;

    // Each theme's props (none for some), made with the field and hidden: every scene holds the same objects.
    readonly GameObject?[] _props = new GameObject?[Cosmetics.Themes.Length];
    Color _sun, _skyAmbient, _groundAmbient;
    bool _lightKept;
    string? _choice;

    /// <summary>The theme on show; none before the first <see cref="Apply"/>.</summary>
    internal ThemeId? Current { get; private set; }

    protected override void OnEnable() => GameManager.OnGameStart += ApplyChosen;

    protected override void OnDisable() => GameManager.OnGameStart -= ApplyChosen;

    protected override void Start() => ApplyChosen();

    /// <summary>Between matches, a choice made in the shop shows on the home screen's field at once.</summary>
    protected override void Update()
    {
        var levels = LevelManager.Instance;
        if (levels != null && levels.isPlaying) return;
        // The store hands back the string it holds: a new one means a new choice.
        if (!ReferenceEquals(Game.Prefs.GetString(Cosmetics.ThemeChoiceKey, ""), _choice)) ApplyChosen();
    }

    /// <summary>The theme the shop's choice or the level about to be played asks for.</summary>
    internal void ApplyChosen()
    {
        var levels = LevelManager.Instance;
        _choice = Game.Prefs.GetString(Cosmetics.ThemeChoiceKey, "");
        Apply(Cosmetics.ThemeFor(levels != null ? levels.GetLevelCurrentData() : null, Game.Prefs));
    }

    internal void Apply(ThemeId id)
    {
        var p = Cosmetics.Palette(id);
        if (grass != null) grass.color = p.Grass;
        if (road != null) road.color = p.Path;
        foreach (var s in stripes) s.color = p.GrassDark;
        foreach (var c in crowns) c.color = p.TreeCrown;
        foreach (var t in trunks) t.color = p.TreeTrunk;
        // The desert grows cacti where the trees stood.
        var treesShow = id != ThemeId.Desert;
        foreach (var tree in trees)
        {
            if (tree.ActiveSelf != treesShow) tree.SetActive(treesShow);
        }
        if (fieldCamera != null) Light(fieldCamera, p);
        for (var i = 0; i < _props.Length; i++)
        {
            if (_props[i] is { } group && group.ActiveSelf != (i == (int)id)) group.SetActive(i == (int)id);
        }
        Current = id;
    }

    /// <summary>
    /// The horizon (and the fog toward it) in the theme's sky; the sun tinted by its light and the ambient
    /// scaled by its share and tinted halfway: Day keeps the renderer's own light.
    /// </summary>
    void Light(Camera cam, in ThemePalette p)
    {
        if (!_lightKept)
        {
            (_sun, _skyAmbient, _groundAmbient, _lightKept) = (cam.sunColor, cam.skyAmbient, cam.groundAmbient, true);
        }
        cam.backgroundColor = p.Sky;
        cam.sunColor = Times(_sun, p.Light);
        var ambient = p.Ambient / Cosmetics.Palette(ThemeId.Day).Ambient;
        var tint = Color.Lerp(Color.white, p.Light, 0.5f);
        cam.skyAmbient = Times(_skyAmbient, tint).Scaled(ambient);
        cam.groundAmbient = Times(_groundAmbient, tint).Scaled(ambient);
    }

    static Color Times(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A);

    /// <summary>Makes every theme's props, hidden; once the trees stand.</summary>
    internal void BuildProps()
    {
        if (scenery == null) return;
        _props[(int)ThemeId.Snow] = SnowProps(scenery, Cosmetics.Palette(ThemeId.Snow));
        _props[(int)ThemeId.Desert] = DesertProps(scenery, Cosmetics.Palette(ThemeId.Desert));
        _props[(int)ThemeId.Night] = NightProps(scenery);
        foreach (var group in _props) group?.SetActive(false);
    }

    static readonly Color Snow = Color.FromHex(0xF7FAFF);

    /// <summary>A crown's height at a tree's scale of 1 (the field's trees are scaled as a whole).</summary>
    internal const float CrownHeight = 2.2f;

    /// <summary>A cap of snow on every crown, and drifts between the trees.</summary>
    GameObject SnowProps(Transform parent, in ThemePalette p)
    {
        var group = Looks.NewChild(parent, "SnowProps");
        for (var i = 0; i < trees.Length && i < crowns.Length; i++)
        {
            // The crown's top half, a little wider than the crown there; it grows with the tree.
            var s = crowns[i].Transform.LocalScale.Y / CrownHeight;
            var at = trees[i].transform.LocalPosition + new Vector3(0, 2.46f * s, 0);
            if (InView(at)) Looks.Part(group.transform, "SnowCap", Primitive.Cone, at, new Vector3(1.1f, 1.15f, 1.1f) * s, Snow);
        }
        var rnd = new GameRandom(11);
        for (var i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(3f + side * rnd.Range(6.5f, 11f), 0f, rnd.Range(6f, 42f));
            var size = rnd.Range(1.4f, 2.4f);
            if (InView(at)) Looks.Part(group.transform, "Drift", Primitive.Sphere, at, new Vector3(size * 1.6f, size * 0.45f, size), p.GrassDark);
        }
        return group;
    }

    static readonly Color Rock = Color.FromHex(0xB08457);

    /// <summary>A cactus at every other tree's place, low dunes beyond them and a few rocks.</summary>
    GameObject DesertProps(Transform parent, in ThemePalette p)
    {
        var group = Looks.NewChild(parent, "DesertProps");
        var rnd = new GameRandom(13);
        for (var i = 0; i < trees.Length; i += 2)
        {
            var spot = trees[i].transform.LocalPosition;
            var s = rnd.Range(0.8f, 1.2f);
            if (!InView(spot + new Vector3(0, 1.2f, 0))) continue;
            var cactus = Looks.NewChild(group.transform, "Cactus", spot);
            cactus.transform.LocalScale = Vector3.One * s;
            cactus.transform.LocalRotation = MathEx.Euler(0, rnd.Range(0f, 180f), 0);
            var t = cactus.transform;
            Looks.Part(t, "Stem", Primitive.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.55f, 2.4f, 0.55f), p.TreeCrown);
            Looks.Part(t, "ArmOut", Primitive.Cylinder, new Vector3(0.45f, 1.1f, 0), new Vector3(0.3f, 0.6f, 0.3f), p.TreeCrown, new Vector3(0, 0, 90));
            Looks.Part(t, "Arm", Primitive.Cylinder, new Vector3(0.72f, 1.5f, 0), new Vector3(0.3f, 0.9f, 0.3f), p.TreeCrown);
            Looks.Part(t, "ArmOut", Primitive.Cylinder, new Vector3(-0.42f, 1.55f, 0), new Vector3(0.28f, 0.5f, 0.28f), p.TreeCrown, new Vector3(0, 0, 90));
            Looks.Part(t, "Arm", Primitive.Cylinder, new Vector3(-0.64f, 1.9f, 0), new Vector3(0.28f, 0.7f, 0.28f), p.TreeCrown);
        }
        for (var i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Beyond the road's edges, where the far field still shows them.
            var at = new Vector3(3f + side * rnd.Range(9.5f, 13f), -0.4f, 14f + i * 4f);
            var size = rnd.Range(4f, 6.5f);
            Looks.Part(group.transform, "Dune", Primitive.Sphere, at, new Vector3(size, size * 0.28f, size * 1.5f), p.GrassDark);
        }
        for (var i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(3f + side * rnd.Range(6.5f, 10f), 0.15f, rnd.Range(0f, 40f));
            var size = rnd.Range(0.5f, 1f);
            if (InView(at)) Looks.Part(group.transform, "Rock", Primitive.Cube, at, new Vector3(size, size * 0.6f, size * 0.8f), Rock, new Vector3(rnd.Range(-15f, 15f), rnd.Range(0f, 90f), rnd.Range(-15f, 15f)));
        }
        return group;
    }

    static readonly Color LampPost = Color.FromHex(0x2E3342);
    static readonly Color LampLight = Color.FromHex(0xFFD98A);
    // Opaque, over the lawn: a see-through pool would shade its pixels twice.
    static readonly Color LampPool = Color.FromHex(0x55805F);
    static readonly Color Firefly = Color.FromHex(0xD9FF8A);

    /// <summary>Lamps down both sides of the road, each with its pool of light, and fireflies among the trees.</summary>
    GameObject NightProps(Transform parent)
    {
        var group = Looks.NewChild(parent, "NightProps");
        for (var i = 0; i < 10; i++)
        {
            // Off the road's edges, clear of where enemies walk and of the bin.
            var x = i % 2 == 0 ? -3.4f : 9.4f;
            var lamp = Looks.NewChild(group.transform, "Lamp", new Vector3(x, 0, 8f + (i / 2) * 8f));
            var t = lamp.transform;
            Looks.Part(t, "Post", Primitive.Cylinder, new Vector3(0, 1.3f, 0), new Vector3(0.18f, 2.6f, 0.18f), LampPost);
            Looks.Part(t, "Head", Primitive.Sphere, new Vector3(0, 2.75f, 0), new Vector3(0.55f, 0.55f, 0.55f), LampLight, emission: 0.9f);
            Looks.Part(t, "Pool", Primitive.Cylinder, new Vector3(0, 0.035f, 0), new Vector3(4.2f, 0.02f, 4.2f), LampPool, emission: 0.12f);
        }
        var rnd = new GameRandom(17);
        for (var i = 0; i < 16; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(3f + side * rnd.Range(6.5f, 12f), rnd.Range(0.5f, 2.2f), rnd.Range(4f, 40f));
            if (InView(at)) Looks.Part(group.transform, "Firefly", Primitive.Sphere, at, Vector3.One * 0.14f, Firefly, emission: 1f);
        }
        return group;
    }

    /// <summary>
    /// Whether a point of the field shows in the camera's view, with a margin: the renderer draws what is out
    /// of view too, so props there would cost their vertices for nothing.
    /// </summary>
    bool InView(Vector3 at)
    {
        if (fieldCamera == null) return true;
        var v = fieldCamera.WorldToViewportPoint(at);
        return v.Z > 0 && v.X > -0.1f && v.X < 1.1f && v.Y > -0.1f && v.Y < 1.1f;
    }
}
