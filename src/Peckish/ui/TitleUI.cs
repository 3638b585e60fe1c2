using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>The title screen: one tap starts the stored level.</summary>
public sealed class TitleUI : BaseUI
{
    /// <summary>The full-screen tap-to-start button (wired by the boot component).</summary>
    [Designer]
    public Button tapToStartButton = null!;
}
