using System.Collections;
using Peckish.Framework;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Providers;

/// <summary>
/// Keeps a music bed looping on the audio service's music channel: started after every scene load (title and
/// levels alike), faded out through a mixer snapshot and stopped when a level is won or lost, and brought back
/// when the next level begins.
/// </summary>
/// <remarks>
/// Belongs in the services scene after the audio service, so that its scene-loaded handler runs once the service
/// has built the new scene's sources. The snapshots are looked up by name in the mixer; an unknown name only skips
/// the fade, the music still stops.
/// </remarks>
public sealed class MusicCue : GameEventsListener
{
    /// <summary>The music bed, played looping.</summary>
    [Designer]
    public AudioServiceData music = new();

    /// <summary>Mixer snapshot of ordinary play, restored when the music starts.</summary>
    [Designer]
    public string playSnapshot = "Default";

    /// <summary>Mixer snapshot that takes the music down while an outcome jingle plays.</summary>
    [Designer]
    public string outcomeSnapshot = "Outcome";

    /// <summary>Real seconds of the fade into the outcome snapshot; the music stops when it ends.</summary>
    [Designer]
    public float fadeSeconds = 0.4f;

    private readonly WaitRealSeconds _fadeWait = new(0f);
    private Action? _sceneLoaded;
    private bool _isPlaying;
    private Routine? _fadeOut;

    /// <summary>True while the music bed is meant to be heard (false from an outcome until the next start).</summary>
    public bool IsPlaying => _isPlaying;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        base.OnCreate();
        _sceneLoaded = OnSceneLoaded;
        ServicesEvents.OnSceneLoaded += _sceneLoaded;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_sceneLoaded is not null)
        {
            ServicesEvents.OnSceneLoaded -= _sceneLoaded;
        }
    }

    /// <inheritdoc />
    protected override void GameInitEvent()
    {
        // Normally the scene load just before has started it already; this covers a level begun without one.
        if (!_isPlaying)
        {
            StartMusic();
        }
    }

    /// <inheritdoc />
    protected override void GameVictoryEvent() => FadeOut();

    /// <inheritdoc />
    protected override void GameDefeatEvent() => FadeOut();

    // The audio service has just replaced its sources, so whatever played before is gone: start afresh.
    private void OnSceneLoaded() => StartMusic();

    private void StartMusic()
    {
        StopFade();
        Services.Audio.SetActiveSnapshot(playSnapshot, 0f);
        Services.Audio.PlayMusic(music, loop: true);
        _isPlaying = true;
    }

    private void FadeOut()
    {
        if (!_isPlaying)
        {
            return;
        }

        _isPlaying = false;
        Services.Audio.SetActiveSnapshot(outcomeSnapshot, fadeSeconds);
        StopFade();
        _fadeOut = StartRoutine(StopAfterFade());
    }

    private void StopFade()
    {
        if (_fadeOut is not null)
        {
            StopRoutine(_fadeOut);
            _fadeOut = null;
        }
    }

    private IEnumerator StopAfterFade()
    {
        _fadeWait.Seconds = fadeSeconds;
        yield return _fadeWait;
        _fadeOut = null;
        Services.Audio.StopMusic();
    }
}
