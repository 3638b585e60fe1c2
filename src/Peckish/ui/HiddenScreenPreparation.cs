using Perch.Core;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// Makes, while the UI scene loads, what the hidden screens would otherwise make in the frame they first show:
/// their shape pictures, and the characters of their texts reserved in the default fonts (a character new to an
/// atlas rebuilds it, which costs a window tens of milliseconds and megabytes).
/// </summary>
/// <remarks>
/// Texts that name a font family are left alone: localised texts take their language's family, whose characters
/// the language table reserves when it loads. Main thread only.
/// </remarks>
public static class HiddenScreenPreparation
{
    /// <summary>Prepares every shape picture and default-font text under <paramref name="root"/>, hidden or shown.</summary>
    public static void Prepare(Engine engine, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(root);
        var sprites = new List<ShapeSprite>();
        root.GetComponentsInChildren(sprites, includeInactive: true);
        foreach (ShapeSprite sprite in sprites)
        {
            sprite.PreparePicture();
        }

        var texts = new List<Text>();
        root.GetComponentsInChildren(texts, includeInactive: true);
        DefaultFonts fonts = engine.GetSystem<UISystem>().DefaultFonts;
        foreach (Text text in texts)
        {
            // Reserved only: the first text drawn builds one atlas holding these too.
            if (text.Family is null && text.Font is null)
            {
                fonts.AddCharacters(text.Value);
            }
        }
    }
}
