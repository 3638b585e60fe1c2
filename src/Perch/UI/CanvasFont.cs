using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// Gives every <see cref="Text"/> below this object that has no font of its own one shared font, rasterised
/// from TTF files for exactly the characters those texts use (plus printable ASCII and any extra characters).
/// </summary>
/// <remarks>
/// The font is made once, when this component is created, from the texts present then; a text changed or
/// added later to show characters outside that set draws them as '?', so list them in
/// <see cref="ExtraCharacters"/>. Files are content paths in priority order: each character comes from the
/// first file that has it (a Latin font first, then a CJK fallback).
/// </remarks>
public sealed class CanvasFont : Component
{
    /// <summary>TTF files as content paths, in priority order.</summary>
    [Designer]
    private string[] fontFiles = [];

    /// <summary>Size the glyphs are rasterised at, in pixels (draw sizes near it look sharpest).</summary>
    [Designer]
    private int baseSize = 48;

    /// <summary>Characters to include beyond those of the texts present at creation.</summary>
    [Designer]
    private string extraCharacters = string.Empty;

    private readonly List<Text> _texts = new();

    /// <summary>Characters to include beyond those of the texts present at creation.</summary>
    public string ExtraCharacters => extraCharacters;

    /// <summary>The shared font, or null when no file was given.</summary>
    public FontAsset? Font { get; private set; }

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        var paths = new List<string>(fontFiles.Length);
        for (int i = 0; i < fontFiles.Length; i++)
        {
            string? full = ContentPath.Resolve(Engine, fontFiles[i], out string? problem);
            if (full is null)
            {
                Engine.Log.Warning("UI: " + SceneObject.Name + " (CanvasFont): " + problem + "; that file is skipped.");
                continue;
            }

            paths.Add(full);
        }

        if (paths.Count == 0)
        {
            Engine.Log.Warning("UI: " + SceneObject.Name + " (CanvasFont) names no usable font file; texts keep the default font.");
            return;
        }

        _texts.Clear();
        SceneObject.GetComponentsInChildren(_texts, includeInactive: true);
        var codepoints = new CodepointSet().AddBasicLatin().AddText(extraCharacters ?? string.Empty);
        for (int i = 0; i < _texts.Count; i++)
        {
            codepoints.AddText(_texts[i].Value);
        }

        Font = FontAsset.Load(Engine.Device.Renderer, SceneObject.Name, paths, Math.Max(baseSize, 4), codepoints.ToArray());
        for (int i = 0; i < _texts.Count; i++)
        {
            _texts[i].Font ??= Font;
        }

        _texts.Clear();
    }
}
