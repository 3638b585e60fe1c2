namespace Perch.Rendering;

/// <summary>What a <see cref="UIDrawCommand"/> draws.</summary>
public enum UIDrawKind
{
    /// <summary>A filled rectangle.</summary>
    Rectangle,

    /// <summary>A filled rectangle with rounded corners.</summary>
    RoundedRectangle,

    /// <summary>A texture (or part of one) stretched over the rectangle.</summary>
    Image,

    /// <summary>A run of text.</summary>
    Text,
}
