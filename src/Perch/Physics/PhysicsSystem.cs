using System.Numerics;
using Perch.Core;

namespace Perch.Physics;

/// <summary>The engine's physics: keeps rigid bodies and colliders in a <see cref="PhysicsWorld"/> and steps it.</summary>
/// <remarks>
/// Each fixed step, after the components' step calls: transforms moved by code are pushed to their bodies,
/// the world steps once, awake bodies are pulled back to their transforms, and trigger reports are delivered.
/// Made on first use through <see cref="Engine.GetSystem{T}"/>; main thread only.
/// </remarks>
public sealed partial class PhysicsSystem : EngineSystem
{
    /// <summary>A layer mask with every layer.</summary>
    public const int ALL_LAYERS = PhysicsWorld.ALL_LAYERS;

    private const int ALL_LAYERS_COUNT = 32;

    private readonly List<Rigidbody> _rigidbodies = new(128);
    private readonly List<Collider> _colliders = new(256);
    private PhysicsWorld? _world;
    private bool _attachmentsDirty;

    /// <summary>The world underneath, for engine code and tests.</summary>
    public PhysicsWorld World => _world ??= new PhysicsWorld();

    /// <summary>Which layers collide, and which colliders each trigger reports.</summary>
    public LayerCollisionMatrix Layers => World.Layers;

    /// <summary>Gravity in metres per second squared (default 0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether ray casts hit trigger colliders (default true).</summary>
    public bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>A dynamic body whose transform code moves farther than this in one step (metres) is teleported, not carried.</summary>
    /// <remarks>Carrying sweeps the body through everything on the way, which suits walking but not a respawn.</remarks>
    public float TeleportDistance { get; set; } = 2f;

    /// <summary>Takes the project's gravity and layer collision matrix (content/project.json), which designers set.</summary>
    protected internal override void OnAttach()
    {
        Scenes.ProjectSettings settings = Engine.Scenes.Settings;
        World.Gravity = settings.Gravity;
        for (int a = 0; a < ALL_LAYERS_COUNT; a++)
        {
            for (int b = a; b < ALL_LAYERS_COUNT; b++)
            {
                Layers.Set(a, b, settings.LayersCollide(a, b));
            }
        }
    }

    /// <summary>Turns collision (and trigger reports) between two layers on or off.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide) => Layers.Set(layerA, layerB, collide);

    /// <summary>Whether two layers collide.</summary>
    public bool GetLayerCollision(int layerA, int layerB)
    {
        LayerCollisionMatrix.CheckLayer(layerA, nameof(layerA));
        LayerCollisionMatrix.CheckLayer(layerB, nameof(layerB));
        return Layers.Collides(layerA, layerB);
    }

    /// <summary>Replaces the whole 32 x 32 matrix (a pair collides only when both [a, b] and [b, a] are set).</summary>
    public void SetLayerCollisionMatrix(bool[,] collide) => Layers.SetAll(collide);

    /// <summary>Casts a ray and reports the closest collider within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    /// <remarks>Sees bodies where the last step left them. A collider the origin lies inside is not hit. Allocates nothing.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ALL_LAYERS)
    {
        ResolveAttachments();
        if (World.Raycast(origin, direction, maxDistance, layerMask, out PhysicsRaycastHit raw)
            && raw.Shape.Owner is Collider collider)
        {
            hit = new RaycastHit(raw.Point, raw.Normal, raw.Distance, collider);
            return true;
        }

        hit = default;
        return false;
    }

    /// <inheritdoc />
    protected internal override void OnFixedStep(float stepSeconds)
    {
        ResolveAttachments();
        PushTransforms(stepSeconds);
        World.Step(stepSeconds);
        PullBodies();
        DeliverTriggerEvents();
    }

