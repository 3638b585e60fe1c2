namespace Vornel.Localisation;

/// <summary>Resource paths and names of the localisation tables.</summary>
public static class LocalisationConstants
{
    /// <summary>Menu folder under which tools offer the localisation components.</summary>
    public const string ADD_COMPONENT_PATH = "Vornel/Localisation/";

    /// <summary>Resource folder of the fonts and ids tables.</summary>
    public const string RESOURCES_ROOT_PATH = "Vornel/Localisation/";

    /// <summary>Resource folder of the text tables, one per language, named after it.</summary>
    public const string RESOURCES_DATA_PATH = "Vornel/Localisation/Data/";

    /// <summary>File name of the ids table.</summary>
    public const string IDS_ASSET = "Localisation Ids";

    /// <summary>File name of the fonts table.</summary>
    public const string FONTS_ASSET = "Localisation Fonts";
}
