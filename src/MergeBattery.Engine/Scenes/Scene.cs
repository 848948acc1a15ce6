namespace MergeBattery.Engine.Scenes;

/// <summary>
/// A loaded (or loading) scene: the root objects made by one run of its builder. Objects marked to
/// survive loads live in the game's persistent scene, which is never unloaded.
/// </summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();
    internal bool _loaded;

    internal Scene(string name, int handle)
    {
        this.Name = name;
        this.Handle = handle;
    }

    public string Name { get; }

    /// <summary>Differs for every load, also of the same name.</summary>
    public int Handle { get; }

    /// <summary>True from activation until the scene is unloaded; false while it is still being prepared.</summary>
    internal bool IsLoaded => _loaded;

    internal int RootCount => _roots.Count;

    /// <summary>Copies the scene's root objects into <paramref name="results"/> (cleared first).</summary>
    internal void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    public override string ToString() => Name;
}
