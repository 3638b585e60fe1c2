using Peckish.Framework;
using Perch.Core;

namespace Peckish.Visuals;

/// <summary>Registers the camera's object with the level service before the first frame.</summary>
public class CamRegistrator : Component
{
    /// <inheritdoc />
    protected override void OnStart()
    {
        if (LevelService.Instance is { } level)
        {
            level.Cam = SceneObject;
        }
    }
}
