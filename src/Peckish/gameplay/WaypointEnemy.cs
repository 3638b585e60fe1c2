using Perch.Core;
using Perch.Scenes;

namespace Peckish.Gameplay;

/// <summary>A waypoint enemy's patrol loop: the waypoint it heads for, advanced on arrival.</summary>
public class WaypointEnemy : Component
{
    /// <summary>The patrol loop, in order.</summary>
    [Designer]
    public List<SceneObject> waypoints = new();

    /// <summary>The waypoint the enemy heads for; the first one when not set.</summary>
    [Designer]
    public SceneObject? curWP;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (!curWP.IsAlive() && waypoints.Count > 0)
        {
            curWP = waypoints[0];
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!curWP.IsAlive() || waypoints.Count == 0)
        {
            return;
        }

        // Height counts here though the steering ignores it: a waypoint far above or below is never reached.
        if (PatrolRoute.IsReached(Transform.Position, curWP.Transform.Position))
        {
            curWP = PatrolRoute.Next(waypoints, curWP);
        }
    }
}
