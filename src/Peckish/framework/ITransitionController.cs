using System.Collections;

namespace Peckish.Framework;

/// <summary>The full-screen fader that hides scene changes.</summary>
public interface ITransitionController
{
    /// <summary>Fades in, runs <paramref name="callback"/>, and fades out, each fade over <paramref name="duration"/> real seconds.</summary>
    void Transition(Action? callback, float duration);

    /// <summary>The routine that covers (<paramref name="show"/> true) or uncovers the screen; not yet started.</summary>
    IEnumerator Show(bool show, float duration);

    /// <summary>Puts the cover up whole at once, for a change with nothing on screen yet to fade away from.</summary>
    void Cover();
}
