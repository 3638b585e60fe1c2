using System.Numerics;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.Gameplay;

/// <summary>Colours a health bar's fill red, yellow or green by how full the bar is, every frame.</summary>
public class HealthBarHandler : Component
{
    /// <summary>The bar whose fill is coloured; the slider on this object, found before the first frame.</summary>
    [Designer]
    public Slider? healthBarImage;

    /// <summary>The bar's present value.</summary>
    public float GetHealthBarValue() => healthBarImage.IsAlive() ? healthBarImage.Value : 0f;

    /// <summary>Sets the colour of the image on the bar's fill rectangle.</summary>
    public void SetHealthBarColor(Vector4 healthColor)
    {
        if (healthBarImage.IsAlive() && healthBarImage.FillRect.IsAlive() && healthBarImage.FillRect.GetComponent<Image>() is { } fill)
        {
            fill.Color = new Color(healthColor.X, healthColor.Y, healthColor.Z, healthColor.W);
        }
    }

    /// <summary>Chooses the colour for the bar's value and sets it.</summary>
    public void CheckHealthBarValue() => SetHealthBarColor(HealthBarColors.For(GetHealthBarValue()));

    /// <inheritdoc />
    protected override void OnStart() => healthBarImage = GetComponent<Slider>();

    /// <inheritdoc />
    protected override void OnFrame() => CheckHealthBarValue();
}
