/*
 * Checks that repeated path queries allocate nothing once the surface and corner list are warmed
 * up.
 */
using System.Numerics;
using Perch.Navigation;

namespace Perch.Tests.Navigation;

[Collection(SteadyAllocationCollection.NAME)]
public class NavMeshAllocationTests
{
    [Fact]
    public void Path_Queries_Allocate_Nothing_Once_The_Corner_List_Has_Room()
    {
        using var scene = new NavScene();
        scene.Wall(new Vector3(0f, 0f, 0f), new Vector3(6f, 1f, 1f));
        scene.Wall(new Vector3(-3f, 0f, 4f), new Vector3(1f, 1f, 5f));
        NavMeshSurface surface = scene.Bake();
        var corners = new List<Vector3>(64);
        // This first query comes before the counter is read, so buffers made on first use are not
        // counted.
        surface.CalculatePath(new Vector3(-6f, 0f, -6f), new Vector3(6f, 0f, 6f), corners);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = 0;
        for (int i = 0; i < 200; i++)
        {
            var from = new Vector3(-8f + (i % 16), 0f, -7f);
            found += surface.CalculatePath(from, new Vector3(7f - (i % 9), 0f, 7f), corners) ? 1 : 0;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Every query must find a path, otherwise cheap early failures could hide allocations.
        Assert.Equal(200, found);
        Assert.Equal(0, allocated);
    }
}
