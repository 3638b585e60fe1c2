using System.Text.Json;

namespace Perch.Animation;

/// <summary>
/// Designer data for an animator: boolean parameters, clips, states and the transitions between them.
/// </summary>
/// <remarks>
/// Immutable and validated when built, so a bad name fails at load time, not in the middle of play.
/// Many <see cref="AnimatorPlayback"/> instances may share one controller. The JSON form is described
/// in src/Perch/Animation/README.md and read by <see cref="Parse"/>.
/// </remarks>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly string[] _parameterNames;
    private readonly bool[] _parameterDefaults;
    private readonly AnimatorState[] _states;
    private readonly AnimationClip[] _stateClips;
    private readonly AnimationBinding[] _bindings;

    /// <summary>Builds and checks a controller.</summary>
    /// <param name="parameters">Parameter names and their starting values.</param>
    /// <param name="clips">Clips, unique by name.</param>
    /// <param name="states">States, unique by name; each names one of <paramref name="clips"/>.</param>
    /// <param name="transitions">Transitions, tried in this order (all "any state" ones before the current state's own).</param>
    /// <param name="defaultState">The state playback starts in; null means the first state.</param>
    /// <exception cref="InvalidDataException">A name is missing, repeated or unknown, or a number is out of range.</exception>
    public AnimatorController(
        IReadOnlyList<KeyValuePair<string, bool>> parameters,
        IReadOnlyList<AnimationClip> clips,
        IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> transitions,
        string? defaultState = null)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(transitions);

        _parameterNames = new string[parameters.Count];
        _parameterDefaults = new bool[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            string name = parameters[i].Key;
            if (string.IsNullOrWhiteSpace(name) || !_parameterIndex.TryAdd(name, i))
            {
                throw new InvalidDataException($"Parameter {i} has an empty or repeated name \"{name}\".");
            }

            _parameterNames[i] = name;
            _parameterDefaults[i] = parameters[i].Value;
        }

        var clipsByName = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (AnimationClip clip in clips)
        {
            if (!clipsByName.TryAdd(clip.Name, clip))
            {
                throw new InvalidDataException($"Clip \"{clip.Name}\" is defined twice.");
            }
        }

        if (states.Count == 0)
        {
            throw new InvalidDataException("The controller has no states.");
        }

        _states = [.. states];
        _stateClips = new AnimationClip[_states.Length];
        for (int i = 0; i < _states.Length; i++)
        {
            AnimatorState state = _states[i];
            if (string.IsNullOrWhiteSpace(state.Name) || state.Name == AnimatorTransition.ANY_STATE || !_stateIndex.TryAdd(state.Name, i))
            {
                throw new InvalidDataException($"State {i} has an empty, reserved or repeated name \"{state.Name}\".");
            }

            if (state.Clip is null || !clipsByName.TryGetValue(state.Clip, out AnimationClip? stateClip))
            {
                throw new InvalidDataException($"State \"{state.Name}\" plays clip \"{state.Clip}\", which is not defined.");
            }

            if (!float.IsFinite(state.Speed) || state.Speed < 0f)
            {
                throw new InvalidDataException($"State \"{state.Name}\" has speed {state.Speed}; it must be a finite number, 0 or more.");
            }

            _stateClips[i] = stateClip;
        }

        DefaultStateIndex = 0;
        if (defaultState is not null && !_stateIndex.TryGetValue(defaultState, out DefaultStateIndex))
        {
            throw new InvalidDataException($"The default state \"{defaultState}\" is not defined.");
        }

        _bindings = BuildBindings(_stateClips, out StateBindingIndices);
        Transitions = BuildTransitions(transitions);
        Clips = [.. clips];
    }

    /// <summary>The parameters' names, in declaration order.</summary>
    public IReadOnlyList<string> ParameterNames => _parameterNames;

    /// <summary>The states, in declaration order.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The clips, in declaration order.</summary>
    public IReadOnlyList<AnimationClip> Clips { get; }

    /// <summary>Every transform path and property driven by any state's clip; the order of a playback's pose values.</summary>
    public IReadOnlyList<AnimationBinding> Bindings => _bindings;

    /// <summary>Name of the state playback starts in.</summary>
    public string DefaultState => _states[DefaultStateIndex].Name;

    internal int DefaultStateIndex;

    /// <summary>For each state, the index into <see cref="Bindings"/> of each of its clip's curves.</summary>
    internal readonly int[][] StateBindingIndices;

    internal CompiledTransition[] Transitions { get; }

    internal int StateCount => _states.Length;

    internal AnimationClip GetStateClip(int state) => _stateClips[state];

    internal float GetStateSpeed(int state) => _states[state].Speed;

    internal bool GetParameterDefault(int parameter) => _parameterDefaults[parameter];

    internal bool TryGetParameterIndex(string name, out int index) => _parameterIndex.TryGetValue(name, out index);

    internal bool TryGetStateIndex(string name, out int index) => _stateIndex.TryGetValue(name, out index);

    /// <summary>Reads a controller from its JSON text.</summary>
    /// <exception cref="InvalidDataException">The text is not valid JSON of this shape, or its names or numbers are wrong; the message says where.</exception>
    public static AnimatorController Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        AnimatorControllerJson? data;
        try
        {
            data = JsonSerializer.Deserialize<AnimatorControllerJson>(json, AnimatorControllerJson.Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The animator controller is not valid JSON: {e.Message}", e);
        }

        if (data is null)
        {
            throw new InvalidDataException("The animator controller is empty.");
        }

        return data.ToController();
    }

    /// <summary>
    /// Reads a small controller of every shape a file may hold and throws it away, so that the first real file is read
    /// by code already prepared; for a worker thread while the main thread is busy (the window opening).
    /// </summary>
    public static void WarmUp() => Parse(WARM_UP_JSON);

    private const string WARM_UP_JSON = """
        {
          // Every field of the format once.
          "parameters": { "On": false },
          "defaultState": "A",
          "clips": [
            { "name": "A", "loop": true, "length": 1,
              "curves": [ { "path": "Part", "property": "rotationY", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1, "inTangent": 0, "outTangent": 0 } ] } ] },
          ],
          "states": [ { "name": "A", "clip": "A", "speed": 1 }, { "name": "B", "clip": "A" } ],
          "transitions": [ { "from": "A", "to": "B", "conditions": [ { "parameter": "On", "value": true } ], "fadeSeconds": 0.1, "exitTime": 0.5 } ]
        }
        """;

    private static AnimationBinding[] BuildBindings(AnimationClip[] stateClips, out int[][] stateBindingIndices)
    {
        var order = new List<AnimationBinding>();
        var index = new Dictionary<AnimationBinding, int>();
        stateBindingIndices = new int[stateClips.Length][];
        for (int s = 0; s < stateClips.Length; s++)
        {
            AnimationClip clip = stateClips[s];
            int[] indices = new int[clip.CurveCount];
            for (int c = 0; c < indices.Length; c++)
            {
                AnimationBinding binding = clip.GetCurve(c).Binding;
                if (!index.TryGetValue(binding, out int bindingIndex))
                {
                    bindingIndex = order.Count;
                    index.Add(binding, bindingIndex);
                    order.Add(binding);
                }

                indices[c] = bindingIndex;
            }

            stateBindingIndices[s] = indices;
        }

        return [.. order];
    }

    private CompiledTransition[] BuildTransitions(IReadOnlyList<AnimatorTransition> transitions)
    {
        // "Any state" transitions are tried first so that, for example, a hit reaction can interrupt every state.
        var anyState = new List<CompiledTransition>();
        var fromState = new List<CompiledTransition>();
        for (int i = 0; i < transitions.Count; i++)
        {
            AnimatorTransition t = transitions[i];
            string where = $"Transition {i} (\"{t.From}\" to \"{t.To}\")";
            int from = -1;
            if (t.From != AnimatorTransition.ANY_STATE && (t.From is null || !_stateIndex.TryGetValue(t.From, out from)))
            {
                throw new InvalidDataException($"{where} starts from a state that is not defined.");
            }

            if (t.To is null || !_stateIndex.TryGetValue(t.To, out int to))
            {
                throw new InvalidDataException($"{where} leads to a state that is not defined.");
            }

            if (!float.IsFinite(t.FadeSeconds) || t.FadeSeconds < 0f)
            {
                throw new InvalidDataException($"{where} has a fade of {t.FadeSeconds} seconds; it must be 0 or more.");
            }

            if (t.ExitTime is { } exit && (!float.IsFinite(exit) || exit < 0f))
            {
                throw new InvalidDataException($"{where} has exit time {exit}; it must be 0 or more.");
            }

            IReadOnlyList<AnimatorCondition> conditions = t.Conditions ?? [];
            if (conditions.Count == 0 && t.ExitTime is null)
            {
                throw new InvalidDataException($"{where} has neither conditions nor an exit time, so it would fire every frame.");
            }

            int[] parameters = new int[conditions.Count];
            bool[] values = new bool[conditions.Count];
            for (int c = 0; c < conditions.Count; c++)
            {
                AnimatorCondition condition = conditions[c];
                if (condition?.Parameter is null || !_parameterIndex.TryGetValue(condition.Parameter, out parameters[c]))
                {
                    throw new InvalidDataException($"{where} tests parameter \"{condition?.Parameter}\", which is not declared.");
                }

                values[c] = condition.Value;
            }

            var compiled = new CompiledTransition(from, to, parameters, values, t.FadeSeconds, t.ExitTime ?? -1f);
            (from < 0 ? anyState : fromState).Add(compiled);
        }

        return [.. anyState, .. fromState];
    }

    /// <summary>A transition with its names resolved to indices; an exit time below 0 means none.</summary>
    internal sealed record CompiledTransition(int From, int To, int[] Parameters, bool[] Values, float FadeSeconds, float ExitTime);
}
