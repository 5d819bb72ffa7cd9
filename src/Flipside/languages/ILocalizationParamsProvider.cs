namespace Flipside.Languages;

/// <summary>Supplies named values that the localisation package puts into translations, where "{[NAME]}" stands.</summary>
public interface ILocalizationParamsProvider
{
    /// <summary>The value of a parameter, or null when this provider does not hold it.</summary>
    string? GetParameterValue(string param);
}
