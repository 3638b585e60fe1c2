using Perch.Scenes;

namespace Peckish.UI;

/// <summary>One food kind's live icon: the render box that shows it and the model mounted in it.</summary>
public sealed class FoodIconBox
{
    /// <summary>The food component's class name this icon stands for ("Bread", "Donut", ...).</summary>
    [Designer]
    public string kind = "";

    /// <summary>The render box whose texture is the icon.</summary>
    [Designer]
    public RenderBox? box;

    /// <summary>The model shown, instanced once and mounted in the box.</summary>
    [Designer]
    public Template? model;
}
