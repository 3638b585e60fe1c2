namespace Peckish.Checks;

/// <summary>One problem the content checker found: where (a content file, an object in it) and what is wrong.</summary>
/// <param name="File">The content path of the file, e.g. "content/scenes/level03.json".</param>
/// <param name="Text">The problem in one sentence; loading errors already name the object, component and field.</param>
/// <param name="IsError">True for content that fails to load; false for content that loads but plays wrongly.</param>
public sealed record ContentProblem(string File, string Text, bool IsError)
{
    /// <inheritdoc />
    public override string ToString() => (IsError ? "error: " : "warning: ") + (Text.StartsWith(File, StringComparison.Ordinal) ? Text : File + ": " + Text);
}
