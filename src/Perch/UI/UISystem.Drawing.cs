using Perch.Core;
using Perch.Rendering;

namespace Perch.UI;

/// <summary>Drawing: every root canvas's elements into the frame's UI list.</summary>
public sealed partial class UISystem
{
    // Distances of the world canvases from their cameras, in the order being sorted.
    private float[] _distances = new float[16];

    /// <inheritdoc />
    void IRenderContributor.Contribute(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        BuildDrawList(frame.UI);
    }

    /// <summary>
    /// Adds the UI to a draw list: world canvases first, far to near, then screen canvases by sort order;
    /// within a canvas parents before children and siblings in order.
    /// </summary>
    /// <remarks>The render stage calls this through the render system; tests and tools may call it directly.</remarks>
    public void BuildDrawList(UIDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        RefreshCanvases();
        SortWorldCanvasesByDistance();
        for (int i = 0; i < _ordered.Count; i++)
        {
            Canvas canvas = _ordered[i];
            if (!UIProjection.TryCreate(canvas, Engine, out UIProjection projection))
            {
                continue;
            }

            if (projection.Camera is not null && canvas.FaceCamera)
            {
                Transform t = canvas.Transform;
                if (t.Rotation != projection.Camera.Transform.Rotation)
                {
                    t.Rotation = projection.Camera.Transform.Rotation;
                }
            }

            DrawNode(list, canvas.Transform, projection);
        }
    }

    private static void DrawNode(UIDrawList list, Transform node, in UIProjection projection)
    {
        SceneObject o = node.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = o.Components;
        o.GetComponent<RectTransform>()?.Sync();
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                g.Draw(list, projection);
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            DrawNode(list, node.GetChild(i), projection);
        }
    }

    // World canvases lie at the front of the order; among them the farthest from its camera draws first.
    private void SortWorldCanvasesByDistance()
    {
        int count = 0;
        while (count < _ordered.Count && _ordered[count].RenderMode == CanvasRenderMode.WorldSpace)
        {
            count++;
        }

        // Each canvas's distance is worked out once; worked out at every comparison it made the sort the
        // costliest part of the UI with a few hundred world canvases. Still a stable insertion sort, far first,
        // which is quick on the nearly sorted order one frame leaves for the next.
        if (_distances.Length < count)
        {
            _distances = new float[Math.Max(count, _distances.Length * 2)];
        }

        for (int i = 0; i < count; i++)
        {
            _distances[i] = DistanceToCamera(_ordered[i]);
        }

        for (int i = 1; i < count; i++)
        {
            Canvas item = _ordered[i];
            float d = _distances[i];
            int j = i - 1;
            while (j >= 0 && _distances[j] < d)
            {
                _ordered[j + 1] = _ordered[j];
                _distances[j + 1] = _distances[j];
                j--;
            }

            _ordered[j + 1] = item;
            _distances[j + 1] = d;
        }
    }

    private float DistanceToCamera(Canvas canvas)
    {
        if (!UIProjection.TryCreate(canvas, Engine, out UIProjection projection) || projection.Camera is null)
        {
            return 0f;
        }

        return (canvas.Transform.Position - projection.Camera.Transform.Position).LengthSquared();
    }
}
