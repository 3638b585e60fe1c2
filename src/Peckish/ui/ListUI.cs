using System.Globalization;
using Perch.Core;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// Base of a screen part that shows a list of numbered buttons made from one template button: it rebuilds the
/// list and reports which entry was clicked.
/// </summary>
/// <remarks>
/// The buttons are siblings under the template's parent, the template being the parent's first child. The list
/// holds no state beyond those scene objects. Main thread only.
/// </remarks>
public abstract class ListUI : Component
{
    /// <summary>An entry was clicked; the argument is its number counted from 0.</summary>
    public event Action<int>? OnSelected;

    /// <summary>
    /// Rebuilds the list from <paramref name="template"/>: clears it, then makes <paramref name="count"/> buttons
    /// named <paramref name="index"/> + 1 onwards whose clicks report <paramref name="index"/> onwards.
    /// </summary>
    /// <param name="template">The template button; its own active state is left as it is.</param>
    /// <param name="index">Number of the first entry, counted from 0.</param>
    /// <param name="count">Number of entries; 0 or less only clears the list.</param>
    /// <param name="callback">Called with each entry's number and its new button, once the button is wired.</param>
    public virtual void InitList(Button template, int index, int count, Action<int, Button>? callback)
    {
        ArgumentNullException.ThrowIfNull(template);
        ClearList(template);
        Transform? parent = template.Transform.Parent;
        for (int i = 0; i < count; i++)
        {
            SceneObject entry = Engine.Instantiate(template.SceneObject, parent);
            entry.Name = (index + i + 1).ToString(CultureInfo.InvariantCulture);
            entry.SetActive(true);
            Button button = entry.GetComponent<Button>()!;
            int number = index + i;
            button.OnClick += () => OnButtonClick(number, button);
            callback?.Invoke(number, button);
        }
    }

    /// <summary>Answers a click of entry <paramref name="index"/>: raises <see cref="OnSelected"/>.</summary>
    public virtual void OnButtonClick(int index, Button button) => OnSelected?.Invoke(index);

    /// <summary>
    /// Destroys every sibling after the first child of the template's parent, at the end of the frame. The template
    /// itself is always kept, even when a scene placed it elsewhere than first: losing it would leave nothing to
    /// build the next list from.
    /// </summary>
    internal static void ClearList(Button template)
    {
        Transform? parent = template.Transform.Parent;
        if (parent is null)
        {
            return;
        }

        // Destruction waits for the end of the frame, so the child count holds still while this runs.
        for (int i = 1; i < parent.ChildCount; i++)
        {
            SceneObject child = parent.GetChild(i).SceneObject;
            if (!ReferenceEquals(child, template.SceneObject))
            {
                child.Destroy();
            }
        }
    }

    /// <summary>Fills the list; run every time the component is enabled.</summary>
    protected abstract void Init();

    /// <inheritdoc />
    protected override void OnEnable() => Init();
}
