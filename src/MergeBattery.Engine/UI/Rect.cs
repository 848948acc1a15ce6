using System.Numerics;

namespace MergeBattery.Engine.UI;

/// <summary>An axis-aligned rectangle in UI units: (x, y) is the lower-left corner, y points up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    internal float YMin => Y;
    internal float XMax => X + Width;
    public float YMax => Y + Height;
    internal Vector2 Min => new(X, Y);
    internal Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    internal bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    internal static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
}
