using System.Numerics;
using Perch.Physics;

namespace Perch.Tests.Physics;

// Contacts made, broken and reused from the library's pool come and go from each body's contact set exactly,
// including the sets whose capacity the engine reserves up front.
public class ContactBookkeepingTests
{
    [Fact]
    public void Resting_Contacts_Leave_The_Ground_With_Their_Bodies_And_Pooled_Ones_Return_Cleanly()
    {
        using var world = new PhysicsTestWorld();
        var spheres = new List<PhysicsBody>();
        for (int i = 0; i < 20; i++)
        {
            spheres.Add(world.Sphere(BodyKind.Dynamic, new Vector3(i * 1.5f - 15f, 0.5f, 0f)));
        }

        world.Steps(30);
        Assert.Equal(20, world.Ground!.Jitter!.Contacts.Count);

        // Every other sphere goes; the ground keeps exactly the contacts of those left, each naming it.
        for (int i = 0; i < spheres.Count; i += 2)
        {
            world.World.DestroyBody(spheres[i]);
        }

        world.Steps(2);
        Assert.Equal(10, world.Ground.Jitter.Contacts.Count);
        foreach (var contact in world.Ground.Jitter.Contacts)
        {
            Assert.True(contact.Body1 == world.Ground.Jitter || contact.Body2 == world.Ground.Jitter);
        }

        // New spheres reuse the pooled contacts; one lifted off breaks its contact on both sides.
        for (int i = 0; i < 10; i++)
        {
            world.Sphere(BodyKind.Dynamic, new Vector3(i * 1.5f - 15f, 0.5f, 5f));
        }

        world.Steps(30);
        Assert.Equal(20, world.Ground.Jitter.Contacts.Count);
        PhysicsBody lifted = spheres[1];
        lifted.Teleport(new Vector3(lifted.Position.X, 10f, 0f), Quaternion.Identity);
        world.Steps(3);
        Assert.Empty(lifted.Jitter!.Contacts);
        Assert.Equal(19, world.Ground.Jitter.Contacts.Count);
    }
}
