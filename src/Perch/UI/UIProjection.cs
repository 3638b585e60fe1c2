using System.Numerics;
using Perch.Core;
using Perch.Rendering;

namespace Perch.UI;

/// <summary>
/// How one canvas's world space reaches the screen: as it is for a screen canvas (one unit is one pixel),
/// through a camera for a world canvas.
/// </summary>
internal readonly struct UIProjection
{
    private readonly Camera? _camera;

    private UIProjection(Camera? camera) => _camera = camera;

    public bool IsWorld => _camera is not null;

    public Camera? Camera => _camera;

    /// <summary>The projection of a root canvas; false for a world canvas with no camera to see it.</summary>
    public static bool TryCreate(Canvas canvas, Engine engine, out UIProjection projection)
    {
        if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            projection = new UIProjection(null);
            return true;
        }

        Camera? camera = canvas.WorldCamera;
        if (!camera.IsAlive())
        {
            camera = engine.TryGetSystem<RenderSystem>()?.MainCamera;
        }

        projection = new UIProjection(camera);
        return camera is not null;
    }

    /// <summary>A world point on the screen; false behind the camera.</summary>
    public bool TryMap(Vector3 world, out Vector2 screen)
    {
        if (_camera is null)
        {
            screen = new Vector2(world.X, world.Y);
            return true;
        }

        Vector3 p = _camera.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f;
    }

    /// <summary>A rectangle of an element's own units on the screen (the element's chain must be synced).</summary>
    public bool TryGetBox(RectTransform element, UIRect local, out ScreenBox box)
    {
        Transform t = element.Transform;
        Matrix4x4 m = t.LocalToWorld;
        if (!TryMap(Vector3.Transform(new Vector3(local.X, local.Y, 0f), m), out Vector2 bottomLeft)
            || !TryMap(Vector3.Transform(new Vector3(local.X, local.Y + local.Height, 0f), m), out Vector2 topLeft)
            || !TryMap(Vector3.Transform(new Vector3(local.X + local.Width, local.Y, 0f), m), out Vector2 bottomRight)
            || !TryMap(Vector3.Transform(new Vector3(local.X + local.Width, local.Y + local.Height, 0f), m), out Vector2 topRight))
        {
            box = default;
            return false;
        }

        Vector2 bottom = bottomRight - bottomLeft;
        float degrees = bottom.LengthSquared() > 1e-12f ? MathF.Atan2(bottom.Y, bottom.X) * (180f / MathF.PI) : 0f;
        var size = new Vector2(bottom.Length(), (topLeft - bottomLeft).Length());
        box = new ScreenBox((bottomLeft + topRight) * 0.5f, size, degrees);
        return true;
    }

    /// <summary>Pixels on the screen per unit of an element's own height, near its rectangle.</summary>
    public float PixelsPerUnit(RectTransform element, UIRect local)
    {
        float h = MathF.Max(local.Height, 1f);
        Matrix4x4 m = element.Transform.LocalToWorld;
        if (!TryMap(Vector3.Transform(new Vector3(local.X, local.Y, 0f), m), out Vector2 a)
            || !TryMap(Vector3.Transform(new Vector3(local.X, local.Y + h, 0f), m), out Vector2 b))
        {
            return 0f;
        }

        return (b - a).Length() / h;
    }

    /// <summary>A screen point in an element's own units (the element's chain must be synced).</summary>
    public bool TryScreenToLocal(Transform element, Vector2 screen, out Vector2 local)
    {
        if (_camera is null)
        {
            Vector3 p = element.InverseTransformPoint(new Vector3(screen.X, screen.Y, element.Position.Z));
            local = new Vector2(p.X, p.Y);
            return true;
        }

        // A world canvas: meet the camera ray with the element's plane.
        Ray ray = _camera.ScreenPointToRay(screen);
        Vector3 normal = element.Forward;
        float facing = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(facing) < 1e-6f)
        {
            local = default;
            return false;
        }

        float distance = Vector3.Dot(element.Position - ray.Origin, normal) / facing;
        if (distance < 0f)
        {
            local = default;
            return false;
        }

        Vector3 hit = element.InverseTransformPoint(ray.Origin + ray.Direction * distance);
        local = new Vector2(hit.X, hit.Y);
        return true;
    }
}
