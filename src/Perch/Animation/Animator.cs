using System.Numerics;
using Perch.Core;
using Perch.Scenes;

namespace Perch.Animation;

/// <summary>
/// Plays an animator controller (clips and a state machine over boolean parameters) on this object and its
/// descendants. The pose is written in the animation stage, before the late calls (so IK bends the animated pose).
/// </summary>
/// <remarks>
/// The controller is read from <c>controllerPath</c> (relative to the content root) when the object is first
/// active, or set from code through <see cref="Controller"/>. A disabled animator writes nothing, so its
/// transforms keep the last pose. Bindings are resolved once, when the controller is set; objects added under
/// the model later are not picked up. See src/Perch/Animation/README.md for the file format.
/// </remarks>
public sealed class Animator : Component
{
    private const string LOG_TAG = "ANIMATION: ";

    /// <summary>Controller file, relative to the content root, e.g. "content/animation/pigeon.json".</summary>
    [Designer]
    private string controllerPath = "";

    /// <summary>Playback rate of every state (1 = as authored).</summary>
    [Designer]
    private float speed = 1f;

    private AnimatorController? _controller;
    private AnimatorPlayback? _playback;
    private float[] _pose = [];
    private float[] _rest = [];
    private BoundTransform[] _targets = [];
    private HashSet<string>? _reportedNames;
    private bool _isLoadAttempted;

    /// <summary>Controller file, relative to the content root; read when the object is first active.</summary>
    public string ControllerPath => controllerPath;

    /// <summary>Playback rate multiplier of every state; 1 plays as authored.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>The controller being played, or null when none is set or its file failed to load.</summary>
    /// <remarks>Setting it restarts playback in the default state and resolves the bindings against the current children.</remarks>
    public AnimatorController? Controller
    {
        get
        {
            EnsureLoaded();
            return _controller;
        }

        set
        {
            _isLoadAttempted = true;
            Bind(value);
        }
    }

    /// <summary>Name of the state being played, or null without a controller.</summary>
    public string? CurrentState
    {
        get
        {
            EnsureLoaded();
            return _playback?.CurrentState;
        }
    }

    /// <summary>True during a cross-fade between two states.</summary>
    public bool IsInTransition => _playback?.IsInTransition ?? false;

    /// <summary>Sets a boolean parameter; transitions that depend on it are taken in the next animation stage.</summary>
    /// <remarks>An unknown name is logged once and ignored.</remarks>
    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureLoaded();
        if (_playback is not null && !_playback.TrySetBool(name, value))
        {
            ReportOnce(name, "has no parameter");
        }
    }

    /// <summary>Reads a boolean parameter; false for an unknown name or without a controller.</summary>
    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureLoaded();
        return _playback?.GetBool(name) ?? false;
    }

    /// <summary>Switches to a state by name, cross-fading over <paramref name="fadeSeconds"/>.</summary>
    public void Play(string state, float fadeSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(state);
        EnsureLoaded();
        if (_playback is not null && !_playback.Play(state, fadeSeconds))
        {
            ReportOnce(state, "has no state");
        }
    }

    /// <inheritdoc />
    protected internal override void OnCreate() => EnsureLoaded();

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.GetSystem<AnimationSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.GetSystem<AnimationSystem>().Unregister(this);

    /// <summary>Advances playback and writes the pose into the bound transforms; called by <see cref="AnimationSystem"/>.</summary>
    internal void Animate(float deltaSeconds)
    {
        if (_playback is null)
        {
            return;
        }

        _playback.Update(deltaSeconds * speed);
        _rest.CopyTo(_pose, 0);
        _playback.Evaluate(_pose);
        for (int i = 0; i < _targets.Length; i++)
        {
            _targets[i].Write(_pose);
        }
    }

    private void EnsureLoaded()
    {
        if (_isLoadAttempted)
        {
            return;
        }

        _isLoadAttempted = true;
        if (!string.IsNullOrWhiteSpace(controllerPath))
        {
            Bind(Engine.GetSystem<AnimationSystem>().LoadController(controllerPath));
        }
    }

    private void Bind(AnimatorController? controller)
    {
        _controller = controller;
        _playback = controller is null ? null : new AnimatorPlayback(controller);
        int count = controller?.Bindings.Count ?? 0;
        _pose = new float[count];
        _rest = new float[count];
        var targets = new List<BoundTransform>();
        var byTransform = new Dictionary<Transform, int>();
        for (int i = 0; i < count; i++)
        {
            AnimationBinding binding = controller!.Bindings[i];
            Transform? target = Transform.Find(binding.Path);
            if (target is null)
            {
                ReportOnce(binding.Path, "has no child at path");
                continue;
            }

            if (!byTransform.TryGetValue(target, out int slot))
            {
                slot = targets.Count;
                byTransform.Add(target, slot);
                targets.Add(new BoundTransform(target));
            }

            targets[slot].Bind(binding.Property, i);
            _rest[i] = BoundTransform.Read(target, binding.Property);
        }

        _targets = [.. targets];
    }

    private void ReportOnce(string name, string problem)
    {
        _reportedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reportedNames.Add(problem + name))
        {
            Log.Warning(LOG_TAG + "[" + Name + "] controller \"" + controllerPath + "\" " + problem + " \"" + name + "\".");
        }
    }

    /// <summary>One transform and which pose value, if any, drives each of its nine numbers.</summary>
    private sealed class BoundTransform
    {
        private readonly Transform _transform;
        private readonly int[] _slots = [-1, -1, -1, -1, -1, -1, -1, -1, -1];
        private bool _hasPosition;
        private bool _hasRotation;
        private bool _hasScale;

        public BoundTransform(Transform transform) => _transform = transform;

        public static float Read(Transform transform, AnimatedProperty property)
        {
            int axis = (int)property % 3;
            Vector3 v = property switch
            {
                <= AnimatedProperty.PositionZ => transform.LocalPosition,
                <= AnimatedProperty.RotationZ => transform.LocalEulerAngles,
                _ => transform.LocalScale,
            };
            return axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
        }

        public void Bind(AnimatedProperty property, int poseIndex)
        {
            _slots[(int)property] = poseIndex;
            _hasPosition |= property <= AnimatedProperty.PositionZ;
            _hasRotation |= property is >= AnimatedProperty.RotationX and <= AnimatedProperty.RotationZ;
            _hasScale |= property >= AnimatedProperty.ScaleX;
        }

        public void Write(float[] pose)
        {
            // Numbers no clip drives are read back live, so other code may still move them (a turning model, say).
            if (_hasPosition)
            {
                _transform.LocalPosition = Apply(_transform.LocalPosition, pose, 0);
            }

            if (_hasRotation)
            {
                _transform.LocalEulerAngles = Apply(_transform.LocalEulerAngles, pose, 3);
            }

            if (_hasScale)
            {
                _transform.LocalScale = Apply(_transform.LocalScale, pose, 6);
            }
        }

        private Vector3 Apply(Vector3 current, float[] pose, int first)
        {
            int x = _slots[first];
            int y = _slots[first + 1];
            int z = _slots[first + 2];
            return new Vector3(x >= 0 ? pose[x] : current.X, y >= 0 ? pose[y] : current.Y, z >= 0 ? pose[z] : current.Z);
        }
    }
}
