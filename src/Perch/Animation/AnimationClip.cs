namespace Perch.Animation;

/// <summary>
/// A named piece of motion: curves on child transform paths, played once or looped.
/// </summary>
/// <remarks>Immutable; shared by every animator whose controller names it.</remarks>
public sealed class AnimationClip
{
    private readonly AnimationClipCurve[] _curves;

    /// <summary>Creates a clip. Its length is <paramref name="lengthSeconds"/> when given, else the last key time of its curves.</summary>
    public AnimationClip(string name, bool isLooping, IReadOnlyList<AnimationClipCurve> curves, float? lengthSeconds = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(curves);
        Name = name;
        IsLooping = isLooping;
        _curves = [.. curves];
        float length = 0f;
        var seen = new HashSet<AnimationBinding>();
        foreach (AnimationClipCurve curve in _curves)
        {
            ArgumentNullException.ThrowIfNull(curve, nameof(curves));
            if (!seen.Add(curve.Binding))
            {
                throw new ArgumentException($"Clip \"{name}\" has two curves for {curve.Binding.Property} of \"{curve.Binding.Path}\".", nameof(curves));
            }

            length = MathF.Max(length, curve.Curve.EndTime);
        }

        if (lengthSeconds is { } given)
        {
            if (!float.IsFinite(given) || given < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(lengthSeconds), given, "A clip length must be a finite number of seconds, 0 or more.");
            }

            length = given;
        }

        LengthSeconds = length;
    }

    /// <summary>The clip's name, unique within its controller.</summary>
    public string Name { get; }

    /// <summary>True when playback wraps round at the end; false when it holds the last pose.</summary>
    public bool IsLooping { get; }

    /// <summary>Length of one pass, in seconds.</summary>
    public float LengthSeconds { get; }

    /// <summary>The clip's curves in the order they were given.</summary>
    public IReadOnlyList<AnimationClipCurve> Curves => _curves;

    /// <summary>Maps playback time (seconds since the state began) to a time on the curves: wrapped when looping, clamped otherwise.</summary>
    public float WrapTime(float playbackSeconds)
    {
        if (LengthSeconds <= 0f)
        {
            return 0f;
        }

        if (!IsLooping)
        {
            return Math.Clamp(playbackSeconds, 0f, LengthSeconds);
        }

        float wrapped = playbackSeconds % LengthSeconds;
        return wrapped < 0f ? wrapped + LengthSeconds : wrapped;
    }

    internal AnimationClipCurve GetCurve(int index) => _curves[index];

    internal int CurveCount => _curves.Length;
}
