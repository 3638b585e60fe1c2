/*
 * Carries an animator controller from JSON text to the checked model in two steps. The serializer,
 * run with the options built here, fills plain objects whose fields are mostly nullable, so an
 * absent field can be told from a written one. The conversion then turns clips, states and
 * transitions into model objects, replacing absent lists with empty ones. Null entries and
 * malformed curves are reported here by position, while names that refer to one another are
 * checked by the controller's constructor.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Perch.Core;

namespace Perch.Animation;

/// <summary>The JSON shape of an animator controller file, turned into the checked model by <see cref="ToController"/>.</summary>
internal sealed class AnimatorControllerJson
{
    /// <summary>
    /// Shared by all reads. The serializer locks options on first use, so every setting has to be
    /// made in CreateOptions.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    public Dictionary<string, bool>? Parameters { get; set; }

    public string? DefaultState { get; set; }

    public List<ClipJson>? Clips { get; set; }

    public List<AnimatorState>? States { get; set; }

    public List<TransitionJson>? Transitions { get; set; }

    public AnimatorController ToController()
    {
        var clips = new List<AnimationClip>();
        foreach (ClipJson? clip in Clips ?? [])
        {
            // Each earlier entry was added or threw, so the count of finished clips is also the
            // index of this one.
            clips.Add(clip?.ToClip(clips.Count) ?? throw new InvalidDataException($"Clip {clips.Count} is null."));
        }

        var transitions = new List<AnimatorTransition>();
        foreach (TransitionJson? t in Transitions ?? [])
        {
            if (t is null)
            {
                throw new InvalidDataException($"Transition {transitions.Count} is null.");
            }

            // Absent conditions become an empty list, which the controller accepts only when there
            // is an exit time.
            transitions.Add(new AnimatorTransition(t.From ?? "", t.To ?? "", t.Conditions ?? [], t.FadeSeconds, t.ExitTime));
        }

        var states = new List<AnimatorState>();
        foreach (AnimatorState? state in States ?? [])
        {
            states.Add(state ?? throw new InvalidDataException($"State {states.Count} is null."));
        }

        return new AnimatorController([.. Parameters ?? []], clips, states, transitions, DefaultState);
    }

    internal sealed class ClipJson
    {
        public string? Name { get; set; }

        public bool Loop { get; set; }

        public float? Length { get; set; }

        public List<CurveJson>? Curves { get; set; }

        public AnimationClip ToClip(int index)
        {
            if (string.IsNullOrWhiteSpace(Name))
            {
                throw new InvalidDataException($"Clip {index} has no name.");
            }

            var curves = new List<AnimationClipCurve>();
            foreach (CurveJson? curve in Curves ?? [])
            {
                if (curve?.Property is not { } property)
                {
                    throw new InvalidDataException($"Curve {curves.Count} of clip \"{Name}\" has no property.");
                }

                // The argument errors of the model types are rethrown as InvalidDataException, the
                // type Parse documents. Adding comes last, so the count still names the failing
                // curve.
                try
                {
                    var keys = new AnimationCurve(curve.Keys ?? []);
                    curves.Add(new AnimationClipCurve(new AnimationBinding(curve.Path ?? "", property), keys));
                }
                catch (ArgumentException e)
                {
                    throw new InvalidDataException($"Curve {curves.Count} of clip \"{Name}\": {e.Message}", e);
                }
            }

            try
            {
                return new AnimationClip(Name, Loop, curves, Length);
            }
            catch (ArgumentException e)
            {
                throw new InvalidDataException($"Clip \"{Name}\": {e.Message}", e);
            }
        }
    }

    internal sealed class CurveJson
    {
        public string? Path { get; set; }

        /// <summary>
        /// Nullable so that a missing field is rejected in ToClip instead of passing as the enum's
        /// zero value.
        /// </summary>
        public AnimatedProperty? Property { get; set; }

        public List<Keyframe>? Keys { get; set; }
    }

    internal sealed class TransitionJson
    {
        public string? From { get; set; }

        public string? To { get; set; }

        public List<AnimatorCondition>? Conditions { get; set; }

        /// <summary>
        /// Applies when the field is absent; an immediate switch needs an explicit 0.
        /// </summary>
        public float FadeSeconds { get; set; } = 0.1f;

        /// <summary>
        /// Counted in passes of the clip: 0.5 on a 2-second clip is reached after 1 second of clip
        /// time. Null means no exit time, whereas 0 is a real one.
        /// </summary>
        public float? ExitTime { get; set; }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        JsonSerializerOptions options = ContentJson.CreateSerializerOptions();
        options.PropertyNameCaseInsensitive = true;

        // A misspelt field would otherwise be dropped without a word and the default used instead.
        options.UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow;
        // Properties are written as names such as "rotationY"; numbers are refused.
        options.Converters.Add(new JsonStringEnumConverter<AnimatedProperty>(JsonNamingPolicy.CamelCase, allowIntegerValues: false));

        // Generated at build time, so reading the first controller compiles and reflects nothing while a scene loads.
        options.TypeInfoResolver = AnimatorControllerJsonContext.Default;
        return options;
    }
}
