namespace Perch.Core;

// Destroying: queued during a frame, run at its end, children and components before their object.
internal sealed partial class Lifecycle
{
    // Made with the class, not at the first removal: a lambda's cached delegate is created the first time it
    // runs, and the first food eaten in a run would allocate it mid-play.
    private static readonly Predicate<Component> s_isDestroyed = static c => c.IsDestroyed;

    public void QueueDestroy(SceneObject target)
    {
        if (target.IsMarkedForDestroy || target.IsDestroyed)
        {
            return;
        }

        MarkTree(target);
        _destroyQueue.Add(target);
    }

    public void QueueDestroy(Component component)
    {
        if (component.IsMarkedForDestroy || component.IsDestroyed)
        {
            return;
        }

        component.IsMarkedForDestroy = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Stage 10: frees what was destroyed this frame (and whatever those calls destroy in turn).</summary>
    public void RunDestroys()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            Component c = _componentDestroyQueue[i];
            if (!c.IsDestroyed)
            {
                DestroyComponent(c);
                c.SceneObject.RemoveDestroyedComponent(c);
            }
        }

        _componentDestroyQueue.Clear();

        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            SceneObject target = _destroyQueue[i];
            if (!target.IsDestroyed)
            {
                DestroyTree(target);
            }
        }

        _destroyQueue.Clear();
        RemoveDestroyed();
    }

    /// <summary>Drops destroyed components from the pass lists and the lookups.</summary>
    public void RemoveDestroyed()
    {
        if (_hasRemovals)
        {
            _hasRemovals = false;
            _stepList.RemoveAll(s_isDestroyed);
            _frameList.RemoveAll(s_isDestroyed);
            _lateList.RemoveAll(s_isDestroyed);
            foreach (List<Component> list in _byType.Values)
            {
                list.RemoveAll(s_isDestroyed);
            }
        }
    }

    /// <summary>Frees an object tree now: children first, then disable and destroy calls of its components.</summary>
    public void DestroyTree(SceneObject target)
    {
        Transform transform = target.Transform;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyTree(transform.GetChild(i).SceneObject);
        }

        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].StopAllRoutines();
            if (components[i].IsEnabledCalled)
            {
                Disable(components[i]);
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed)
            {
                DestroyComponent(components[i]);
            }
        }

        Transform? parent = transform.Parent;
        if (parent is not null)
        {
            parent.RemoveChildOnDestroy(transform);
            transform.DetachOnDestroy();
        }
        else
        {
            target.Scene.RemoveRoot(target);
        }

        target.MarkDestroyed();
    }

    /// <summary>Marks an object and its children as going, without queueing them.</summary>
    public static void MarkTree(SceneObject target)
    {
        target.IsMarkedForDestroy = true;
        for (int i = 0; i < target.Transform.ChildCount; i++)
        {
            MarkTree(target.Transform.GetChild(i).SceneObject);
        }
    }

    private void DestroyComponent(Component c)
    {
        c.StopAllRoutines();
        if (c.IsEnabledCalled)
        {
            Disable(c);
        }

        if (c.IsCreated)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, c.Describe(nameof(Component.OnDestroy)));
            }
        }

        c.IsDestroyed = true;
        _hasRemovals = true;
    }
}
