using System.Numerics;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Gameplay;

/// <summary>
/// An enemy pigeon's steering: a radius enemy idles and a waypoint enemy patrols until the player wakes it
/// through its ring; then it chases the player, holding its ground within 1.5 while its neck strikes.
/// An enemy with neither flag stands still and only strikes.
/// </summary>
public class EnemyAI : Controller
{
    /// <summary>Closer than this to the player a striking enemy stops.</summary>
    public const float HOLD_DISTANCE = 1.5f;

    /// <summary>Idle until woken, then chases.</summary>
    [Designer]
    public bool isRadiusEnemy;

    /// <summary>Patrols the waypoints until woken, then chases (only when not a radius enemy).</summary>
    [Designer]
    public bool isWaypointEnemy;

    /// <summary>Kept for the scenes; no behaviour reads it.</summary>
    [Designer]
    public bool isAdvancedEnemy;

    /// <summary>Woken by the ring; never reset.</summary>
    [Designer]
    public bool isTriggered;

    /// <summary>Kept for the scenes; the wake-up distance is the size of the ring's trigger volume.</summary>
    [Designer]
    public float radius;

    /// <summary>The patrol of a waypoint enemy.</summary>
    [Designer]
    public WaypointEnemy? wpE;

    /// <inheritdoc />
    public override void GetDirection()
    {
        if (isRadiusEnemy)
        {
            if (!isTriggered)
            {
                dir = Vector3.Zero;
                AnimateMove(false);
                return;
            }

            Chase();
            return;
        }

        if (isWaypointEnemy)
        {
            if (isTriggered)
            {
                Chase();
                return;
            }

            if (!wpE.IsAlive() || !wpE.curWP.IsAlive())
            {
                return;
            }

            Vector3 own = Transform.Position;
            Vector3 p = PatrolRoute.SteeringPoint(wpE.curWP.Transform.Position, own.Y);
            dir = VectorMath.SafeNormalize(p - own);
            AnimateMove(!ModelTurn.IsZero(dir));
            return;
        }

        AnimateMove(!ModelTurn.IsZero(dir));
    }

    private void Chase()
    {
        PlayerController? player = Engine.FindFirst<PlayerController>();
        if (player is null)
        {
            // The player is gone: the enemy stops where it is, heading and all.
            dir = Vector3.Zero;
            return;
        }

        target = player.SceneObject;
        Vector3 toPlayer = player.Transform.Position - Transform.Position;
        if (isEating && toPlayer.Length() < HOLD_DISTANCE)
        {
            dir = Vector3.Zero;
            AnimateMove(false);
            return;
        }

        dir = VectorMath.SafeNormalize(toPlayer);
        AnimateMove(!ModelTurn.IsZero(dir));
    }
}
