using System.Numerics;
using MergeBattery.Engine;

/// <summary>
/// Reusable copies of the templates that come and go many times a second (shots and their blasts).
/// A copy that is done is hidden and parked instead of destroyed, and the next request for the same
/// template takes it back, so a battle in full swing makes no new objects. One pool per scene.
/// </summary>
public static class CopyPool
{
    sealed class Statics
    {
        internal readonly Dictionary<GameObject, Stack<GameObject>> parked = new(ReferenceEqualityComparer.Instance);
        internal int changes;
        internal int made;
    }

    /// <summary>Counts every hand-out and every parking: a frame in which it moves had a copy come or go.</summary>
    public static int Changes => S.changes;

    /// <summary>Counts the copies made because none was parked: the pool growing to what the fight needs at once.</summary>
    internal static int Made => S.made;

    // Parked copies belong to the scene that made them: a reload starts with an empty pool.
    static Statics S => Game.Current.Scenes.SceneWide<Statics>();

    /// <summary>A shown copy of <paramref name="template"/> at the given placement: a parked one when there is one.</summary>
    internal static GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        S.changes++;
        if (S.parked.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (go == null) continue;
                var tag = go.GetComponent<PooledCopy>()!;
                tag.parked = false;
                tag.reused = true;
                tag.takes++;
                go.transform.SetPositionAndRotation(position, rotation);
                go.SetActive(true);
                return go;
            }
        }
        S.made++;
        var copy = GameObject.Instantiate(template, position, rotation);
        var made = copy.AddComponent<PooledCopy>();
        made.template = template;
        made.takes = 1;
        return copy;
    }

    /// <summary>Hides and parks a copy the pool made (its tweens die); any other object is destroyed as before.</summary>
    internal static void Return(GameObject copy)
    {
        var tag = copy.GetComponent<PooledCopy>();
        if (tag == null || tag.template == null)
        {
            GameObject.Destroy(copy);
            return;
        }
        if (tag.parked) return;
        tag.parked = true;
        S.changes++;
        copy.Game.Tweens.Kill(copy);
        if (copy.ActiveSelf) copy.SetActive(false);
        var parked = S.parked;
        if (!parked.TryGetValue(tag.template, out var stack))
        {
            // Room for a busy fight's worth of parked copies from the start.
            stack = new Stack<GameObject>(64);
            parked[tag.template] = stack;
        }
        stack.Push(copy);
    }

    /// <summary>How many copies of <paramref name="template"/> wait for reuse.</summary>
    internal static int ParkedCount(GameObject template) => S.parked.TryGetValue(template, out var s) ? s.Count : 0;
}

/// <summary>Marks a copy made by <see cref="CopyPool"/> and whether it is parked.</summary>
public sealed class PooledCopy : Component
{
    public GameObject? template;
    internal bool parked;
    /// <summary>Set once the copy has been taken back from the pool at least once.</summary>
    internal bool reused;
    /// <summary>How many times the copy has been handed out: each is a new life (a new shot, a new blast).</summary>
    internal int takes;
}
