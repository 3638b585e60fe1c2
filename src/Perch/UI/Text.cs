using System.Numerics;
using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// A text in its rectangle: a string in a font at a size and colour, aligned and (optionally) wrapped to the
/// rectangle's width.
/// </summary>
/// <remarks>
/// Measuring uses the font's device metrics, so what is laid out here is what the device draws. Lines are
/// rebuilt only when the text, font, size or width changes; an unchanged text draws without allocating.
/// Text does not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set. An optional drop shadow
/// and outline are drawn as one extra run each of the same lines under the main one (see <c>Text.Effects.cs</c>).
/// </remarks>
public sealed partial class Text : Graphic
{
    /// <summary>The string shown.</summary>
    [Designer]
    private string text = string.Empty;

    /// <summary>The font (empty: the default font, see <see cref="DefaultFonts"/>).</summary>
    [Designer]
    private FontAsset? font;

    /// <summary>A font family that grows with the text (set: it wins over <see cref="font"/>).</summary>
    [Designer]
    private FontFamily? family;

    /// <summary>Text size in canvas units (the height of one line's box).</summary>
    [Designer]
    private float fontSize = 32f;

    /// <summary>Where the text sits in its rectangle.</summary>
    [Designer]
    private TextAlignment alignment = TextAlignment.UpperLeft;

    /// <summary>Break lines to fit the rectangle's width.</summary>
    [Designer]
    private bool wrap = true;

    /// <summary>Use the bold face of the default font (when no font is set).</summary>
    [Designer]
    private bool bold;

    /// <summary>Shrink an unwrapped text below its size until its widest line fits the rectangle's width.</summary>
    [Designer]
    private bool fitWidth;

    // How far the second run of a synthetic bold lies to the right, as a share of the text size.
    private const float SYNTHETIC_BOLD_SHIFT = 0.035f;

    private UISystem? _ui;
    private FontAsset? _defaultFont;
    private string? _defaultFontText;
    private bool _defaultFontBold;
    private FontAsset? _familyFont;
    private FontFamily? _familyFontFamily;
    private string? _familyFontText;
    private bool _familyFontBold;

    private readonly TextLayout _layout = new();

    private float _fittedSize;
    private string? _fittedText;
    private FontAsset? _fittedFont;
    private float _fittedFontSize;
    private float _fittedWidth;

    /// <summary>Makes a text that does not catch the pointer.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The string shown ('\n' starts a new line).</summary>
    public string Value
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>The font; null draws with the default font.</summary>
    public FontAsset? Font
    {
        get => font;
        set => font = value;
    }

    /// <summary>
    /// The font family; when set it decides the font (regular or bold face, grown for this text's characters)
    /// and <see cref="Font"/> is not used. Localised texts set it when the language changes.
    /// </summary>
    public FontFamily? Family
    {
        get => family;
        set => family = value;
    }

