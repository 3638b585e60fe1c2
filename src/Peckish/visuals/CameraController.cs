using System.Numerics;
using Peckish.Framework;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Visuals;

/// <summary>Keeps the camera at the offset the designer placed it at from the player, easing there every physics step.</summary>
public class CameraController : Component
{
    /// <summary>Camera position minus player position, measured once before the first frame.</summary>
    public Vector3 offset;

    /// <summary>Follow rate per second: times the physics step it gives the share of the gap closed per step.</summary>
    [Designer]
    public float speed = 5f;

    /// <summary>The object followed; fetched from the level service while missing.</summary>
    [Designer]
    public SceneObject? player;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (player.IsAlive())
        {
            offset = Transform.Position - player.Transform.Position;
        }
    }

    /// <inheritdoc />
    protected override void OnStep()
    {
        if (!player.IsAlive())
        {
            player = LevelService.Instance?.Player;
            return;
        }

        Vector3 goal = player.Transform.Position + offset;
        float t = VectorMath.Clamp01(speed * Time.FixedDeltaTime);
        Vector3 current = Transform.Position;
        Transform.Position = current + ((goal - current) * t);
    }
}
