using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Flipside.Engine;

namespace Flipside.Analytics;

/// <summary>
/// Our analytics service: appends each event as one JSON line, {"time":..,"name":..,"parameters":{..}}, to a file.
/// Integers stay integers, floats stay floats, so a reader can tell the two apart.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly string path;
    private readonly Func<DateTimeOffset> clock;
    private readonly ArrayBufferWriter<byte> output = new(256);
    private bool failureLogged;

    /// <summary>Writes to <see cref="FileName"/> in the given folder, stamping events with the given clock (default: now, UTC).</summary>
    public JsonLinesAnalyticsService(string dataDirectory, Func<DateTimeOffset>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        path = System.IO.Path.Combine(dataDirectory, FileName);
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>The file the events go to.</summary>
    public string Path => path;

    /// <inheritdoc />
    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        output.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(output))
        {
            json.WriteStartObject();
            json.WriteString("time", clock().ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                switch (p.Kind)
                {
                    case AnalyticsParameterKind.Integer:
                        json.WriteNumber(p.Name, p.Integer);
                        break;
                    case AnalyticsParameterKind.Number:
                        WriteNumber(json, p.Name, p.Number);
                        break;
                    default:
                        json.WriteString(p.Name, p.Text ?? string.Empty);
                        break;
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        output.Write("\n"u8);
        Append(output.WrittenSpan);
    }

    // JSON has no NaN or infinity; a broken float is recorded as text rather than losing the whole event.
    private static void WriteNumber(Utf8JsonWriter json, string name, double value)
    {
        if (double.IsFinite(value))
        {
            json.WriteNumber(name, value);
        }
        else
        {
            json.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never disturbs play; say so once rather than on every event.
            if (!failureLogged)
            {
                failureLogged = true;
                Log.Warning($"Analytics events cannot be written to {path}: {e.Message}");
            }
        }
    }
}
