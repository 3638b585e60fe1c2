namespace Vornel.LUT;

/// <summary>The slots a colour table is built on, in designer order; each colour set gives one colour per slot.</summary>
public sealed class LUTTemplateAsset
{
    /// <summary>The slots; their levels need not be in order but must differ.</summary>
    public List<LUTTemplateElement> Elements = [];
}
