using Peckish.Framework;
using Perch.Scenes;

namespace Peckish.Providers;

/// <summary>Plays a jingle on the audio service's effects channel when a level is won or lost.</summary>
/// <remarks>Sits in the services scene; the music cue takes the music down at the same moment.</remarks>
public sealed class OutcomeJingleCue : GameEventsListener
{
    /// <summary>Played once when the level is won.</summary>
    [Designer]
    public AudioServiceData victory = new();

    /// <summary>Played once when the level is lost.</summary>
    [Designer]
    public AudioServiceData defeat = new();

    /// <inheritdoc />
    protected override void GameVictoryEvent() => Services.Audio.PlayFX(victory);

    /// <inheritdoc />
    protected override void GameDefeatEvent() => Services.Audio.PlayFX(defeat);
}
