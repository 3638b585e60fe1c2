using Perch.Scenes;

namespace Perch.Core;

/// <summary>
/// An entity of a loaded scene: a name, tag, layer, active flag, a transform and attached components.
/// </summary>
/// <remarks>
/// Created through <see cref="Engine.CreateObject"/>, scene loading or instantiation. Destroyed at the end of
/// the frame in which <see cref="Destroy"/> was called. Main thread only.
/// </remarks>
public sealed class SceneObject
{
    /// <summary>The tag of objects that were given none.</summary>
    public const string UNTAGGED = "Untagged";

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private string _tag = UNTAGGED;
    private int _layer;

    internal SceneObject(Engine engine, Scene scene, string name, bool isSuspended)
    {
        Engine = engine;
        Scene = scene;
        Name = name;
        IsSuspended = isSuspended;
        Transform = new Transform(this);
        scene.AddRoot(this);
    }

    /// <summary>The engine this object lives in.</summary>
    public Engine Engine { get; }

    /// <summary>The scene this object belongs to.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The object's placement and place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag (default <see cref="UNTAGGED"/>).</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (!string.Equals(_tag, value, StringComparison.Ordinal))
            {
                _tag = value;
                Engine.NoteHierarchyChanged();
            }
        }
    }

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            if (value != _layer)
            {
                _layer = value;
                Transform.TellLayerChanged();
            }
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its parents are active (and it is not being built or destroyed).</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the moment <see cref="Destroy"/> is called until the object is freed.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    /// <summary>Attached components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    // While an object tree is being built (scene load, instantiation) no callback runs; it is activated whole.
    internal bool IsSuspended { get; set; }

    /// <summary>True when the object's tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Sets the object's own active flag, with the enable or disable calls that follow.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Adds a component of a kind and, on an active object, runs its creation and enable calls.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>Adds a component of a type known at run time.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException(type.FullName + " is not a concrete component type.", nameof(type));
        }

        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The first component of a kind on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of a kind on this object, as an out value.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        T? found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    /// <summary>Adds every component of a kind on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>
    /// The first component of a kind on this object or its descendants: the object first, then children depth
    /// first; inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of a kind on this object and its descendants, in depth-first order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of a kind on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Marks the object (and its children) for destruction at the end of this frame.</summary>
    public void Destroy() => Engine.Destroy(this);

    /// <inheritdoc />
    public override string ToString() => Name;

    internal Component AddComponentInstance(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to the destroyed object " + Name + ".");
        }

        component.Attach(this);
        _components.Add(component);
        Engine.Lifecycle.Register(component);
        if (ActiveInHierarchy)
        {
            Engine.Lifecycle.Activate(component);
        }

        return component;
    }

    internal void RemoveDestroyedComponent(Component component) => _components.Remove(component);

    /// <summary>Recomputes the hierarchy flag and runs enable or disable calls down the tree when it changed.</summary>
    internal void RefreshActive()
    {
        Transform? parent = Transform.Parent;
        bool shouldBeActive = _activeSelf && !IsSuspended && !IsDestroyed
            && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (shouldBeActive == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = shouldBeActive;
        Engine.NoteHierarchyChanged();
        if (shouldBeActive)
        {
            for (int i = 0; i < _components.Count && ActiveInHierarchy; i++)
            {
                Engine.Lifecycle.Activate(_components[i]);
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
            {
                Engine.Lifecycle.Deactivate(_components[i]);
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.RefreshActive();
        }
    }

    internal void OnParentChanged()
    {
        // Moved under another parent, it takes another place in the depth-first order even when it stays active.
        Engine.NoteHierarchyChanged();
        RefreshActive();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.MoveToScene(scene);
        }
    }

    internal void MoveRootToScene(Scene scene)
    {
        if (Transform.Parent is not null || scene == Scene)
        {
            return;
        }

        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
        Engine.NoteHierarchyChanged();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
        Engine.NoteHierarchyChanged();
    }
}
