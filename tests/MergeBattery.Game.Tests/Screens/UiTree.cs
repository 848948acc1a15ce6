using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>Walks of the UI tree for the draw-order tests.</summary>
internal static class UiTree
{
    /// <summary>Switches on <paramref name="t"/> and everything under it, so every graphic takes its place in the draw order.</summary>
    internal static void ShowAll(Transform t)
    {
        t.GameObject.SetActive(true);
        for (var i = 0; i < t.ChildCount; i++) ShowAll(t.GetChild(i));
    }

    internal static bool Under(Graphic g, Transform root)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, root)) return true;
        }
        return false;
    }
}
