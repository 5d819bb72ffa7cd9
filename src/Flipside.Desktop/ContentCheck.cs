using Flipside.Look;

namespace Flipside.Desktop;

/// <summary>
/// The content files the window draws with (the shaders of every shared material and the body font), checked before
/// the window opens: a missing or unreadable one stops the start with one line naming it, instead of a white screen or
/// a fallback font later on.
/// </summary>
internal static class ContentCheck
{
    /// <summary>
    /// The files the window needs, relative to the content folder; each entry lists the names any one of which will do.
    /// The fonts are the body font and every font a language names in the terms (its "FONTS/" rows).
    /// </summary>
    public static IReadOnlyList<string[]> WindowFiles(string contentDirectory)
    {
        var files = new List<string[]>
        {
            new[] { Path.Combine("shaders", ShaderLibrary.PreludeFile) },
            new[] { Path.Combine("shaders", ShaderLibrary.DefaultName + ".fs") },
            new[] { Path.Combine("shaders", ShaderLibrary.ShapeName + ".fs") },
            new[] { Path.Combine("shaders", ShaderLibrary.OutlinedTextName + ".fs") },
        };
        foreach (var name in new LookMaterials().All.Select(m => m.ShaderName).Distinct(StringComparer.Ordinal))
        {
            files.Add([Path.Combine("shaders", name + ".fs")]);
        }

        foreach (var font in FontsNamedByTheTerms(contentDirectory).Prepend(FontLibrary.BodyName).Distinct(StringComparer.Ordinal))
        {
            files.Add([Path.Combine("fonts", font + ".ttf"), Path.Combine("fonts", font + ".otf")]);
        }

        return files;
    }

    // The terms file itself is the localisation's to check; here only its font rows are read, when it is there.
    private static IEnumerable<string> FontsNamedByTheTerms(string contentDirectory)
    {
        var terms = Path.Combine(contentDirectory, "localization", "terms.csv");
        string[] lines;
        try
        {
            lines = File.ReadAllLines(terms);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }

        return lines.Where(l => l.StartsWith("FONTS/", StringComparison.Ordinal))
            .SelectMany(l => l.Split(',').Skip(1))
            .Select(f => f.Trim().Trim('"'))
            .Where(f => f.Length > 0 && f.IndexOfAny(['/', '\\']) < 0 && !f.Contains("..", StringComparison.Ordinal));
    }

    /// <summary>Null when every file is there and opens, else one sentence naming the first that does not.</summary>
    public static string? Problem(string contentDirectory, IReadOnlyList<string[]> files)
    {
        foreach (var choices in files)
        {
            var found = choices.Select(f => Path.Combine(contentDirectory, f)).FirstOrDefault(File.Exists);
            if (found is null)
            {
                var wanted = Path.Combine(contentDirectory, choices[0]);
                var others = string.Concat(choices.Skip(1).Select(c => $" (or '{Path.GetFileName(c)}')"));
                return Directory.Exists(wanted)
                    ? $"the content file '{wanted}' is a folder, not a file"
                    : $"the content file '{wanted}'{others} is missing";
            }

            try
            {
                using var stream = File.OpenRead(found);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the content file '{found}' cannot be read ({e.Message.TrimEnd('.')})";
            }

            if (found.EndsWith(".ttf", StringComparison.Ordinal) || found.EndsWith(".otf", StringComparison.Ordinal))
            {
                if (!FontLibrary.LooksLikeAFont(found))
                {
                    return $"the content file '{found}' is not a TrueType or OpenType font";
                }
            }
        }

        return null;
    }
}
