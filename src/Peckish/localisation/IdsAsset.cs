namespace Vornel.Localisation;

/// <summary>
/// Every known text id in designer order ("Vornel/Localisation/Localisation Ids"): the list tools offer for id
/// fields and that each language's table must match.
/// </summary>
/// <remarks>The running game never loads it.</remarks>
public sealed class IdsAsset
{
    /// <summary>The ids.</summary>
    public List<string> Ids = [];

    /// <summary>A copy of the ids.</summary>
    public string[] GetIds() => Ids.ToArray();

    /// <summary>The index of the first entry equal to <paramref name="id"/>, or -1.</summary>
    public int GetIndexById(string id) => Ids.IndexOf(id);
}
