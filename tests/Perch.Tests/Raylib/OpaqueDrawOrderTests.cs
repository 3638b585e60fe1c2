using System.Numerics;
using Perch.Raylib;

namespace Perch.Tests.Raylib;

public class OpaqueDrawOrderTests
{
    private static readonly Vector3 s_eye = new(0, 6, -8);

    [Fact]
    public void Ground_Under_The_Eye_Goes_After_The_Props_Standing_On_It_And_Near_Props_Before_Far_Ones()
    {
        var order = new OpaqueDrawOrder();
        order.Add(0, new Vector3(0, -0.5f, 0), 46f, s_eye);  // the 60 x 70 lawn: its centre is nearer than the far prop
        order.Add(1, new Vector3(0, 1, 20), 1.5f, s_eye);    // a prop far down the path
        order.Add(2, new Vector3(1, 0.5f, -2), 1f, s_eye);   // a bench just ahead
        order.Add(3, new Vector3(-4, 2, 6), 3f, s_eye);      // a tree half-way

        order.Sort();

        Assert.Equal(new[] { 2, 3, 1, 0 }, Enumerable.Range(0, order.Count).Select(i => order[i]));
    }

    [Fact]
    public void Many_Meshes_Come_Out_Nearest_First_And_Clear_Starts_The_Next_View_Empty()
    {
        var order = new OpaqueDrawOrder();
        for (int i = 0; i < 200; i++)
        {
            // Added farthest first, past the starting storage.
            order.Add(i, new Vector3(0, 0, 500 - (2 * i)), 0.5f, Vector3.Zero);
        }

        order.Sort();
        Assert.Equal(Enumerable.Range(0, 200).Reverse(), Enumerable.Range(0, order.Count).Select(i => order[i]));

        order.Clear();
        order.Add(7, Vector3.One, 1f, Vector3.Zero);
        order.Sort();
        Assert.Equal((1, 7), (order.Count, order[0]));
    }
}
