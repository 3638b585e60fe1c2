using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Peckish.Visuals;

/// <summary>Sets the depth-texture mode of the camera on its object from a designer setting.</summary>
public class CameraDepthTextureMode : Component
{
    /// <summary>The depth-texture mode flags for the camera.</summary>
    [Designer]
    public DepthTextureMode depthTextureMode;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (GetComponent<Camera>() is { } camera)
        {
            camera.DepthTextureMode = depthTextureMode;
        }
    }
}
