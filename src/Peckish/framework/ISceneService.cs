using System.Collections;

namespace Peckish.Framework;

/// <summary>Swaps the one current scene (title or level) for another behind the fader.</summary>
public interface ISceneService
{
    /// <summary>
    /// The load routine for <paramref name="buildIndex"/>, not yet started: the caller starts it on a component of
    /// its own and may wait for its end. With <paramref name="init"/> true a level begins once the scene is in.
    /// </summary>
    IEnumerator LoadScene(int buildIndex, bool init);

    /// <summary>The build index of the current title or level scene; −1 for none.</summary>
    int BuildIndex { get; }

    /// <summary>The number of scenes in the build.</summary>
    int Count { get; }

    /// <summary>
    /// The frame (<see cref="Perch.Core.GameTime.FrameCount"/>) whose picture first showed a scene of the run, the
    /// title as a rule, already fading in from behind the cover; −1 until then.
    /// </summary>
    int FirstShownFrame { get; }
}
