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
    public Slider? HealthBarImage;

    /// <summary>The bar's present value.</summary>
    public float GetHealthBarValue() => HealthBarImage.IsAlive() ? HealthBarImage.Value : 0f;

    /// <summary>Sets the colour of the image on the bar's fill rectangle.</summary>
    public void SetHealthBarColor(Vector4 healthColor)
    {
        if (HealthBarImage.IsAlive() && HealthBarImage.FillRect.IsAlive() && HealthBarImage.FillRect.GetComponent<Image>() is { } fill)
        {
            fill.Color = new Color(healthColor.X, healthColor.Y, healthColor.Z, healthColor.W);
        }
    }

    /// <summary>Chooses the colour for the bar's value and sets it.</summary>
    public void CheckHealthBarValue() => SetHealthBarColor(HealthBarColors.For(GetHealthBarValue()));

    /// <inheritdoc />
    protected override void OnStart() => HealthBarImage = GetComponent<Slider>();

    /// <inheritdoc />
    protected override void OnFrame() => CheckHealthBarValue();
}
