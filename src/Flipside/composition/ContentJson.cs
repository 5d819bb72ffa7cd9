using System.Text.Json;

namespace Flipside.Composition;

/// <summary>
/// Words a JSON error in authored content for its author: which field, and what kind of value it wants, never the
/// name of a .NET type ("could not be converted to System.Single" becomes "must be a number").
/// </summary>
public static class ContentJson
{
    private const string ConvertedTo = "could not be converted to ";
    private const string NotMapped = "could not be mapped to any .NET member";

    /// <summary>The field at fault as a path into the file ("characters[0].costToUnlock"), or "(document)".</summary>
    public static string Field(JsonException e) =>
        string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "(document)" : e.Path.TrimStart('$', '.');

    /// <summary>What is wrong, in the author's terms, with the line where it was found.</summary>
    public static string Problem(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0)
        {
            message = message[..cut];
        }

        var line = e.LineNumber is { } n ? $" (line {n + 1})" : "";
        var converted = message.IndexOf(ConvertedTo, StringComparison.Ordinal);
        if (converted >= 0)
        {
            return $"must be {Kind(message[(converted + ConvertedTo.Length)..].TrimEnd('.'))}{line}";
        }

        if (message.Contains(NotMapped, StringComparison.Ordinal))
        {
            var first = message.IndexOf('\'');
            var second = first >= 0 ? message.IndexOf('\'', first + 1) : -1;
            var key = second > first ? message[(first + 1)..second] : "?";
            return $"'{key}' is not a known key{line}";
        }

        return message.TrimEnd('.') + line;
    }

    /// <summary>Field and problem together, for messages that name the file themselves.</summary>
    public static string Describe(JsonException e) => $"field '{Field(e)}': {Problem(e)}";

    private static string Kind(string typeName)
    {
        if (typeName.EndsWith("[]", StringComparison.Ordinal))
        {
            return "a list";
        }

        switch (typeName)
        {
            case "System.Single" or "System.Double" or "System.Decimal":
                return "a number";
            case "System.Int32" or "System.Int64" or "System.Int16" or "System.UInt32" or "System.Byte":
                return "a whole number";
            case "System.Boolean":
                return "true or false";
            case "System.String":
                return "a text";
        }

        var nullable = typeName.StartsWith("System.Nullable`1[[", StringComparison.Ordinal);
        if (nullable)
        {
            var end = typeName.IndexOf(',', StringComparison.Ordinal);
            return end > 0 ? Kind(typeName[19..end]) : "a value";
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetType(typeName) is { IsEnum: true } enumType)
            {
                return "one of " + string.Join(", ", Enum.GetNames(enumType));
            }
        }

        return typeName.Contains("List", StringComparison.Ordinal) ? "a list" : "an object";
    }
}
