using System.Text.Json.Serialization;

namespace Perch.Animation;

/// <summary>
/// A keyframed curve of one variable: cubic Hermite segments between keys, held flat outside them.
/// </summary>
/// <remarks>
/// Immutable once built, so one curve may be shared by many clips, emitters and components.
/// <see cref="Evaluate"/> does not allocate and is safe to call from any thread.
/// In JSON a curve is <c>{"keys":[{"time":0,"value":0,"inTangent":1,"outTangent":1}, ...]}</c>;
/// missing tangents are 0 (flat).
/// </remarks>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <summary>Creates a curve from keys in any order; they are copied and sorted by time.</summary>
    [JsonConstructor]
    public AnimationCurve(IReadOnlyList<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = new Keyframe[keys.Count];
        for (int i = 0; i < _keys.Length; i++)
        {
            Keyframe key = keys[i];
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value)
                || !float.IsFinite(key.InTangent) || !float.IsFinite(key.OutTangent))
            {
                throw new ArgumentException($"Key {i} of the curve has a value that is not a finite number.", nameof(keys));
            }

            _keys[i] = key;
        }

        // A stable sort keeps two keys at the same time in their given order, which makes a step.
        Keyframe[] sorted = [.. _keys.OrderBy(k => k.Time)];
        sorted.CopyTo(_keys, 0);
    }

    /// <summary>The keys, sorted by time.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Time of the first key (0 for a curve without keys).</summary>
    [JsonIgnore]
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key (0 for a curve without keys).</summary>
    [JsonIgnore]
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight line from (<paramref name="startTime"/>, <paramref name="startValue"/>) to (<paramref name="endTime"/>, <paramref name="endValue"/>).</summary>
    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        ThrowIfNotIncreasing(startTime, endTime);
        float slope = (endValue - startValue) / (endTime - startTime);
        return new AnimationCurve([
            new Keyframe(startTime, startValue, slope, slope),
            new Keyframe(endTime, endValue, slope, slope),
        ]);
    }

    /// <summary>An S-shaped curve between two points: flat at both ends, fastest in the middle.</summary>
    public static AnimationCurve EaseInOut(float startTime, float startValue, float endTime, float endValue)
    {
        ThrowIfNotIncreasing(startTime, endTime);
        return new AnimationCurve([
            new Keyframe(startTime, startValue),
            new Keyframe(endTime, endValue),
        ]);
    }

    /// <summary>A curve that is <paramref name="value"/> everywhere.</summary>
    public static AnimationCurve Constant(float value) => new([new Keyframe(0f, value)]);

    /// <summary>The curve's value at <paramref name="time"/>; before the first key the first value, after the last key the last value.</summary>
    /// <remarks>A curve without keys is 0 everywhere. A NaN time gives the first value.</remarks>
    public float Evaluate(float time)
    {
        Keyframe[] keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (!(time > keys[0].Time))
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        // The first key strictly after the time ends the segment; the checks above guarantee it exists and is not key 0.
        int low = 0;
        int high = keys.Length - 1;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (keys[mid].Time > time)
            {
                high = mid;
            }
            else
            {
                low = mid + 1;
            }
        }

        Keyframe a = keys[low - 1];
        Keyframe b = keys[low];
        float span = b.Time - a.Time;
        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
    }

    private static void ThrowIfNotIncreasing(float startTime, float endTime)
    {
        if (!(endTime > startTime))
        {
            throw new ArgumentOutOfRangeException(nameof(endTime), endTime, "The end time must come after the start time.");
        }
    }
}
