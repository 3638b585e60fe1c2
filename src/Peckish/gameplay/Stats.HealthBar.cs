using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.Gameplay;

public partial class Stats
{
    /// <summary>The health bar; a character without one works normally.</summary>
    [Designer]
    public Slider? slider;

    /// <summary>Fills the health bar with health / full health.</summary>
    public void UpdateHealth()
    {
        if (slider.IsAlive())
        {
            slider.Value = health / (float)_maxHealth;
        }
    }
}
