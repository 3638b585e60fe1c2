namespace Vornel.Localisation;

/// <summary>The languages of the game; each name is also the resource name of its text table.</summary>
public enum LanguageType
{
    /// <summary>English.</summary>
    English = 0,

    /// <summary>French.</summary>
    French = 1,

    /// <summary>Japanese.</summary>
    Japanese = 2,

    /// <summary>Korean.</summary>
    Korean = 3,

    /// <summary>Chinese, simplified script.</summary>
    ChineseSimplified = 4,

    /// <summary>Chinese, traditional script.</summary>
    ChineseTraditional = 5,

    /// <summary>German.</summary>
    German = 6,

    /// <summary>Portuguese.</summary>
    Portuguese = 7,

    /// <summary>Spanish.</summary>
    Spanish = 8,

    /// <summary>Turkish.</summary>
    Turkish = 9,

    /// <summary>Russian.</summary>
    Russian = 10,

    /// <summary>Italian.</summary>
    Italian = 11,

    /// <summary>Ukrainian.</summary>
    Ukrainian = 12,

    /// <summary>A language the game has no table for.</summary>
    Unknown = 13,
}
