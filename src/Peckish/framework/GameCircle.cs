using System.Collections;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Framework;

/// <summary>
/// A level goal of its own: the level is won once no active object in any loaded scene carries one of
/// <see cref="tags"/> (a ring of food, say). It then plays a short closing routine, reports the victory and
/// switches its object off.
/// </summary>
/// <remarks>
/// Works beside the level service: whichever reports first ends the level, and the game service ignores the
/// second report. The search runs again only in frames after objects came, went or changed tag, and then reads the
/// shared <see cref="TaggedObjects"/> rather than walking the scenes itself. Main thread only.
/// </remarks>
public sealed class GameCircle : Component
{
    /// <summary>The tags that mark the tracked objects (exact, case-sensitive).</summary>
    [Designer]
    public List<string> tags = new();

    /// <summary>The confetti effect switched on at the victory; its parent is the player.</summary>
    [Designer]
    public SceneObject? confetti;

    /// <summary>Tracked objects found by the latest search (in the order of the scenes), rebuilt on every search.</summary>
    public readonly List<SceneObject> targets = new();

    // Victory: confetti and IK off, 0.1 s, animations and joystick off, 0.1 s, then the outcome.
    private const float VICTORY_STEP_SECONDS = 0.1f;

    private readonly List<string> _searchedTags = new();
    private readonly WaitSeconds _victoryWait = new(VICTORY_STEP_SECONDS);
    private TaggedObjects? _tagged;
    private long _searchedVersion = -1;
    private bool _isVictoryStarted;

    /// <summary>True once this tracker has started its victory routine (it starts at most one).</summary>
    public bool IsVictoryStarted => _isVictoryStarted;

    /// <inheritdoc />
    protected override void OnStart() => Search();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        Search();
        if (targets.Count == 0 && !_isVictoryStarted)
        {
            _isVictoryStarted = true;
            StartRoutine(VictoryRoutine());
        }
    }

    private void Search()
    {
        _tagged ??= Engine.GetSystem<TaggedObjects>();
        if (_tagged.IsUnchangedSince(_searchedVersion) && IsSearchedTags())
        {
            return;
        }

        targets.Clear();
        _tagged.Collect(tags, targets);
        _searchedVersion = Engine.HierarchyVersion;
        _searchedTags.Clear();
        _searchedTags.AddRange(tags);
    }

    // The designer list may be changed while the level runs; the last search holds only for the tags it looked for.
    private bool IsSearchedTags()
    {
        if (_searchedTags.Count != tags.Count)
        {
            return false;
        }

        for (int i = 0; i < tags.Count; i++)
        {
            if (!string.Equals(_searchedTags[i], tags[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    // The level's own closing routine, then this goal's object goes off.
    private IEnumerator VictoryRoutine()
    {
        IEnumerator closing = LevelOutcome.Victory(Engine, confetti, _victoryWait);
        while (closing.MoveNext())
        {
            yield return closing.Current;
        }

        SceneObject.SetActive(false);
    }
}
