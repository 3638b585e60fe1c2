namespace Perch.Scenes;

/// <summary>A scene load or unload in progress; poll <see cref="IsDone"/> once per frame.</summary>
/// <remarks>Written by the frame loop on the main thread; read it there too.</remarks>
public sealed class SceneOperation
{
    /// <summary>True once the operation finished (a load: its objects exist and ran their creation calls).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>0 to 1.</summary>
    public float Progress { get; internal set; }

    /// <summary>The scene loaded or unloaded, once known (null for a failed load).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True when the operation failed (bad file, index outside the build, scene not loaded).</summary>
    public bool HasFailed { get; internal set; }
}
