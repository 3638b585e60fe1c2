using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// The plain level selection screen: every time it opens it clears its list and hides the template button; its
/// back action closes it. It builds no level buttons of its own (<see cref="LevelSelectUI"/> is the full one).
/// </summary>
/// <remarks>Which screen opens it and how its back button is wired are scene content. Main thread only.</remarks>
public sealed class LevelsUI : BaseUI
{
    /// <summary>The template of the level buttons: the first child of the list's parent.</summary>
    [Designer]
    private Button _originalButton = null!;

    /// <summary>A level was chosen.</summary>
    public event Action<int>? OnLevelSelected;

    /// <summary>Clears the level list and hides the template; runs every time the screen is enabled.</summary>
    public void Init()
    {
        ListUI.ClearList(_originalButton);
        _originalButton.SceneObject.SetActive(false);
    }

    /// <summary>Closes the screen (for its back button).</summary>
    public void OnBackClick() => SceneObject.SetActive(false);

    /// <summary>Raises <see cref="OnLevelSelected"/> with <paramref name="level"/>.</summary>
    public void OnLevelButtonClick(int level) => OnLevelSelected?.Invoke(level);

    /// <inheritdoc />
    protected override void OnEnable() => Init();
}
