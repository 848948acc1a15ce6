using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Engine.Tests.UI;

/// <summary>A game with an event system and one canvas, and a scripted pointer.</summary>
internal sealed class UIFixture
{
    public const float Dt = 1f / 60f;
    public readonly Game game = new();
    public readonly EventSystem events;
    public readonly Canvas canvas;

    public UIFixture()
    {
        events = UIFactory.CreateEventSystem(game);
        canvas = UIFactory.CreateCanvas(game);
        game.Step(Dt);
    }

    public UIWorld World => UIWorld.Of(game);

    public void Down(Vector2 screen)
    {
        game.Pointer.Stage(screen, true);
        game.Step(Dt);
    }

    public void Move(Vector2 screen)
    {
        game.Pointer.Stage(screen, true);
        game.Step(Dt);
    }

    public void Up(Vector2 screen)
    {
        game.Pointer.Stage(screen, false);
        game.Step(Dt);
    }

    public void Tap(Vector2 screen)
    {
        Down(screen);
        Up(screen);
    }

    /// <summary>A screen point from canvas coordinates with the origin at the centre, y up.</summary>
    public static Vector2 Screen(float x, float y) => new(540 + x, 960 - y);
}

/// <summary>Counts the events an object receives.</summary>
internal sealed class EventCounter : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public int downs, ups, clicks;
    public void OnPointerDown(PointerEventData eventData) => downs++;
    public void OnPointerUp(PointerEventData eventData) => ups++;
    public void OnPointerClick(PointerEventData eventData) => clicks++;
}

/// <summary>Only a pointer-down handler, like a press-feedback component.</summary>
internal sealed class DownOnly : Behaviour, IPointerDownHandler
{
    public int downs;
    public void OnPointerDown(PointerEventData eventData) => downs++;
}
