using System.Numerics;
using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Peckish.Visuals;

/// <summary>
/// Fades a prop (a tree, a lamp post, a hedge) to see-through while it stands between the camera and a pigeon,
/// and back to solid once the pigeon is in view again.
/// </summary>
/// <remarks>
/// <para>It owns the colour of every <see cref="MeshRenderer"/> on its object and its descendants, taken once
/// before the first frame: only their alpha changes, scaled from the alpha each had then. Nothing else may
/// write those colours, and a renderer merged away for drawing would stop fading.</para>
/// <para>The prop's bounds are the boxes around its renderers' primitives as placed before the first frame,
/// so the prop is scenery that does not move. Each frame the lines from the camera to the body and the head
/// of the player and of every rival are tested against those boxes.</para>
/// </remarks>
public class OccluderFade : Component
{
    /// <summary>Body and head heights above a pigeon's feet that must stay in view, in metres.</summary>
    private const float BODY_HEIGHT = 0.45f;
    private const float HEAD_HEIGHT = 1.05f;

    /// <summary>Share of each renderer's own alpha left while the prop hides a pigeon (0 invisible, 1 solid).</summary>
    [Designer]
    public float fadedAlpha = 0.3f;

    /// <summary>Real seconds to fade all the way out, and again to come back.</summary>
    [Designer]
    public float fadeSeconds = 0.25f;

    /// <summary>How far the prop's bounds are grown on every side before testing, in metres.</summary>
    [Designer]
    public float paddingMetres = 0.1f;

    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Color> _solidColors = [];
    private readonly List<Vector3> _boxMin = [];
    private readonly List<Vector3> _boxMax = [];
    private readonly List<EnemyAI> _rivals = [];
    private float _visibility = 1f;

    /// <summary>How solid the prop is drawn now: 1 solid, <see cref="fadedAlpha"/> when fully faded.</summary>
    public float Visibility => _visibility;

    /// <summary>True while the prop stands between the camera and a pigeon.</summary>
    public bool IsHiding { get; private set; }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // The renderers this fades change colour at run time, so they stay out of the merged static props (the
        // merge runs after the scene's creation steps).
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++)
        {
            _renderers[i].IsStatic = false;
        }

        _renderers.Clear();
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++)
        {
            MeshRenderer renderer = _renderers[i];
            _solidColors.Add(renderer.Color);
            (Vector3 min, Vector3 max) = OcclusionGeometry.WorldBox(renderer);
            _boxMin.Add(min - new Vector3(paddingMetres));
            _boxMax.Add(max + new Vector3(paddingMetres));
        }

        // Rivals are placed with the level; the dead ones drop out as they go.
        Engine.FindAll(_rivals);
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        SceneObject? cam = LevelService.Instance?.Cam;
        IsHiding = cam.IsAlive() && HidesAPigeon(cam!.Transform.Position);
        float faded = Math.Clamp(fadedAlpha, 0f, 1f);
        float target = IsHiding ? faded : 1f;
        if (_visibility == target)
        {
            return;
        }

        float step = fadeSeconds <= 0f ? 1f : Time.UnscaledDeltaTime * (1f - faded) / fadeSeconds;
        _visibility = _visibility < target ? MathF.Min(target, _visibility + step) : MathF.Max(target, _visibility - step);
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i].IsAlive())
            {
                Color solid = _solidColors[i];
                _renderers[i].Color = solid.WithAlpha(solid.A * _visibility);
            }
        }
    }

    private bool HidesAPigeon(Vector3 eye)
    {
        SceneObject? player = LevelService.Instance?.Player;
        if (player.IsAlive() && player!.ActiveInHierarchy && Hides(eye, player.Transform.Position))
        {
            return true;
        }

        for (int i = _rivals.Count - 1; i >= 0; i--)
        {
            EnemyAI rival = _rivals[i];
            if (!rival.IsAlive())
            {
                _rivals.RemoveAt(i);
                continue;
            }

            if (rival.SceneObject.ActiveInHierarchy && Hides(eye, rival.Transform.Position))
            {
                return true;
            }
        }

        return false;
    }

    private bool Hides(Vector3 eye, Vector3 feet)
    {
        Vector3 body = feet + new Vector3(0f, BODY_HEIGHT, 0f);
        Vector3 head = feet + new Vector3(0f, HEAD_HEIGHT, 0f);
        for (int i = 0; i < _boxMin.Count; i++)
        {
            if (OcclusionGeometry.SegmentHitsBox(eye, body, _boxMin[i], _boxMax[i])
                || OcclusionGeometry.SegmentHitsBox(eye, head, _boxMin[i], _boxMax[i]))
            {
                return true;
            }
        }

        return false;
    }
}
