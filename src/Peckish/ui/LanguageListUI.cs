using Peckish.Framework;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;
using Perch.UI;
using Vornel.Localisation;

namespace Peckish.UI;

/// <summary>
/// The language picker: one button per language, each written in its own language, in the languages' order.
/// Picking one stores it, hands it to the localisation service and closes the list.
/// </summary>
/// <remarks>The template cell has a <c>Label</c> child (a text). Opened and closed by the menu service. Main thread only.</remarks>
public sealed class LanguageListUI : ListUI
{
    /// <summary>The template button: first child of the list's parent.</summary>
    [Designer]
    private Button _template = null!;

    /// <summary>Back to the settings panel.</summary>
    [Designer]
    public Button backButton = null!;

    /// <summary>Colour of the current language's button.</summary>
    [Designer]
    private Color _currentColor = new(1f, 0.8f, 0.3f);

    /// <summary>Colour of the other buttons.</summary>
    [Designer]
    private Color _otherColor = new(1f, 0.98f, 0.94f);

    /// <summary>Buttons per row.</summary>
    [Designer]
    private int _columns = 3;

    /// <summary>Size of a button, in canvas units.</summary>
    [Designer]
    private System.Numerics.Vector2 _cellSize = new(150f, 52f);

    /// <summary>Gap between buttons, in canvas units.</summary>
    [Designer]
    private System.Numerics.Vector2 _spacing = new(10f, 10f);

    private readonly List<RectTransform> _items = new();
    private bool _isSelectionWired;

    /// <summary>Raised after a language was picked and applied.</summary>
    public event Action<LanguageType>? OnLanguagePicked;

    /// <inheritdoc />
    protected override void Init()
    {
        if (!_isSelectionWired)
        {
            _isSelectionWired = true;
            OnSelected += Pick;
        }

        LanguageType current = SettingsService.Instance?.Settings.Language
            ?? ServiceSlots.Localisation?.Language ?? LanguageType.English;
        int focus = 0;
        _items.Clear();
        _template.SceneObject.SetActive(false);
        InitList(_template, 0, LanguageNames.Offered.Count, (index, button) =>
        {
            LanguageType language = LanguageNames.Offered[index];
            if (button.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is Text label)
            {
                label.Value = LanguageNames.NativeName(language);
            }

            if ((button.TargetGraphic ?? button.GetComponent<Graphic>()) is Graphic graphic)
            {
                graphic.Color = language == current ? _currentColor : _otherColor;
            }

            if (language == current)
            {
                focus = index;
            }

            RectTransform rect = button.GetComponent<RectTransform>()!;
            SceneObject.GetComponentInParent<Peckish.Providers.ButtonClickCue>()?.Listen(button);
            GridPlacement.Place(rect, index, _columns, _cellSize, _spacing);
            _items.Add(rect);
        });

        if (GetComponent<MenuFocus>() is MenuFocus menu)
        {
            menu.Columns = _columns;
            menu.SetItems(_items, focus);
        }
    }

    private void Pick(int index)
    {
        LanguageType language = LanguageNames.Offered[index];
        SettingsService.Instance?.SetLanguage(language);
        OnLanguagePicked?.Invoke(language);
    }
}
