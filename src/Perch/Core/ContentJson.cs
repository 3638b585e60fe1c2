using System.Text.Json;

namespace Perch.Core;

/// <summary>How every designer JSON file of the content folder is read: comments and trailing commas allowed.</summary>
/// <remarks>Designers annotate their files and reorder lists by hand; one set of options keeps every reader as lenient as the next.</remarks>
public static class ContentJson
{
    /// <summary>The options for <see cref="JsonDocument.Parse(string, JsonDocumentOptions)"/> on a content file.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Serializer options with the same reading rules, for a reader that binds a file to typed data.</summary>
    /// <remarks>Each call gives a fresh instance, so a caller may add its own converters before first use.</remarks>
    public static JsonSerializerOptions CreateSerializerOptions() => new()
    {
        ReadCommentHandling = DocumentOptions.CommentHandling,
        AllowTrailingCommas = DocumentOptions.AllowTrailingCommas,
    };
}
