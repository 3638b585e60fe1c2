using Peckish.Framework;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Visuals;

/// <summary>Turns its object to face the way the camera faces, late in every frame (after the camera moved).</summary>
public class Billboard : Component
{
    /// <summary>The camera's transform, fetched from the level service while missing.</summary>
    [Designer]
    public Transform? cam;

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (!cam.IsAlive())
        {
            cam = LevelService.Instance?.Cam?.Transform;
            return;
        }

        Transform.LookAt(Transform.Position + cam.Forward);
    }
}
