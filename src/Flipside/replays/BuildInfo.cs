using System.Reflection;

namespace Flipside.Replays;

/// <summary>The game's build, as run logs name it: the version with the source revision it was built from.</summary>
public static class BuildInfo
{
    private static readonly string BuildVersion = Read();

    /// <summary>The build's version, for example "0.1.0+3f2a9c1".</summary>
    public static string Version => BuildVersion;

    private static string Read()
    {
        var assembly = typeof(BuildInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var text = informational ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";

        // The revision is long; its first twelve digits name it well enough.
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 && text.Length > plus + 13 ? text[..(plus + 13)] : text;
    }
}