    /// <inheritdoc />
    protected internal override void OnShutdown() => _world?.Dispose();

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.RegistryIndex >= 0)
        {
            return;
        }

        Transform t = rigidbody.Transform;
        PhysicsBody body = World.CreateBody(rigidbody.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, t.Position, t.Rotation);
        body.Owner = rigidbody;
        rigidbody.ApplySettings(body);
        rigidbody.Body = body;
        rigidbody.SyncedVersion = t.Version;
        rigidbody.RegistryIndex = _rigidbodies.Count;
        _rigidbodies.Add(rigidbody);

        // Colliders below it may have been static until now.
        _attachmentsDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.RegistryIndex < 0)
        {
            return;
        }

        RemoveAt(_rigidbodies, rigidbody.RegistryIndex);
        rigidbody.RegistryIndex = -1;
        rigidbody.KeepVelocities();
        rigidbody.HasMoveRequest = false;
        for (int i = 0; i < rigidbody.Colliders.Count; i++)
        {
            Collider collider = rigidbody.Colliders[i];
            collider.Shape = null;
            collider.Attached = null;
        }

        rigidbody.Colliders.Clear();
        if (rigidbody.Body != null)
        {
            World.DestroyBody(rigidbody.Body);
            rigidbody.Body = null;
        }

        _attachmentsDirty = true;
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.RegistryIndex >= 0)
        {
            return;
        }

        collider.RegistryIndex = _colliders.Count;
        _colliders.Add(collider);
        _attachmentsDirty = true;
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.RegistryIndex < 0)
        {
            return;
        }

        RemoveAt(_colliders, collider.RegistryIndex);
        collider.RegistryIndex = -1;
        Detach(collider);
    }

    internal void RefreshGeometry(Collider collider)
    {
        if (collider.Shape == null)
        {
            return;
        }

        Transform t = collider.Transform;
        Vector3 scale = t.LossyScale;
        Vector3 centre = collider.WorldCentre(t);
        collider.SyncedScale = scale;
        collider.SyncedCentre = centre;
        collider.Shape.Geometry = collider.GeometryFor(scale, centre);
    }

    private static void RemoveAt<T>(List<T> list, int index)
        where T : class
    {
        // Swap with the last entry so removal stays O(1); the moved entry learns its new place.
        int last = list.Count - 1;
        T moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        if (index >= list.Count)
        {
            return;
        }

        if (moved is Rigidbody r)
        {
            r.RegistryIndex = index;
        }
        else if (moved is Collider c)
        {
            c.RegistryIndex = index;
        }
    }

    // Nearest registered rigid body on the collider's object or up its hierarchy.
    private static Rigidbody? FindOwner(Collider collider)
    {
        for (Transform? t = collider.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody r && r.RegistryIndex >= 0)
                {
                    return r;
                }
            }
        }

        return null;
    }

    private void ResolveAttachments()
    {
        if (!_attachmentsDirty)
        {
            return;
        }

        _attachmentsDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider collider = _colliders[i];
            Rigidbody? owner = FindOwner(collider);
            if (collider.Shape != null && owner == collider.Attached)
            {
                continue;
            }

            Detach(collider);
            Attach(collider, owner);
        }
    }

    private void Attach(Collider collider, Rigidbody? owner)
    {
        Transform t = collider.Transform;
        Vector3 scale = t.LossyScale;
        Vector3 centre = collider.WorldCentre(t);
        ShapeGeometry geometry = collider.GeometryFor(scale, centre);
        int layer = collider.SceneObject.Layer;
        if (owner?.Body != null)
        {
            (Vector3 localPosition, Quaternion localRotation) = LocalPose(owner.Transform, t);
            collider.Shape = owner.Body.AddShape(geometry, collider.IsTrigger, layer, localPosition, localRotation);
            collider.Attached = owner;
            owner.Colliders.Add(collider);
        }
        else
        {
            PhysicsBody body = World.CreateBody(BodyKind.Static, t.Position, t.Rotation);
            body.Owner = collider;
            collider.StaticBody = body;
            collider.Shape = body.AddShape(geometry, collider.IsTrigger, layer);
        }

        collider.Shape.Owner = collider;
        collider.SyncedVersion = t.Version;
        collider.SyncedScale = scale;
        collider.SyncedCentre = centre;
    }

    private void Detach(Collider collider)
    {
        if (collider.Attached != null)
        {
            collider.Attached.Colliders.Remove(collider);
            if (collider.Shape != null && collider.Attached.Body != null && !collider.Attached.Body.IsDestroyed)
            {
                collider.Attached.Body.RemoveShape(collider.Shape);
            }
        }

        if (collider.StaticBody != null)
        {
            World.DestroyBody(collider.StaticBody);
            collider.StaticBody = null;
        }

        collider.Attached = null;
        collider.Shape = null;
    }

    private static (Vector3 Position, Quaternion Rotation) LocalPose(Transform body, Transform part)
    {
        Quaternion inverse = Quaternion.Inverse(body.Rotation);
        return (Vector3.Transform(part.Position - body.Position, inverse), inverse * part.Rotation);
    }
}
