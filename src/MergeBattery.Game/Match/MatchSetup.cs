using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Engine;
using MergeBattery.Engine.Effects;
using MergeBattery.Engine.UI;
using MergeBattery.Scenes;

namespace MergeBattery.Match;

/// <summary>
/// The match's part of the game scene: the event system, the main and UI cameras, the field with the
/// base's walls, the managers, the board and the bin.
/// </summary>
public static class MatchSetup
{
    /// <summary>
    /// Where the camera sits and looks: behind and above the base, down the field. Steep enough that a full
    /// board of top-level units shows every row over the one in front; the field still reaches the spawns.
    /// </summary>
    internal static readonly Vector3 CameraPosition = new(3f, 19.3f, -12.6f);
    internal static readonly Vector3 CameraEuler = new(50f, 0f, 0f);
    internal const float CameraFieldOfView = 55f;

    internal static readonly Vector3 TrashPosition = new(7.5f, 0.2f, -2.1f);

    public static void Build(GameSceneParts parts, MatchSettings? settings)
    {
        IgnoreUselessContacts(Game.Current.Physics);
        // The event system routes taps before any other update of the frame.
        UIFactory.CreateEventSystem();
        parts.State = BuildState();
        var managers = new GameObject("Managers");
        var ui = managers.AddComponent<UIManager>();
        ui.uiCamera = BuildUICamera();
        parts.UICamera = ui.uiCamera;
        parts.Camera = BuildCamera();
        parts.BaseModel = BuildField(parts.Camera);
        parts.Level = managers.AddComponent<LevelManager>();
        parts.Units = managers.AddComponent<UnitManager>();
        managers.AddComponent<MergeManager>();

        var trash = BuildTrash();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.trash = trash;
        gm.dropHighlight = DropHighlight.Build();
        BoardCursor.Build(trash);
        var grid = new GameObject("Grid").AddComponent<GridManager>();
        grid.cellPrefab = BuildCellTemplate();
        if (settings is not null)
        {
            gm.mergeCheckRadius = settings.MergeCheckRadius;
            gm.smoothReturnSpeed = settings.SmoothReturnSpeed;
            trash.destroyRadius = settings.TrashDestroyRadius;
        }
        parts.GameManager = gm;
        parts.Grid = grid;
        parts.Trash = trash;
        // Texts of the game that bring no icon set of their own show the game's.
        UIWorld.Of(Game.Current).inlineSprites = GameSprites.InlineSet;
    }

    /// <summary>
    /// Shells only ever act on enemies and the ground, enemy shots only on the base: every other
    /// pairing is skipped by the physics step.
    /// </summary>
    static void IgnoreUselessContacts(PhysicsWorld physics)
    {
        int[] shellsIgnore = { GameLayers.Projectiles, GameLayers.Units, GameLayers.Cells, GameLayers.IgnoreRaycast, GameLayers.Default };
        foreach (var other in shellsIgnore) physics.IgnoreLayerCollision(GameLayers.Projectiles, other);
        int[] enemyShotsIgnore = { GameLayers.IgnoreRaycast, GameLayers.Units, GameLayers.Cells, GameLayers.Enemies, GameLayers.Ground };
        foreach (var other in enemyShotsIgnore) physics.IgnoreLayerCollision(GameLayers.IgnoreRaycast, other);
    }

    /// <summary>The match's numbers, on an object of their own.</summary>
    internal static MatchState BuildState() => new GameObject("MatchState").AddComponent<MatchState>();

