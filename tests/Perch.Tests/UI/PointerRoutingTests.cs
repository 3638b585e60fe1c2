/*
 * Checks which element receives a press, when a press and release count as a click, and how
 * derived buttons can change that. The tests place buttons around the screen centre, run one frame
 * so that they are laid out, then send touch or mouse input and run a frame for each step of the
 * gesture. Two private button types count the clicks that reach OnClick; one of them also delays
 * the click with a routine. The counts are taken from the event and not from the pointer call, so
 * they include the conditions the base button applies.
 */
using System.Collections;
using System.Numerics;
using Perch.Core;
using Perch.Input;
using Perch.UI;

namespace Perch.Tests.UI;

public class PointerRoutingTests
{
    private sealed class CountingButton : Button
    {
        /// <summary>
        /// Rises only when OnClick is raised, not when a pointer event merely arrives.
        /// </summary>
        public int Clicks;

        protected internal override void OnCreate()
        {
            base.OnCreate();
            OnClick += () => Clicks++;
        }
    }

    /// <summary>A button that holds its click back by a second of real time, as a derived button may.</summary>
    private sealed class HeldBackButton : Button
    {
        /// <summary>
        /// One wait object serves all clicks; _isPending stops a second click from starting another
        /// routine on it while one is waiting.
        /// </summary>
        private readonly WaitRealSeconds _wait = new(1f);
        /// <summary>
        /// True from the accepted click until the wait ends or the button is disabled.
        /// </summary>
        private bool _isPending;

        public int Clicks;
        public int DisableCalls;

        public override void OnPointerClick(PointerEventData eventData)
        {
            // Further clicks during the wait are dropped, not queued, so two quick taps give one
            // click.
            if (!_isPending)
            {
                _isPending = true;
                StartRoutine(Delay(eventData));
            }
        }

        protected internal override void OnCreate()
        {
            base.OnCreate();
            OnClick += () => Clicks++;
        }

        protected internal override void OnDisable()
        {
            DisableCalls++;
            // Disabling ends the wait before Delay can clear the flag. Without this line the
            // button would ignore every click after it is enabled again.
            _isPending = false;
            base.OnDisable();
        }

        private IEnumerator Delay(PointerEventData eventData)
        {
            yield return _wait;
            // Cleared before the base call, so a click handler that throws cannot leave the button
            // locked.
            _isPending = false;
            // The base decides here, after the wait, whether the click still counts, so a change
            // made during the wait takes effect.
            base.OnPointerClick(eventData);
        }
    }

    [Fact]
    public void Click_Goes_To_The_Topmost_Element_Under_The_Pointer()
    {
        var scene = new UIScene();
        CountingButton below = scene.Button<CountingButton>("Below", Vector2.Zero, new Vector2(200, 200));
        CountingButton above = scene.Button<CountingButton>("Above", new Vector2(50, 0), new Vector2(200, 200));
        scene.Engine.RunFrames(1);

        // Below spans -100 to 100 and Above spans -50 to 150 around the centre, so x = 40 lies on
        // both and the one added later wins.
        scene.Tap(UIScene.Center(40, 0));
        Assert.Equal((0, 1), (below.Clicks, above.Clicks));

        // Only the lower one covers this point.
        scene.Tap(UIScene.Center(-90, 0));
        Assert.Equal((1, 1), (below.Clicks, above.Clicks));
    }

    [Fact]
    public void Higher_Sort_Order_Canvas_Takes_The_Click_Even_When_Made_First()
    {
        var scene = new UIScene();
        Canvas top = scene.AddCanvas("Popup", sortOrder: 5);
        // This button is made before OnMain and lies at the same place, so the canvas sort order
        // has to decide and not the order in which the buttons were made.
        CountingButton onPopup = scene.Button<CountingButton>("OnPopup", Vector2.Zero, new Vector2(100, 100), parent: top);
        CountingButton onMain = scene.Button<CountingButton>("OnMain", Vector2.Zero, new Vector2(100, 100));
        scene.Engine.RunFrames(1);

        scene.Tap(UIScene.Center());

        Assert.Equal((1, 0), (onPopup.Clicks, onMain.Clicks));
    }

