using Perch.Core;
using Perch.Scenes;

namespace Peckish.Framework;

/// <summary>Sets the application's target frame rate when created.</summary>
public sealed class TargetFramerate : Component
{
    /// <summary>Frames a second to aim for.</summary>
    [Designer]
    private int _frameRate = 60;

    /// <inheritdoc />
    protected override void OnCreate() => Time.TargetFrameRate = _frameRate;
}
