using System.Collections;
using System.Numerics;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// The pause panel over the frozen level: resume, restart, levels, settings and quit to title. Its panel pops in
/// over real time, so it animates while game time stands still.
/// </summary>
/// <remarks>The buttons are wired by the menu service. Main thread only.</remarks>
public sealed class PauseUI : BaseUI
{
    /// <summary>Closes the panel and play goes on.</summary>
    [Designer]
    public Button resumeButton = null!;

    /// <summary>Reloads the current level.</summary>
    [Designer]
    public Button restartButton = null!;

    /// <summary>Opens the level select.</summary>
    [Designer]
    public Button levelsButton = null!;

    /// <summary>Opens the settings panel.</summary>
    [Designer]
    public Button settingsButton = null!;

    /// <summary>Leaves the level for the title screen.</summary>
    [Designer]
    public Button quitButton = null!;

    /// <summary>The panel that pops in (empty: no animation).</summary>
    [Designer]
    private RectTransform? _panel = null;

    /// <summary>Real seconds of the pop-in.</summary>
    [Designer]
    private float _popSeconds = 0.18f;

    /// <summary>Scale the panel pops in from.</summary>
    [Designer]
    private float _popFromScale = 0.85f;

    /// <summary>The panel that pops in, or null.</summary>
    public RectTransform? Panel => _panel;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (_panel is not null)
        {
            StartRoutine(PopIn(_panel));
        }
    }

    private IEnumerator PopIn(RectTransform panel)
    {
        float t = 0f;
        while (t < 1f)
        {
            // Ease out: quick at first, settling gently at full size.
            float eased = 1f - (1f - t) * (1f - t);
            panel.Transform.LocalScale = new Vector3(_popFromScale + (1f - _popFromScale) * eased);
            yield return null;
            t += _popSeconds > 0f ? Time.UnscaledDeltaTime / _popSeconds : 1f;
        }

        panel.Transform.LocalScale = Vector3.One;
    }
}