    /// <summary>One state of a button and its panel, and the pointer gesture tried on it.</summary>
    public sealed record ClickCase(string Name, Action<Button, RectTransform> Arrange, Action<UIScene> Gesture, int ExpectedClicks)
    {
        /// <summary>
        /// Gives each row a readable name in the test results.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Leaves the button as it was built, for rows where only the gesture matters.
    /// </summary>
    private static readonly Action<Button, RectTransform> s_asBuilt = (_, _) => { };

    private static readonly Action<UIScene> s_tap = scene => scene.Tap(UIScene.Center());

    /// <summary>
    /// Only the first row may click. The others each spoil one condition, either in the state of
    /// the button and its panel or in the gesture, so a failing row names the condition that broke.
    /// </summary>
    public static TheoryData<ClickCase> ClickCases => new()
    {
        new ClickCase("usable", s_asBuilt, s_tap, 1),
        new ClickCase("component disabled", (button, _) => button.Enabled = false, s_tap, 0),
        new ClickCase("not interactable", (button, _) => button.Interactable = false, s_tap, 0),
        new ClickCase("object inactive", (button, _) => button.SceneObject.SetActive(false), s_tap, 0),
        new ClickCase("parent inactive", (_, panel) => panel.SceneObject.SetActive(false), s_tap, 0),
        new ClickCase(
            "secondary mouse button",
            s_asBuilt,
            scene =>
            {
                // The press and release are both on the button, so the mouse button used is the
                // only reason for no click.
                scene.Input.MousePosition = UIScene.Center();
                scene.Input.SetMouseButton(MouseButton.Right, true);
                scene.Engine.RunFrames(1);
                scene.Input.SetMouseButton(MouseButton.Right, false);
                scene.Engine.RunFrames(1);
            },
            0),
        new ClickCase(
            "released elsewhere",
            s_asBuilt,
            scene =>
            {
                scene.Input.HoldTouch(0, UIScene.Center());
                scene.Engine.RunFrames(1);
                // The finger slides off the 100 x 100 button, and off the 300 x 300 panel as well,
                // before it is lifted.
                scene.Input.HoldTouch(0, UIScene.Center(200, 300));
                scene.Engine.RunFrames(1);
                scene.Input.ReleaseTouch(0);
                scene.Engine.RunFrames(1);
            },
            0),
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void Button_Clicks_Only_When_Active_Interactable_And_Pressed_And_Released_On_It(ClickCase row)
    {
        var scene = new UIScene();
        RectTransform panel = scene.Element("Panel", Vector2.Zero, new Vector2(300, 300));
        CountingButton button = scene.Button<CountingButton>("Button", Vector2.Zero, new Vector2(100, 100), parent: panel);
        scene.Engine.RunFrames(1);

        // The state is changed after the first frame, so the rows test a button that has already
        // been running.
        row.Arrange(button, panel);
        row.Gesture(scene);

        Assert.Equal(row.ExpectedClicks, button.Clicks);
    }

    [Fact]
    public void Press_On_An_Image_Without_Handler_Reaches_The_Button_On_Its_Parent()
    {
        var scene = new UIScene();
        CountingButton button = scene.Button<CountingButton>("Button", Vector2.Zero, new Vector2(100, 100));
        // The icon lies over the middle of the button and has no pointer handler, so the press
        // must pass up to its parent.
        RectTransform icon = scene.Element("Icon", Vector2.Zero, new Vector2(40, 40), parent: button);
        icon.SceneObject.AddComponent<Image>();
        scene.Engine.RunFrames(1);

        scene.Input.HoldTouch(0, UIScene.Center());
        scene.Engine.RunFrames(1);
        Assert.True(button.IsPressed);
        scene.Input.ReleaseTouch(0);
        scene.Engine.RunFrames(1);

        Assert.Equal(1, button.Clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Mouse_Click_Arrives_As_Touch_Zero_And_Clicks()
    {
        var scene = new UIScene();
        CountingButton button = scene.Button<CountingButton>("Button", Vector2.Zero, new Vector2(100, 100));
        scene.Engine.RunFrames(1);

        // The press and the release get a frame each, since the gesture is read from the input
        // state of successive frames.
        scene.Input.MousePosition = UIScene.Center();
        scene.Input.SetMouseButton(MouseButton.Left, true);
        scene.Engine.RunFrames(1);
        scene.Input.SetMouseButton(MouseButton.Left, false);
        scene.Engine.RunFrames(1);

        Assert.Equal(1, button.Clicks);
    }

    [Fact]
    public void Pointer_Over_UI_Is_Answered_Per_Finger_And_For_The_Mouse_Cursor()
    {
        var scene = new UIScene();
        scene.Button<CountingButton>("Button", Vector2.Zero, new Vector2(100, 100));
        RectTransform label = scene.Element("Label", new Vector2(0, 300), new Vector2(100, 100));
        label.SceneObject.AddComponent<Text>().Value = "not a target";
        scene.Engine.RunFrames(1);

        // Finger 3 is on the button, 5 on empty screen and 6 on a text, which does not count as a
        // target. Finger 9 is never put down and must simply answer false.
        scene.Input.HoldTouch(3, UIScene.Center());
        scene.Input.HoldTouch(5, UIScene.Center(0, -300));
        scene.Input.HoldTouch(6, UIScene.Center(0, 300));
        scene.Input.MousePosition = UIScene.Center(20, 20);
        scene.Engine.RunFrames(1);

        Assert.True(scene.UI.IsPointerOverUI(3));
        Assert.False(scene.UI.IsPointerOverUI(5));
        Assert.False(scene.UI.IsPointerOverUI(6));
        Assert.False(scene.UI.IsPointerOverUI(9));
        Assert.True(scene.UI.IsPointerOverUI(UISystem.MOUSE_POINTER_ID));

        scene.Input.MousePosition = new Vector2(5, 5);
        scene.Engine.RunFrames(1);
        // Finger 3 is still held on the button, so this false shows that the call without an id
        // does not answer for every pointer.
        Assert.False(scene.UI.IsPointerOverUI());
    }

    [Fact]
    public void Derived_Button_Can_Hold_The_Click_Back_And_The_Base_Still_Applies_Its_Conditions()
    {
        var scene = new UIScene();
        HeldBackButton button = scene.Button<HeldBackButton>("Delayed", Vector2.Zero, new Vector2(100, 100));
        scene.Engine.RunFrames(1);

        scene.Tap(UIScene.Center());
        scene.Tap(UIScene.Center());
        // Both taps fall within the one-second wait: nothing has clicked yet, and the second tap
        // is dropped.
        Assert.Equal(0, button.Clicks);
        scene.Engine.RunFrames(60);
        Assert.Equal(1, button.Clicks);

        // Made non-interactable during the wait: the base handling drops the click.
        scene.Tap(UIScene.Center());
        button.Interactable = false;
        scene.Engine.RunFrames(70);
        Assert.Equal(1, button.Clicks);

        button.Interactable = true;
        scene.Tap(UIScene.Center());
        // Switching the object off disables the button and ends the wait. Switching it on again
        // must not bring the old click back.
        button.SceneObject.SetActive(false);
        Assert.Equal(1, button.DisableCalls);
        button.SceneObject.SetActive(true);
        scene.Engine.RunFrames(70);
        Assert.Equal(1, button.Clicks);
    }

    [Fact]
    public void A_Failing_Click_Handler_Is_Logged_And_Other_Pointers_Still_Route()
    {
        var log = new MemoryLogSink();
        var scene = new UIScene();
        // The sink is added before the gesture, so that it catches the failure.
        scene.Engine.Log.AddSink(log);
        CountingButton broken = scene.Button<CountingButton>("Broken", new Vector2(-150, 0), new Vector2(100, 100));
        broken.OnClick += () => throw new InvalidOperationException("boom");
        CountingButton fine = scene.Button<CountingButton>("Fine", new Vector2(150, 0), new Vector2(100, 100));
        scene.Engine.RunFrames(1);

        scene.Input.HoldTouch(0, UIScene.Center(-150, 0));
        scene.Input.HoldTouch(1, UIScene.Center(150, 0));
        scene.Engine.RunFrames(1);
        // Both fingers are lifted in the same frame, so the exception from one click has to be
        // caught before it can stop the routing of the other.
        scene.Input.ReleaseTouch(0);
        scene.Input.ReleaseTouch(1);
        scene.Engine.RunFrames(1);

        Assert.True(log.Contains("boom"));
        Assert.Equal(1, fine.Clicks);
    }
}
