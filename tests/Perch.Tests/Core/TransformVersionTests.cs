/*
 * Checks that Transform.Version changes whenever a part's world placement may have changed,
 * whether the part itself moved or one of its parents did. The tests read versions at chosen
 * moments between moves, since what was read, and when, must not hide a later move. Versions are
 * compared for being different, not for growing, so no order among them is relied on.
 */
using System.Numerics;
using Perch.Core;

namespace Perch.Tests.Core;

public sealed class TransformVersionTests
{
    // Who looks at a version between two moves of the root: none, the root, a child or a grandchild.
    public static TheoryData<string> Lookers => new() { "nobody", "root", "child", "grandchild" };

    [Theory]
    [MemberData(nameof(Lookers))]
    public void Every_Part_Shows_A_New_Version_After_Each_Move_Someone_Saw_The_Version_Before(string looker)
    {
        Engine engine = TestEngines.Create();
        Transform root = engine.CreateObject("Pigeon").Transform;
        Transform child = engine.CreateObject("Neck").Transform;
        child.SetParent(root, keepWorldPlacement: false);
        Transform grandchild = engine.CreateObject("Head").Transform;
        grandchild.SetParent(child, keepWorldPlacement: false);
        Transform[] parts = [root, child, grandchild];

        // Moved twice with no one reading world placement in between, as a walk and a physics pull do.
        root.Position = new Vector3(1f, 0f, 0f);
        // Each arm reads the version of one part at most, because reading the others would make
        // them lookers as well. Parts nobody looked at hold -1, and for those the loop below asks
        // no more than that the version is not -1.
        int[] seen = looker switch
        {
            "root" => [root.Version, -1, -1],
            "child" => [-1, child.Version, -1],
            "grandchild" => [-1, -1, grandchild.Version],
            _ => [-1, -1, -1],
        };
        root.Position = new Vector3(2f, 0f, 0f);

        for (int i = 0; i < parts.Length; i++)
        {
            Assert.NotEqual(seen[i], parts[i].Version);
        }

        // From here each part has been seen, and a turn of the root alone must still give all
        // three a new version.
        int[] before = [root.Version, child.Version, grandchild.Version];
        root.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        for (int i = 0; i < parts.Length; i++)
        {
            Assert.NotEqual(before[i], parts[i].Version);
        }

        // Both descendants have a local position of zero, so turning the root leaves them at its
        // position, X = 2.
        Assert.Equal(2f, grandchild.Position.X, 4);
    }

    [Fact]
    public void A_Part_Moved_On_Its_Own_Then_With_Its_Parent_Shows_Both()
    {
        Engine engine = TestEngines.Create();
        Transform root = engine.CreateObject("Pigeon").Transform;
        Transform head = engine.CreateObject("Head").Transform;
        head.SetParent(root, keepWorldPlacement: false);
        int start = head.Version;

        head.LocalPosition = new Vector3(0f, 1f, 0f);
        // Read between the two moves, so that each move is checked by itself and not just their
        // sum.
        int afterOwn = head.Version;
        root.Position = new Vector3(3f, 0f, 0f);

        Assert.NotEqual(start, afterOwn);
        Assert.NotEqual(afterOwn, head.Version);
        Assert.Equal(new Vector3(3f, 1f, 0f), head.Position);
    }

    [Fact]
    public void A_Part_Placed_Under_A_Moved_Parent_Shows_A_New_Version_When_The_Parent_Moves_Again()
    {
        Engine engine = TestEngines.Create();
        Transform root = engine.CreateObject("Pigeon").Transform;
        Transform wing = engine.CreateObject("Wing").Transform;
        // Read while the wing is still on its own, before the root moves. Joining without keeping
        // its placement then takes the wing from X = 0 to the root's X = 1, so its version must
        // change although the wing was never moved directly.
        int seenWing = wing.Version;
        root.Position = new Vector3(1f, 0f, 0f);

        wing.SetParent(root, keepWorldPlacement: false);
        int underRoot = wing.Version;
        root.Position = new Vector3(2f, 0f, 0f);

        Assert.NotEqual(seenWing, underRoot);
        Assert.NotEqual(underRoot, wing.Version);
        Assert.Equal(2f, wing.Position.X, 4);
    }
}
