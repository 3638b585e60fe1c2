/*
 * Checks that layer names, ignored layer pairs and gravity written in a project's settings reach
 * the running physics system.
 */
using System.Numerics;
using Perch.Physics;
using Perch.Tests.Scenes;

namespace Perch.Tests.Physics;

public sealed class ProjectPhysicsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own content and disposes it.
    /// A layer's number is its place in the list: UI is 5, Food 8 and Trigger 9. The UI and Food
    /// pair is listed once but must hold in both orders.
    /// </summary>
    private readonly SceneTestContent _content = new()
    {
        ProjectExtras = ", \"layers\": [\"Default\", \"TransparentFX\", \"\", \"\", \"\", \"UI\", \"\", \"\", \"Food\", \"Trigger\"]"
            + ", \"layerCollisionIgnore\": [[\"Trigger\", \"Trigger\"], [\"UI\", \"Food\"]]"
            + ", \"physics\": { \"gravity\": [0, -4, 0] }",
    };

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(9, 9, false)]
    [InlineData(5, 8, false)]
    [InlineData(8, 5, false)]
    [InlineData(8, 9, true)]
    [InlineData(0, 0, true)]
    public void The_Projects_Layer_Matrix_Decides_Which_Layers_Collide(int a, int b, bool collide) =>
        Assert.Equal(collide, _content.Engine.GetSystem<PhysicsSystem>().GetLayerCollision(a, b));

    [Fact]
    public void The_Projects_Gravity_Is_The_Worlds() =>
        Assert.Equal(new Vector3(0, -4, 0), _content.Engine.GetSystem<PhysicsSystem>().Gravity);
}
