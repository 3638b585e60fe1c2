using System.Numerics;
using Perch.Core;
using Perch.Input;
using Perch.UI;

namespace Perch.Tests.UI;

/// <summary>A headless engine with a screen canvas and scripted input, plus builders for UI elements.</summary>
public sealed class UIScene
{
    public UIScene(int width = 540, int height = 960, float match = 0.5f)
    {
        Device = new HeadlessDevice(1.0 / 60.0, width, height);
        Engine = new Engine(new EngineOptions { Device = Device });
        Engine.Scenes.CreateScene("UI");
        Input = new ScriptedInput();
        Engine.GetSystem<InputSystem>().Script = Input;
        UI = Engine.GetSystem<UISystem>();
        Canvas = AddCanvas("Canvas", match);
    }

    public Engine Engine { get; }

    public HeadlessDevice Device { get; }

    public ScriptedInput Input { get; }

    public UISystem UI { get; }

    public Canvas Canvas { get; }

    public Canvas AddCanvas(string name, float match = 0.5f, int sortOrder = 0)
    {
        SceneObject o = Engine.CreateObject(name);
        Canvas canvas = o.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element with a rectangle under a parent (the canvas by default).</summary>
    public RectTransform Element(string name, Vector2 position, Vector2 size, Component? parent = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        SceneObject o = Engine.CreateObject(name, (parent ?? Canvas).Transform);
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.SetAnchors(anchor ?? new Vector2(0.5f), anchor ?? new Vector2(0.5f));
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A button with an image, placed by its centre relative to the canvas centre.</summary>
    public T Button<T>(string name, Vector2 position, Vector2 size, Component? parent = null)
        where T : Button, new()
    {
        RectTransform rect = Element(name, position, size, parent);
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>Screen pixel of a point given relative to the centre of a 540 × 960 screen at scale 1.</summary>
    public static Vector2 Center(float x = 0f, float y = 0f) => new(270f + x, 480f + y);

    /// <summary>Taps a finger: down for one frame, up the next.</summary>
    public void Tap(Vector2 at, int fingerId = 0)
    {
        Input.HoldTouch(fingerId, at);
        Engine.RunFrames(1);
        Input.ReleaseTouch(fingerId);
        Engine.RunFrames(1);
    }
}
