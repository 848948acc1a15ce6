using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Engine;
using MergeBattery.Engine.UI;

namespace MergeBattery.Scenes;

/// <summary>
/// The first scene: what lives for the whole run, each marked to survive loads. The scene loader with
/// its loading screen, which loads the game scene as soon as it starts, the haptics controller and, given the
/// authored sounds, the audio manager (awake before any game scene, whose units take their explosion clips from it).
/// </summary>
public static class FirstScene
{
    public const string Name = "First";

    /// <summary>Drawn over every other canvas, so a reload never shows half of a scene.</summary>
    internal const int LoadingCanvasOrder = 100;

    internal static void Register(Game game, SoundContent? sounds = null) => game.Scenes.Register(Name, scene =>
    {
        scene.Add("Loader", () => BuildLoader());
        scene.Add("Haptics", BuildHaptics);
        if (sounds is not null) scene.Add("Audio", () => AudioSetup.Build(sounds));
        scene.Add("Analytics", () => AnalyticsSetup.Build());
    });

    static void BuildHaptics()
    {
        var go = new GameObject("Haptics");
        go.AddComponent<DDOL>();
        go.AddComponent<ZumviController>();
    }

    internal static SceneLoader BuildLoader()
    {
        var go = new GameObject("SceneLoader");
        go.AddComponent<DDOL>();
        var loader = go.AddComponent<SceneLoader>();
        loader.GameScene = GameScene.Name;

        var canvasObj = new GameObject("LoadingCanvas", go.transform);
        var canvas = canvasObj.AddComponent<UIRect>().GameObject.AddComponent<Canvas>();
        canvas.sortingOrder = LoadingCanvasOrder;
        var root = UIFactory.CreateStretched("LoadingScreen", canvas);
        var back = UIFactory.CreateImage("Backdrop", root, Vector2.Zero, new Sprite(SpriteKind.Rect) { Tint = GameSprites.PanelNavy, Gradient = 0.35f }, Color.white);
        back.RectTransform.Stretch();
        var title = UIFactory.CreateText("Title", root, new Vector2(1000, 180), "MERGE BATTERY", 110, GameSprites.CoinGold);
        title.outline = true;
        title.RectTransform.anchorMin = title.RectTransform.anchorMax = new Vector2(0.5f, 0.62f);
        var spinner = UIFactory.CreateImage("Cannon", root, new Vector2(220, 220), GameSprites.Cannon, Color.white);
        spinner.RectTransform.anchorMin = spinner.RectTransform.anchorMax = new Vector2(0.5f, 0.46f);
        // Left-aligned from a fixed point, so the word stays put while its dots come and go.
        var label = UIFactory.CreateText("LoadingText", root, new Vector2(420, 100), "Loading", 70, Color.white, TextAnchor.MiddleLeft);
        label.RectTransform.anchorMin = label.RectTransform.anchorMax = new Vector2(0.5f, 0.34f);
        label.RectTransform.anchoredPosition = new Vector2(60, 0);
        loader.loadingText = label;
        loader.UIParent = canvasObj;
        return loader;
    }
}
