using System.Numerics;
using Perch.Core;

namespace Peckish.Gameplay;

/// <summary>The rules of a waypoint loop: when a waypoint counts as reached and which one follows.</summary>
public static class PatrolRoute
{
    /// <summary>Distance (three-dimensional) at or below which a waypoint counts as reached.</summary>
    public const float ARRIVAL_DISTANCE = 0.7f;

    /// <summary>True when <paramref name="position"/> is within <see cref="ARRIVAL_DISTANCE"/> of the waypoint.</summary>
    public static bool IsReached(Vector3 position, Vector3 waypoint) => Vector3.Distance(position, waypoint) <= ARRIVAL_DISTANCE;

    /// <summary>
    /// The waypoint after <paramref name="current"/>: the first one after the last, the entry after its first
    /// occurrence otherwise, and the first one for a waypoint that is not in the loop.
    /// </summary>
    public static SceneObject? Next(List<SceneObject> waypoints, SceneObject? current)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count == 0)
        {
            return null;
        }

        if (ReferenceEquals(current, waypoints[^1]))
        {
            return waypoints[0];
        }

        int index = current is null ? -1 : waypoints.IndexOf(current);
        return index < 0 ? waypoints[0] : waypoints[index + 1];
    }

    /// <summary>The point the patrol steers for: the waypoint's x and z at the walker's own height.</summary>
    public static Vector3 SteeringPoint(Vector3 waypoint, float ownHeight) => new(waypoint.X, ownHeight, waypoint.Z);
}
