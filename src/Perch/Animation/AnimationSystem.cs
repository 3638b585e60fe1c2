using Perch.Core;
using Perch.Scenes;

namespace Perch.Animation;

/// <summary>
/// Evaluates every enabled <see cref="Animator"/> into its transforms in the animation stage of the frame,
/// and keeps the controller files it has read.
/// </summary>
/// <remarks>
/// Made on first use by <see cref="Engine.GetSystem{T}"/>; animators register themselves while enabled, in the
/// order they were enabled. Main thread only.
/// </remarks>
public sealed class AnimationSystem : EngineSystem
{
    private const string LOG_TAG = "ANIMATION: ";
    private readonly List<Animator> _animators = new(64);
    private readonly Dictionary<string, AnimatorController?> _controllers = new(StringComparer.Ordinal);

    /// <summary>Number of animators evaluated each frame.</summary>
    public int AnimatorCount => _animators.Count;

    /// <summary>
    /// The controller in the file at <paramref name="contentPath"/> (a content path under the engine's content root,
    /// for example "content/animation/pigeon.json"); null, with one log line, when it is absent, outside the
    /// content root or malformed.
    /// </summary>
    /// <remarks>Each path is read once per engine; later calls share the same controller, or the same failure.</remarks>
    public AnimatorController? LoadController(string contentPath)
    {
        ArgumentNullException.ThrowIfNull(contentPath);
        if (_controllers.TryGetValue(contentPath, out AnimatorController? cached))
        {
            return cached;
        }

        AnimatorController? loaded = ReadController(contentPath);
        _controllers[contentPath] = loaded;
        return loaded;
    }

    /// <inheritdoc />
    protected internal override void OnAnimate()
    {
        float deltaSeconds = Engine.Time.DeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            Animator animator = _animators[i];
            try
            {
                animator.Animate(deltaSeconds);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, animator.ToString() + " animation");
            }
        }
    }

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    private AnimatorController? ReadController(string contentPath)
    {
        // Designer data must never reach files outside the game's own content folder.
        string? fullPath = ContentPath.Resolve(Path.Combine(Engine.ContentRoot, "content"), contentPath, out string? problem);
        if (fullPath is null)
        {
            Engine.Log.Error(LOG_TAG + "Controller path refused: " + problem + ".");
            return null;
        }

        if (!File.Exists(fullPath))
        {
            Engine.Log.Error(LOG_TAG + "Controller file \"" + contentPath + "\" was not found.");
            return null;
        }

        try
        {
            return AnimatorController.Parse(File.ReadAllText(fullPath));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error(LOG_TAG + "Controller file \"" + contentPath + "\" could not be read: " + e.Message);
            return null;
        }
    }
}
