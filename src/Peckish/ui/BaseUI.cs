using Perch.Core;

namespace Peckish.UI;

/// <summary>Base of every screen: shown and hidden by switching its own scene object.</summary>
public abstract class BaseUI : Component
{
    /// <summary>Shows or hides the screen; a hidden screen is neither drawn nor clickable, nor are its children.</summary>
    public void SetActive(bool active) => SceneObject.SetActive(active);
}
