using Perch.Core;
using Perch.UI;

namespace Vornel.Localisation;

/// <summary>What the localised text components share.</summary>
internal static class LocalisedText
{
    /// <summary>The text renderer on the component's object; a missing one is a scene error, logged once.</summary>
    public static Text? FindRenderer(Component component)
    {
        Text? text = component.GetComponent<Text>();
        if (text is null)
        {
            component.Log.Error("LOCALISATION: " + component.SceneObject.Name + " (" + component.GetType().Name + ") has no Text to drive.");
        }

        return text;
    }
}