    /// <summary>Text size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = MathF.Max(0f, value);
    }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>True to break lines to fit the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    /// <summary>True to use the bold face of the default font.</summary>
    public bool Bold
    {
        get => bold;
        set => bold = value;
    }

    /// <summary>
    /// True to shrink an unwrapped text until its widest line fits the rectangle's width (translations differ
    /// in length; a button label must not run past its button).
    /// </summary>
    public bool FitWidth
    {
        get => fitWidth;
        set => fitWidth = value;
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less where <see cref="FitWidth"/> shrinks it.</summary>
    public float DrawnSize => FittedSize(EffectiveFont, RectTransform.Rect.Width);

    /// <summary>The font the text is drawn with: its own, or the default one.</summary>
    public FontAsset EffectiveFont
    {
        get
        {
            if (family is not null)
            {
                return FamilyFont(family);
            }

            if (font is not null)
            {
                return font;
            }

            // Asking only when the string or face changed keeps the per-frame cost at a reference compare.
            if (_defaultFont is null || !ReferenceEquals(_defaultFontText, text) || _defaultFontBold != bold)
            {
                _defaultFont = (_ui ??= Engine.GetSystem<UISystem>()).DefaultFonts.Get(bold, text);
                _defaultFontText = text;
                _defaultFontBold = bold;
            }

            return _defaultFont;
        }
    }

    // As with the default font, the family is asked only when the string, face or family changed.
    private FontAsset FamilyFont(FontFamily current)
    {
        if (_familyFont is null || !ReferenceEquals(_familyFontFamily, current) || !ReferenceEquals(_familyFontText, text) || _familyFontBold != bold)
        {
            _familyFont = current.Get(Engine, bold, text);
            _familyFontFamily = current;
            _familyFontText = text;
            _familyFontBold = bold;
        }

        return _familyFont;
    }

    /// <summary>The laid-out lines (brought up to date by this call).</summary>
    public TextLayout Layout
    {
        get
        {
            FontAsset current = EffectiveFont;
            float width = RectTransform.Rect.Width;
            _layout.Update(text, current, FittedSize(current, width), width, wrap);
            return _layout;
        }
    }

    /// <summary>Width and height the text needs at its size, in canvas units, before wrapping.</summary>
    public Vector2 PreferredSize => EffectiveFont.Measure(text, fontSize);

    /// <inheritdoc />
    internal override void Draw(UIDrawList list, in UIProjection projection)
    {
        Color tint = DrawColor;
        if (tint.A <= 0f || fontSize <= 0f || text.Length == 0)
        {
            return;
        }

        RectTransform rect = RectTransform;
        UIRect local = rect.Rect;
        FontAsset drawFont = EffectiveFont;
        float size = FittedSize(drawFont, local.Width);
        _layout.Update(text, drawFont, size, local.Width, wrap);
        float pixelsPerUnit = projection.PixelsPerUnit(rect, local);
        if (pixelsPerUnit <= 0f)
        {
            return;
        }

        // Effects first, so that every line's shadow and outline lie under all the main lines.
        if (HasShadow)
        {
            DrawShadow(list, projection, local, drawFont, size, pixelsPerUnit, tint.A);
        }

        if (HasOutline)
        {
            DrawOutline(list, projection, local, drawFont, size, pixelsPerUnit, tint.A);
        }

        DrawLines(list, projection, local, drawFont, size, pixelsPerUnit, Vector2.Zero, tint, 0f);
        if (bold && family is { IsSyntheticBold: true })
        {
            DrawLines(list, projection, local, drawFont, size, pixelsPerUnit, new Vector2(size * SYNTHETIC_BOLD_SHIFT, 0f), tint, 0f);
        }
    }

    // Measured again only when the text, font, size or width changed, so a steady frame costs a few compares.
    private float FittedSize(FontAsset current, float width)
    {
        if (!fitWidth || wrap || width <= 0f)
        {
            return fontSize;
        }

        if (!ReferenceEquals(_fittedText, text) || !ReferenceEquals(_fittedFont, current) || _fittedFontSize != fontSize || _fittedWidth != width)
        {
            float needed = current.Measure(text, fontSize).X;
            _fittedSize = needed > width ? fontSize * width / needed : fontSize;
            _fittedText = text;
            _fittedFont = current;
            _fittedFontSize = fontSize;
            _fittedWidth = width;
        }

        return _fittedSize;
    }

    // One run per non-empty line, shifted by offset canvas units (x right, y up) in the element's own plane, its
    // glyphs grown by growPixels.
    private void DrawLines(UIDrawList list, in UIProjection projection, UIRect local, FontAsset drawFont, float size, float pixelsPerUnit, Vector2 offset, Color runColor, float growPixels)
    {
        float lineAdvance = size * drawFont.LineSpacing;
        float top = VerticalPlace(local, _layout.Height);
        Matrix4x4 toWorld = RectTransform.Transform.LocalToWorld;
        int fontId = drawFont.Id;
        for (int i = 0; i < _layout.LineCount; i++)
        {
            string line = _layout.GetLine(i);
            if (line.Length == 0)
            {
                continue;
            }

            float x = HorizontalPlace(local, _layout.GetLineWidth(i)) + offset.X;
            float y = top - i * lineAdvance + offset.Y;
            if (projection.TryMap(Vector3.Transform(new Vector3(x, y, 0f), toWorld), out Vector2 topLeft))
            {
                list.AddText(line, topLeft, fontId, size * pixelsPerUnit, runColor, growPixels);
            }
        }
    }

    private float HorizontalPlace(UIRect local, float lineWidth) => ((int)alignment % 3) switch
    {
        0 => local.X,
        1 => local.X + (local.Width - lineWidth) * 0.5f,
        _ => local.X + local.Width - lineWidth,
    };

    private float VerticalPlace(UIRect local, float blockHeight) => ((int)alignment / 3) switch
    {
        0 => local.Y + local.Height,
        1 => local.Y + (local.Height + blockHeight) * 0.5f,
        _ => local.Y + blockHeight,
    };
}
