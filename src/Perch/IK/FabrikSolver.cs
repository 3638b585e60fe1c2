using System.Numerics;
using Perch.Core;
using Perch.Scenes;

namespace Perch.IK;

/// <summary>
/// Bends a chain of bones (scene objects, root to tip) so that its tip reaches for a target, late in every
/// frame while enabled: after animation, so it bends the animated pose.
/// </summary>
/// <remarks>
/// Joint positions are solved with <see cref="Fabrik"/> from the bones' present world positions; then, root to
/// tip, each bone is placed on its solved position (the root stays where it is) and turned by the smallest
/// rotation that points its <see cref="BoneAxis"/> at the next joint, so its twist is kept. The tip is placed
/// but not turned. A disabled solver does nothing, so the chain keeps its animated pose. Bone lengths are
/// measured every frame, so an animated chain keeps the proportions animation gives it.
/// </remarks>
public sealed class FabrikSolver : Component
{
    private const string LOG_TAG = "IK: ";

    /// <summary>The chain's bones, root first; at least two.</summary>
    [Designer]
    private SceneObject[] bones = [];

    /// <summary>What the tip reaches for.</summary>
    [Designer]
    private Transform? target;

    /// <summary>Optional point the middle joints bend towards.</summary>
    [Designer]
    private Transform? pole;

    /// <summary>Most solver passes per frame.</summary>
    [Designer]
    private int iterations = 10;

    /// <summary>Tip-to-target distance counted as reached, world units.</summary>
    [Designer]
    private float tolerance = 0.001f;

    /// <summary>Each bone's local axis that is turned to point at the next bone.</summary>
    [Designer]
    private Vector3 boneAxis = Vector3.UnitZ;

    private Vector3[] _joints = [];
    private float[] _lengths = [];
    private bool _isReported;

    /// <summary>The bones, root to tip. Setting copies the array.</summary>
    public IReadOnlyList<SceneObject> Bones
    {
        get => bones;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            bones = [.. value];
            _isReported = false;
        }
    }

    /// <summary>What the tip reaches for; nothing is solved without one.</summary>
    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    /// <summary>Optional point the chain's middle joints bend towards.</summary>
    public Transform? Pole
    {
        get => pole;
        set => pole = value;
    }

    /// <summary>Most solver passes per frame (at least 1).</summary>
    public int Iterations
    {
        get => iterations;
        set => iterations = value;
    }

    /// <summary>Tip-to-target distance counted as reached, in world units.</summary>
    public float Tolerance
    {
        get => tolerance;
        set => tolerance = value;
    }

    /// <summary>Each bone's local axis that points along the chain; forward (+Z) by default.</summary>
    public Vector3 BoneAxis
    {
        get => boneAxis;
        set => boneAxis = value;
    }

    /// <summary>What the last solve achieved (default before the first).</summary>
    public FabrikResult LastResult { get; private set; }

    /// <inheritdoc />
    protected internal override void OnLateFrame()
    {
        if (!IsChainUsable())
        {
            return;
        }

        int count = bones.Length;
        SizeScratch();

        for (int i = 0; i < count; i++)
        {
            _joints[i] = bones[i].Transform.Position;
        }

        for (int i = 0; i < count - 1; i++)
        {
            _lengths[i] = Vector3.Distance(_joints[i], _joints[i + 1]);
        }

        Vector3? polePoint = pole.IsAlive() ? pole.Position : null;
        LastResult = Fabrik.Solve(_joints, _lengths, target!.Position, Math.Max(1, iterations), MathF.Max(0f, tolerance), polePoint);
        Apply();
    }

    private void Apply()
    {
        Vector3 axis = VectorMath.SafeNormalize(boneAxis);
        if (axis == Vector3.Zero)
        {
            axis = Vector3.UnitZ;
        }

        for (int i = 0; i < bones.Length; i++)
        {
            Transform bone = bones[i].Transform;
            if (i > 0)
            {
                bone.Position = _joints[i];
            }

            if (i < bones.Length - 1)
            {
                Quaternion rotation = bone.Rotation;
                Vector3 pointing = Vector3.Transform(axis, rotation);
                Vector3 wanted = _joints[i + 1] - _joints[i];
                bone.Rotation = Quaternion.Normalize(VectorMath.FromToRotation(pointing, wanted) * rotation);
            }
        }
    }

    /// <inheritdoc />
    /// <remarks>The scratch arrays are sized here, so the first solve in play (often many frames in, when a
    /// solver is first switched on) allocates nothing.</remarks>
    protected internal override void OnStart() => SizeScratch();

    private void SizeScratch()
    {
        int count = bones.Length;
        if (count >= 2 && _joints.Length != count)
        {
            _joints = new Vector3[count];
            _lengths = new float[count - 1];
        }
    }

    private bool IsChainUsable()
    {
        bool usable = bones.Length >= 2 && target.IsAlive();
        for (int i = 0; usable && i < bones.Length; i++)
        {
            usable = bones[i].IsAlive();
        }

        if (!usable && !_isReported)
        {
            // Reported once per broken set-up rather than every frame.
            _isReported = true;
            Log.Error(LOG_TAG + "[" + Name + "] needs a target and at least two bones, none of them destroyed; the chain is left as it is.");
        }
        else if (usable)
        {
            _isReported = false;
        }

        return usable;
    }
}
