namespace Vornel.Localisation;

/// <summary>One text of one language's table.</summary>
/// <remarks>Written in the table files as <c>{ "Id": "title.tap", "Content": "Tap to start" }</c>.</remarks>
[Serializable]
public sealed class LocalisationData
{
    /// <summary>The text's id, the same in every language.</summary>
    public string Id = string.Empty;

    /// <summary>The text in this table's language; may hold a "{0}" placeholder for a value text.</summary>
    public string Content = string.Empty;
}
