using System.Collections.Concurrent;
using System.Numerics;

namespace Arcade.Engine;

/// <summary>An object of a scene: name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// Showing or hiding an object is setting it active or inactive.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal World? _world;
    internal Scene? _scene;
    internal long _sequence;
    internal bool _dying;
    internal List<object>? _made; // reusable copies: the arrays and records copied into their fields, to refill
    internal SceneObject? _template; // set on reusable copies only: the template a destroyed copy can be refilled from

    /// <summary>Creates an object that belongs to no world yet: a template, or one about to be added to a scene.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics and rendering layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Interlocked.Increment(ref s_layerChanges);
        }
    }

    private int _layer;
    private static int s_layerChanges;

    /// <summary>Counts layer changes of any object, so caches keyed by layer can tell when to refresh.</summary>
    internal static int LayerChanges => Volatile.Read(ref s_layerChanges);

    /// <summary>Position, rotation, scale and hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and it lives in a running scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The world running this object, or null for templates.</summary>
    public World? World => _world;

    /// <summary>The scene this object belongs to, or null for templates.</summary>
    public Scene? Scene => _scene;

    /// <summary>True when this object is stored as a template and never runs.</summary>
    public bool IsTemplate => _world is null;

    /// <summary>All components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True when the tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows (true) or hides (false) the object.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance that belongs to no object yet.</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        if (_world is not null)
        {
            component._sequence = _world.NextSequence();
            _world.ComponentAdded(component);
        }
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        }
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i]._destroyed) return _components[i];
        }
        return null;
    }

    /// <summary>Tries to get a component of type <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
        }
    }

    /// <summary>Every component of type <typeparamref name="T"/>.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object and below it.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Creates a new, empty object in the running world's active scene.</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        World.RequireCurrent().AddObject(obj, parent);
        return obj;
    }

    /// <summary>Spawns a copy of <paramref name="template"/> (a stored template or a live object) at a position and rotation.</summary>
    public static SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.RequireCurrent().Spawn(template, position, rotation, parent);

    /// <summary>Spawns a copy of <paramref name="template"/> that nobody keeps (shots, debris, explosions): once destroyed
    /// it may come back as a later copy of the same template, so nothing may hold on to it, not even to see it die.</summary>
    public static void SpawnReusable(SceneObject template, Vector3 position, Quaternion rotation)
        => World.RequireCurrent().SpawnReusable(template, position, rotation);

    /// <summary>Spawns a copy of <paramref name="template"/> with its own position and rotation.</summary>
    public static SceneObject Spawn(SceneObject template)
        => World.RequireCurrent().Spawn(template, template.Transform.LocalPosition, template.Transform.LocalRotation, null);

    /// <summary>Spawns a copy of <paramref name="template"/> under <paramref name="parent"/>, keeping its local values.</summary>
    public static SceneObject Spawn(SceneObject template, Transform parent)
        => World.RequireCurrent().SpawnUnder(template, parent);

    /// <summary>Destroys an object after the current frame's callbacks (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        (obj._world ?? World.RequireCurrent()).Destroy(obj, delay);
    }

    /// <summary>Destroys a component after the current frame's callbacks (or after a delay in game time).</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component is null || component._destroyed) return;
        (component.SceneObject?._world ?? World.RequireCurrent()).Destroy(component, delay);
    }

    /// <summary>Keeps this root object alive when scenes change.</summary>
    public static void KeepAcrossScenes(SceneObject obj) => World.RequireCurrent().KeepAcrossScenes(obj);

    /// <inheritdoc/>
    public override string ToString()
    {
        // Games log their objects as they go: the text is looked up again only when the name or tag changed, and
        // copies of one template share theirs.
        if (!ReferenceEquals(_textName, Name) || !ReferenceEquals(_textTag, Tag))
        {
            _textName = Name;
            _textTag = Tag;
            if (!Texts.TryGetValue((Name, Tag), out _text))
            {
                _text = $"{Name} ({Tag})";
                if (Texts.Count < MostTexts) Texts.TryAdd((Name, Tag), _text);
            }
        }
        return _text!;
    }

    private string? _text, _textName, _textTag;
    private static readonly ConcurrentDictionary<(string Name, string Tag), string> Texts = new();
    private const int MostTexts = 4096;

    internal bool ParentActiveInHierarchy => Transform.Parent is null ? _scene is not null && _world is not null : Transform.Parent.SceneObject._activeInHierarchy;

    internal void OnParentChanged() => RefreshActive();

    internal void RefreshActive()
    {
        bool now = _activeSelf && !_destroyed && !_dying && _world is not null && _scene is not null && _scene.IsLoaded && ParentActiveInHierarchy;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        _world!.ObjectActiveChanged(this, now);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    internal void SetActiveSilently(bool active) => _activeSelf = active;
}
