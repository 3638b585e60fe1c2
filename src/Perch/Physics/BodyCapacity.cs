using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Perch.Physics;

/// <summary>Grows a library body's contact bookkeeping up front, so its first contacts in play allocate nothing.</summary>
/// <remarks>
/// The library starts each body's contact set and neighbour list empty, and an island's body set at whatever
/// size its pool left it; the first contacts a body ever makes grow them (112 bytes for the contact set, which
/// was all that steady play on the patrol level still allocated when the patroller first brushed a bench), and
/// so does each island that holds more bodies than it ever did. See also <see cref="WorldCapacity"/>.
/// Jitter2 2.13 offers no public way to size them, so the fields are reached by name; should a later version
/// rename them, the reserve is skipped from then on and only those one-off growths come back.
/// </remarks>
internal static class BodyCapacity
{
    private const int CONTACTS = 8;
    private const int CONNECTIONS = 8;

    // Islands in the crowded stress park reach 70 bodies and more while pigeons walk through rows of food, and
    // pooled islands change hands as islands merge and split, so every island is made ready for a large one
    // (about 2.6 KB each: some 3 MB in that park, about 100 KB on a shipped level).
    private const int ISLAND_BODIES = 128;

    private static bool s_unavailable;

    /// <summary>Sizes a new body's contact set, neighbour list and island for a handful of contacts.</summary>
    public static void Reserve(RigidBody body)
    {
        if (s_unavailable)
        {
            return;
        }

        try
        {
            Contacts(body).EnsureCapacity(CONTACTS);
            List<RigidBody> connections = Connections(body);
            if (connections.Capacity < CONNECTIONS)
            {
                connections.Capacity = CONNECTIONS;
            }

            IslandBodies(body.Island).EnsureCapacity(ISLAND_BODIES);
        }
        catch (MissingFieldException)
        {
            s_unavailable = true;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);
}
