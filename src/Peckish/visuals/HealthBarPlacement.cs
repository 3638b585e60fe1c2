using System.Numerics;
using Peckish.Framework;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Visuals;

/// <summary>
/// Keeps a pigeon's health bar on the far side of the pigeon from where its beak points, so the bar never
/// covers the food the pigeon is about to peck. Runs late in the frame, after the model has turned.
/// </summary>
/// <remarks>
/// Behind the head and above it works for every heading but one: a pigeon walking straight away from the
/// camera has its food higher up the screen, and anything above its head lands right on that food. So the
/// bar sinks from <see cref="heightOverHead"/> to <see cref="heightFacingAway"/> as the beak turns away from
/// the camera; behind the pigeon and low, it then shows below the pigeon's feet on screen.
/// </remarks>
public class HealthBarPlacement : Component
{
    /// <summary>The turning model whose forward axis is the beak's heading.</summary>
    [Designer]
    public Transform? model;

    /// <summary>How far behind the pigeon (against its heading) the bar sits, in metres.</summary>
    [Designer]
    public float behindMetres = 0.9f;

    /// <summary>Bar height above the pigeon's feet while it faces sideways or towards the camera, in metres.</summary>
    [Designer]
    public float heightOverHead = 1.5f;

    /// <summary>Bar height above the pigeon's feet while it faces straight away from the camera, in metres.</summary>
    [Designer]
    public float heightFacingAway = 0.15f;

    /// <summary>How quickly the bar glides to its new place, per second (higher is snappier).</summary>
    [Designer]
    public float followRate = 12f;

    private Transform? _cam;
    private Vector3 _offset;
    private bool _isPlaced;

    /// <summary>
    /// The bar's offset from the pigeon's feet for a beak heading and the camera's forward axis. Both are
    /// flattened onto the ground; a heading with no ground component keeps the bar over the head.
    /// </summary>
    public Vector3 OffsetFor(Vector3 heading, Vector3 cameraForward)
    {
        Vector3 flatHeading = Flat(heading);
        float away = Math.Clamp(Vector3.Dot(flatHeading, Flat(cameraForward)), 0f, 1f);
        float height = heightOverHead + ((heightFacingAway - heightOverHead) * away);
        return (-flatHeading * behindMetres) + new Vector3(0f, height, 0f);
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (!_cam.IsAlive())
        {
            _cam = LevelService.Instance?.Cam?.Transform;
        }

        Transform? parent = Transform.Parent;
        if (!_cam.IsAlive() || !model.IsAlive() || parent is null)
        {
            return;
        }

        Vector3 target = OffsetFor(model!.Forward, _cam!.Forward);
        if (_isPlaced)
        {
            float t = 1f - MathF.Exp(-followRate * Time.DeltaTime);
            _offset += (target - _offset) * t;
        }
        else
        {
            _offset = target;
            _isPlaced = true;
        }

        Transform.Position = parent.Position + _offset;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float length = flat.Length();
        return length <= 1e-5f ? Vector3.Zero : flat / length;
    }
}
