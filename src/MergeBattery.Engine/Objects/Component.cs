using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace MergeBattery.Engine.Objects;

/// <summary>A part attached to a scene object.</summary>
[DynamicallyAccessedMembers(ReflectedMembers.Fields)]
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;
    internal bool _awoken;
    // Set on a fresh copy until its fields have been given their own collections.
    internal bool _fieldsPending;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.transform;
    public Game Game => GameObject.Game;
    public string Name => GameObject.name;
    internal string Tag => GameObject.tag;
    public bool CompareTag(string t) => GameObject.tag == t;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    internal bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? c) where T : class => GameObject.TryGetComponent(out c);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called once when the component joins a live (non-template) object, before any script callback.</summary>
    internal virtual void OnAttachedToScene() { }

    /// <summary>Called once when the component's object is destroyed.</summary>
    internal virtual void OnDetachedFromScene() { }

    internal virtual void RunAwake() => _awoken = true;

    /// <summary>A field-by-field copy, the start of a copy made by Instantiate.</summary>
    internal Component CloneFields() => (Component)MemberwiseClone();

    /// <summary>Clears engine bookkeeping that a copy must not inherit from its template.</summary>
    internal virtual void ResetCopiedEngineState() { }

    // Shortcuts so component code reads like the rest of the engine.
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => GameObject.Instantiate(template, position, rotation, parent);

    public static GameObject Instantiate(GameObject template, Transform? parent = null)
        => GameObject.Instantiate(template, parent);

    public static void Destroy(EngineObject? obj) => GameObject.Destroy(obj);

    public static void DestroyImmediate(EngineObject? obj) => GameObject.DestroyImmediate(obj);

    public static void DontDestroyOnLoad(GameObject go) => GameObject.DontDestroyOnLoad(go);
}
