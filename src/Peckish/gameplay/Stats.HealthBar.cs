namespace Peckish.Gameplay;

public partial class Stats
{
    /// <summary>Fills the health bar with health / full health.</summary>
    public void UpdateHealth()
    {
    }
}