    /// <summary>The main camera, with its shake and UI stack.</summary>
    internal static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = GameLayers.MainCameraTag };
        go.transform.Position = CameraPosition;
        go.transform.Rotation = MathEx.Euler(CameraEuler);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = CameraFieldOfView;
        cam.backgroundColor = Color.FromHex(0x8FD3FF);
        go.AddComponent<AddCamStack>();
        return cam;
    }

    /// <summary>The camera that draws the canvases, stacked over the main camera.</summary>
    static Camera BuildUICamera()
    {
        var cam = new GameObject("UI Camera").AddComponent<Camera>();
        cam.drawsWorld = false;
        cam.drawsCanvases = true;
        return cam;
    }

    static GameObject BuildField(Camera camera)
    {
        var ground = new GameObject("Ground") { tag = GameLayers.GroundTag, layer = GameLayers.Ground };
        ground.transform.Position = new Vector3(3f, -0.25f, 20f);
        var col = ground.AddComponent<BoxCollider>();
        col.size = new Vector3(60f, 0.5f, 90f);
        // The level's theme colours all of it (Day as built).
        var theme = ground.AddComponent<FieldTheme>();
        theme.fieldCamera = camera;
        theme.grass = Looks.Part(ground.transform, "Grass", Primitive.Cube, Vector3.Zero, new Vector3(60f, 0.5f, 90f), Looks.Grass).GetComponent<MeshRenderer>();
        // The road the enemies walk down, from the far end to the base.
        theme.road = Looks.Part(ground.transform, "Road", Primitive.Cube, new Vector3(0, 0.26f, 12f), new Vector3(8.6f, 0.02f, 50f), Looks.Path).GetComponent<MeshRenderer>();
        // Darker lawn stripes for depth.
        theme.stripes = new MeshRenderer[9];
        for (var i = 0; i < 9; i++)
        {
            theme.stripes[i] = Looks.Part(ground.transform, "Stripe", Primitive.Cube, new Vector3(0, 0.255f, -6f + i * 6f), new Vector3(60f, 0.01f, 3f), Looks.GrassDark).GetComponent<MeshRenderer>()!;
        }
        var model = BuildBase();
        BuildScenery(theme);
        return model;
    }

    static GameObject BuildBase()
    {
        var b = new GameObject("PlayerBase");
        b.transform.Position = new Vector3(3f, 0f, -4.6f);
        var t = b.transform;
        Looks.Part(t, "Wall", Primitive.Cube, new Vector3(0, 0.7f, 0), new Vector3(11f, 1.4f, 1.6f), Looks.Stone);
        Looks.Part(t, "WallTop", Primitive.Cube, new Vector3(0, 1.5f, 0), new Vector3(11.4f, 0.25f, 1.9f), Looks.StoneDark);
        for (var i = 0; i < 7; i++)
        {
            Looks.Part(t, "Merlon", Primitive.Cube, new Vector3(-5f + i * (10f / 6f), 1.85f, 0.55f), new Vector3(0.7f, 0.5f, 0.45f), Looks.Stone);
        }
        foreach (var x in new[] { -5.8f, 5.8f })
        {
            Looks.Part(t, "Tower", Primitive.Cylinder, new Vector3(x, 1.4f, 0), new Vector3(2f, 2.8f, 2f), Looks.Stone);
            Looks.Part(t, "TowerRoof", Primitive.Cone, new Vector3(x, 3.4f, 0), new Vector3(2.5f, 1.4f, 2.5f), Color.FromHex(0x3F7DDB));
        }
        return b;
    }

    static void BuildScenery(FieldTheme theme)
    {
        const int count = 26;
        var rnd = new GameRandom(7);
        var scenery = new GameObject("Scenery");
        theme.scenery = scenery.transform;
        theme.trees = new GameObject[count];
        theme.crowns = new MeshRenderer[count];
        theme.trunks = new MeshRenderer[count];
        for (var i = 0; i < count; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var x = 3f + side * rnd.Range(9.5f, 16f);
            var z = rnd.Range(-6f, 44f);
            var tree = Looks.NewChild(scenery.transform, "Tree", new Vector3(x, 0, z));
            var s = rnd.Range(0.8f, 1.3f);
            theme.trees[i] = tree;
            theme.trunks[i] = Looks.Part(tree.transform, "Trunk", Primitive.Cylinder, new Vector3(0, 0.6f * s, 0), new Vector3(0.35f, 1.2f, 0.35f) * s, Looks.Wood).GetComponent<MeshRenderer>()!;
            theme.crowns[i] = Looks.Part(tree.transform, "Crown", Primitive.Cone, new Vector3(0, 1.9f * s, 0), new Vector3(1.8f, FieldTheme.CrownHeight, 1.8f) * s, Color.FromHex(0x3E9E4A)).GetComponent<MeshRenderer>()!;
        }
        theme.BuildProps();
    }

    static Trash BuildTrash()
    {
        var go = new GameObject("Trash");
        go.transform.Position = TrashPosition;
        var trash = go.AddComponent<Trash>();
        trash.destroyRadius = 1.2f;
        // The bin's own clip, from the game's sounds (none in scenes built without them).
        trash.destroySound = GameSounds.Of(Game.Current).Clip("destroySound");
        var t = go.transform;
        Looks.Part(t, "Bin", Primitive.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(1.3f, 0.9f, 1.3f), Color.FromHex(0x6B7280));
        Looks.Part(t, "Rim", Primitive.Torus, new Vector3(0, 0.92f, 0), new Vector3(1.4f, 0.3f, 1.4f), Color.FromHex(0x4B5563));
        trash.lid = Looks.Part(t, "Lid", Primitive.Cylinder, new Vector3(0.35f, 1.15f, 0), new Vector3(1.3f, 0.08f, 1.3f), Color.FromHex(0xEF4444), new Vector3(0, 0, trash.lidClosedAngle)).transform;
        var puffObj = Looks.NewChild(t, "Puff", new Vector3(0, 1f, 0));
        var puff = puffObj.AddComponent<ParticleEffect>();
        puff.playOnEnable = false;
        puff.burstCount = 14;
        puff.maxParticles = 16;
        puff.emitUp = true;
        puff.coneAngle = 120f;
        puff.speedMin = 1.2f;
        puff.speedMax = 2.8f;
        puff.lifeMin = 0.5f;
        puff.lifeMax = 0.8f;
        puff.sizeStart = 0.6f;
        puff.sizeEnd = 1.4f;
        puff.gravity = -1f;
        puff.drag = 2.5f;
        puff.spawnRadius = 0.4f;
        puff.colorStart = Color.FromHex(0xE5E7EB, 0.9f);
        puff.colorEnd = Color.FromHex(0x9CA3AF, 0f);
        puffObj.SetActive(false);
        trash.puff = puff;
        return trash;
    }

    static GameObject BuildCellTemplate()
    {
        var cell = GameObject.CreateTemplate("Cell");
        cell.layer = GameLayers.Cells;
        cell.AddComponent<GridCell>();
        // As thick as the drawn tile, so it never covers the foot of the unit standing on it.
        var col = cell.AddComponent<BoxCollider>();
        col.size = new Vector3(1.9f, 0.15f, 1.9f);
        col.center = new Vector3(0, 0.055f, 0);
        Looks.Part(cell.transform, "Edge", Primitive.Cube, new Vector3(0, 0.04f, 0), new Vector3(1.9f, 0.12f, 1.9f), Looks.TileEdge);
        Looks.Part(cell.transform, "Top", Primitive.Cube, new Vector3(0, 0.08f, 0), new Vector3(1.7f, 0.1f, 1.7f), Looks.Tile);
        return cell;
    }
}
