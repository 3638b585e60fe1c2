/*
 * Covers the ways to find objects and components, and the copying of an object tree. The lookups
 * are tested against small trees that mix active, inactive and destroyed objects, with marker
 * components that can be matched by their own type, a base type or an interface. The same marker
 * carries the designer fields that Instantiate has to copy or redirect.
 */
using Perch.Core;
using Perch.Scenes;

namespace Perch.Tests.Core;

public class LookupTests
{
    private interface IMarker
    {
    }

    private class Marker : Component, IMarker
    {
        [Designer]
        public SceneObject? target;

        /// <summary>
        /// Private on purpose of the copy test: the attribute, not the visibility, must be enough
        /// for Instantiate to carry the value over.
        /// </summary>
        [Designer]
        private int _value;

        public int Value
        {
            get => _value;
            set => _value = value;
        }
    }

    private sealed class SpecialMarker : Marker
    {
    }

    [Fact]
    public void Find_First_Skips_Inactive_And_Destroyed_And_Matches_Base_Types_And_Interfaces()
    {
        Engine engine = TestEngines.Create();
        SceneObject hidden = engine.CreateObject("Hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        SceneObject doomed = engine.CreateObject("Doomed");
        doomed.AddComponent<Marker>();
        SpecialMarker special = engine.CreateObject("Special").AddComponent<SpecialMarker>();
        doomed.Destroy();
        // Destroy takes effect at the end of a frame, so the lookups wait for one tick. Hidden and
        // Doomed were created before Special and would be found first if they were not skipped.
        engine.Loop.Tick();

        Assert.Same(special, engine.FindFirst<Marker>());
        Assert.Same(special, engine.FindFirst<IMarker>());
        var all = new List<Marker>();
        engine.FindAll(all);
        Assert.Equal([special], all);
    }

    [Fact]
    public void Active_Objects_Come_In_Depth_First_Order_And_Child_Lookups_Check_The_Object_First()
    {
        Engine engine = TestEngines.Create();
        SceneObject a = engine.CreateObject("A");
        SceneObject a1 = engine.CreateObject("A1", a.Transform);
        engine.CreateObject("A1a", a1.Transform).AddComponent<Marker>();
        SceneObject a2 = engine.CreateObject("A2", a.Transform);
        a2.AddComponent<Marker>();
        engine.CreateObject("B");
        SceneObject hidden = engine.CreateObject("Hidden", a.Transform);
        hidden.SetActive(false);

        var objects = new List<SceneObject>();
        engine.GetActiveObjects(objects);
        // A child's whole branch comes before its next sibling: A1a precedes A2 although A2 is
        // nearer the root. Hidden is left out.
        Assert.Equal("A, A1, A1a, A2, B", string.Join(", ", objects));
        Assert.Equal("A1a", a.GetComponentInChildren<Marker>()!.Name);
        // A2 carries a marker itself, so the search returns it without going further down.
        Assert.Equal("A2", a2.GetComponentInChildren<Marker>()!.Name);
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Same(a.Transform.Find("A1/A1a"), objects[2].Transform);
    }

    [Fact]
    public void Instantiate_Copies_Designer_Fields_And_Points_Inner_References_At_The_Copies()
    {
        Engine engine = TestEngines.Create();
        SceneObject outside = engine.CreateObject("Outside");
        SceneObject root = engine.CreateObject("Root");
        SceneObject child = engine.CreateObject("Child", root.Transform);
        Marker rootMarker = root.AddComponent<Marker>();
        // This reference points inside the copied tree and must be redirected to the copied child;
        // the child's own reference leads outside the tree and must stay as it is.
        rootMarker.target = child;
        rootMarker.Value = 7;
        child.AddComponent<Marker>().target = outside;

        SceneObject copy = engine.Instantiate(root, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);

        Marker copiedMarker = copy.GetComponent<Marker>()!;
        Assert.NotSame(rootMarker, copiedMarker);
        Assert.Equal(7, copiedMarker.Value);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copiedMarker.target);
        Assert.Same(outside, copy.Transform.GetChild(0).SceneObject.GetComponent<Marker>()!.target);
        Assert.Equal(5f, copy.Transform.Position.X);
    }
}
