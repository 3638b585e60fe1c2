namespace Vornel.Localisation;

/// <summary>The text table of one language, found by resource path "Vornel/Localisation/Data/" + the language's name.</summary>
public sealed class DataAsset
{
    /// <summary>The texts in designer order; a lookup takes the first entry with the id.</summary>
    public List<LocalisationData> LocalisationData = [];
}
