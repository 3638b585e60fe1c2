using System.Numerics;
using Perch.Core;
using Perch.Physics;
using Perch.Rendering;
using Perch.Scenes;

namespace Peckish.Gameplay;

/// <summary>An enemy's wake-up ring: lies flat at ground height, spins, and wakes the enemy when the player steps in.</summary>
public class RaiusEnemyTrigger : Component
{
    /// <summary>The height the ring always lies at.</summary>
    public const float RING_HEIGHT = 0.01f;

    /// <summary>The enemy this ring wakes.</summary>
    [Designer]
    public EnemyAI? ai;

    /// <summary>Spin about the ring's own forward axis, degrees per frame.</summary>
    [Designer]
    public float rotSpeed = 1f;

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Stats.PLAYER_TAG))
        {
            return;
        }

        if (ai.IsAlive())
        {
            ai.isTriggered = true;
        }

        // Woken once is woken for good: the ring stops being drawn but keeps spinning.
        if (GetComponent<MeshRenderer>() is { } sprite)
        {
            sprite.Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, RING_HEIGHT, p.Z);
        Transform.Rotate(new Vector3(0f, 0f, rotSpeed), Space.Self);
    }
}
