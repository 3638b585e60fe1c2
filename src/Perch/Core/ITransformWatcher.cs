namespace Perch.Core;

/// <summary>
/// Told when a watched transform's world placement may have changed, or its object's layer did, so a system can keep
/// its own copy of what it needs and leave unchanged objects untouched.
/// </summary>
/// <remarks>
/// A transform has at most one watcher (see <see cref="Transform.SetWatcher"/>), which gets back the token it gave.
/// Called on the main thread, from inside the change: a watcher only takes note and reads the transform later.
/// </remarks>
internal interface ITransformWatcher
{
    /// <summary>The transform or one of its parents moved, turned or was scaled.</summary>
    void OnWorldChanged(int token);

    /// <summary>The transform's object took another layer.</summary>
    void OnLayerChanged(int token);
}
