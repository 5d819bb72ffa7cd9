using Flipside.Progress;

namespace Flipside.Languages;

/// <summary>A data asset of named values that translations take where "{[NAME]}" stands.</summary>
public sealed class LocalizationParameters : ILocalizationParamsProvider
{
    /// <summary>The values by parameter name.</summary>
    public StringMap parameters = new();

    /// <summary>Joins the package's parameter providers (once) and shows every text again with the values.</summary>
    public void OnEnable()
    {
        var package = Localization.Package;
        if (!package.ParameterProviders.Contains(this))
        {
            package.ParameterProviders.Add(this);
            package.LocalizeAll();
        }
    }

    /// <summary>Leaves the package's parameter providers.</summary>
    public void OnDisable() => Localization.Package.ParameterProviders.Remove(this);

    /// <inheritdoc />
    public string? GetParameterValue(string param) =>
        parameters.TryGetValue(param, out var value) ? value : null;
}
