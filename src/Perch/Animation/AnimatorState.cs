namespace Perch.Animation;

/// <summary>
/// A state of an animator's state machine: the clip it plays and how fast.
/// </summary>
/// <param name="Name">Unique name within the controller.</param>
/// <param name="Clip">Name of the clip it plays.</param>
/// <param name="Speed">Playback rate; 1 is the clip's own pace, 0 holds the first pose.</param>
public sealed record AnimatorState(string Name, string Clip, float Speed = 1f);
