/*
 * Checks how ListUI fills a parent with copies of a template button, and how LevelsUI behaves when
 * opened and closed. The tests use a bare headless engine instead of the whole game: the
 * constructor makes one parent whose first child is the template, and a test calls InitList and
 * reads the children back by name and position. Where a rebuild has to remove entries, a frame is
 * run before the children are read.
 */
using Peckish.UI;
using Perch.Core;
using Perch.UI;

namespace Peckish.Tests.UI;

public sealed class ListUITests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { Device = new HeadlessDevice() });
    private readonly SceneObject _parent;
    private readonly Button _template;

    public ListUITests()
    {
        _engine.Scenes.CreateScene("List");
        _parent = _engine.CreateObject("List");
        _template = MakeButton("Template", _parent);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Init_List_Names_Entries_From_One_And_Clicks_Report_Their_Zero_Based_Numbers()
    {
        var list = _engine.CreateObject("Owner").AddComponent<TestList>();
        var selected = new List<int>();
        var called = new List<(int, Button)>();
        list.OnSelected += selected.Add;

        // The second argument is the number of the first entry and the third is the count.
        // Starting at 10 with three entries gives the numbers 10, 11 and 12, while the names are
        // one higher: 11, 12 and 13.
        list.InitList(_template, 10, 3, (n, b) => called.Add((n, b)));
        for (int i = 1; i <= 3; i++)
        {
            // Child 0 is the template, so the entries sit at 1 to 3. A press reaches both
            // OnSelected and the callback, with the same number.
            Assert.True(Child(i).GetComponent<Button>()!.Press());
        }

        Assert.Equal(["Template", "11", "12", "13"], Names());
        Assert.Equal([10, 11, 12], selected);
        Assert.Equal([10, 11, 12], called.Select(c => c.Item1));
        Assert.Same(Child(2).GetComponent<Button>(), called[1].Item2);
        Assert.All(Enumerable.Range(1, 3), i => Assert.True(Child(i).ActiveSelf));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void Init_List_With_No_Entries_Only_Clears_And_Leaves_The_Template_As_It_Was(int count)
    {
        var list = _engine.CreateObject("Owner").AddComponent<TestList>();
        // Four entries are built first so that the empty build below has something to clear.
        list.InitList(_template, 0, 4, null);
        _engine.RunFrames(1);
        // Switched off by hand, so the last assertion would notice if an empty build switched the
        // template on.
        _template.SceneObject.SetActive(false);

        list.InitList(_template, 0, count, null);
        _engine.RunFrames(1);

        Assert.Equal(["Template"], Names());
        Assert.False(_template.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Rebuilding_Replaces_The_Old_Entries_And_An_Override_Sees_The_Click()
    {
        var list = _engine.CreateObject("Owner").AddComponent<TestList>();
        list.InitList(_template, 0, 5, null);
        _engine.RunFrames(1);

        list.InitList(_template, 0, 2, null);
        _engine.RunFrames(1);
        // Child 2 is the entry named "2", whose number is 1, and that is what the override
        // records. No callback was given, and the press must work without one.
        Child(2).GetComponent<Button>()!.Press();

        Assert.Equal(["Template", "1", "2"], Names());
        Assert.Equal([1], list.Clicks);
    }

    [Fact]
    public void Template_Not_First_The_First_Child_Survives_And_So_Does_The_Template()
    {
        // The first child is kept as the rule says; the template is never destroyed, or no list could be built again.
        SceneObject parent = _engine.CreateObject("Other");
        MakeButton("Header", parent);
        MakeButton("Old", parent);
        Button template = MakeButton("Template", parent);
        var list = _engine.CreateObject("Owner").AddComponent<TestList>();

        // The first build removes Old but keeps Header and Template, then adds "1". The second
        // build replaces that "1" with a new one, so the final children are the same after either
        // build.
        list.InitList(template, 0, 1, null);
        _engine.RunFrames(1);
        list.InitList(template, 0, 1, null);
        _engine.RunFrames(1);

        Assert.Equal(["Header", "Template", "1"], Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).Name));
    }

    [Fact]
    public void Levels_UI_Opened_Twice_Leaves_Only_The_Hidden_Template_And_Back_Closes_It()
    {
        SceneObject screen = _engine.CreateObject("Levels");
        // The screen is off while the component is added and its template is set, so the first
        // opening already finds the template in place.
        screen.SetActive(false);
        _parent.Transform.SetParent(screen.Transform);
        MakeButton("Stale", _parent);
        LevelsUI levels = AddLevelsUI(screen);
        var chosen = new List<int>();
        levels.OnLevelSelected += chosen.Add;

        screen.SetActive(true);
        _engine.RunFrames(1);
        levels.OnBackClick();
        // A second leftover is added while the screen is closed, which shows that the clearing
        // happens again on reopening and not just the first time.
        MakeButton("Stale2", _parent);
        screen.SetActive(true);
        _engine.RunFrames(1);

        Assert.Equal(["Template"], Names());
        Assert.False(_template.SceneObject.ActiveSelf);
        levels.OnBackClick();
        Assert.False(screen.ActiveSelf);
        Assert.Empty(chosen);
        levels.OnLevelButtonClick(3);
        Assert.Equal([3], chosen);
    }

    private LevelsUI AddLevelsUI(SceneObject screen)
    {
        var levels = screen.AddComponent<LevelsUI>();
        // The field is private, so it is set by reflection and found by its name. If it is
        // renamed, GetField returns null and the test stops here with an exception, not at an
        // assertion.
        typeof(LevelsUI).GetField("_originalButton", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(levels, _template);
        return levels;
    }

    private Button MakeButton(string name, SceneObject parent)
    {
        SceneObject o = _engine.CreateObject(name, parent.Transform);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// With the template as child 0, index i is also the position of the i-th entry, counted from
    /// one.
    /// </summary>
    private SceneObject Child(int i) => _parent.Transform.GetChild(i).SceneObject;

    private IEnumerable<string> Names() => Enumerable.Range(0, _parent.Transform.ChildCount).Select(i => Child(i).Name).ToList();

    private sealed class TestList : ListUI
    {
        public List<int> Clicks { get; } = new();

        /// <summary>
        /// Notes the number, then hands the click to the base class so that its own handling still
        /// takes place.
        /// </summary>
        public override void OnButtonClick(int index, Button button)
        {
            Clicks.Add(index);
            base.OnButtonClick(index, button);
        }

        /// <summary>
        /// Left empty so that a list is built just when a test calls InitList with its own
        /// arguments.
        /// </summary>
        protected override void Init()
        {
        }
    }
}
