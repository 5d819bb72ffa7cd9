using System.Globalization;
using System.Text;

namespace Flipside.Server;

/// <summary>The rules of the contract's texts: device ids, display names, save names, request ids.</summary>
public static class Validation
{
    /// <summary>Longest display name, in characters.</summary>
    public const int MaxDisplayName = 16;

    /// <summary>Why a display name is refused, or null when it is good.</summary>
    public static string? DisplayNameError(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "displayName must be 1 to 16 printable characters.";
        }
        var count = 0;
        for (var i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                return "displayName is not valid text.";
            }
            i += used;
            count++;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.Surrogate:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                    return "displayName may hold only printable characters.";
            }
        }
        if (count > MaxDisplayName)
        {
            return "displayName must be 1 to 16 printable characters.";
        }
        if (Rune.IsWhiteSpace(name.EnumerateRunes().First()) || Rune.IsWhiteSpace(Rune.GetRuneAt(name, LastRuneIndex(name))))
        {
            return "displayName may not begin or end with a space.";
        }
        return null;
    }

    /// <summary>The form of a display name under which two names that differ only in case are one.</summary>
    public static string NameKey(string name) => name.ToUpperInvariant().ToLowerInvariant();

    /// <summary>Whether a device id is 16 to 128 characters of A-Z a-z 0-9 - _ . :</summary>
    public static bool IsDeviceId(string? id) => id is { Length: >= 16 and <= 128 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':');

    /// <summary>Whether a save name is 1 to 64 characters of A-Z a-z 0-9 - _ .</summary>
    public static bool IsSaveName(string? name) => name is { Length: >= 1 and <= 64 } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>Whether a request id is 1 to 64 printable ASCII characters.</summary>
    public static bool IsRequestId(string? id) => id is { Length: >= 1 and <= 64 } && id.All(c => c is > ' ' and < '\u007f');

    private static int LastRuneIndex(string text)
    {
        var index = text.Length - 1;
        return index > 0 && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]) ? index - 1 : index;
    }
}
