using System.Text.Json;
using Flipside.Engine;
using Flipside.Services;

namespace Flipside.Progress;

/// <summary>
/// The local save as the game thread read it, opened on a worker: the stored sealed text, else (on the first load of
/// the store, while it waits for this verdict) the backup's copy when the stored one is damaged or gone. Says why a
/// damaged copy is damaged, so the store can keep it aside and never make it the backup.
/// </summary>
internal sealed class LocalSaveJudgement
{
    private readonly PreferencesStore store;
    private readonly string stored;
    private readonly string? shapeFault;
    private readonly string password;

    private LocalSaveJudgement(PreferencesStore store, string password)
    {
        this.store = store;
        this.password = password;
        stored = store.GetString(GameServices.SaveKey, "");

        // A number or an empty text under the key is a damaged save, not a missing one.
        shapeFault = store.HoldsFloat(GameServices.SaveKey) ? "The stored progress is a number, not a text."
            : store.HasKey(GameServices.SaveKey) && stored.Length == 0 ? "The stored progress is an empty text." : null;
        Checking = store.IsAwaitingCheck(GameServices.SaveKey);
    }

    /// <summary>Whether the store waits for this verdict on the file it read.</summary>
    public bool Checking { get; }

    /// <summary>On the game thread: what the store holds now.</summary>
    public static LocalSaveJudgement Take(PreferencesStore store, string password) => new(store, password);

    /// <summary>
    /// On the worker: the JSON to overlay ("{}" when nothing opens), why the stored copy is damaged (or null), and the
    /// backup's sealed copy that replaces it (or null). Every damaged copy is logged as "Saved data is corrupted! …".
    /// </summary>
    public (string Text, string? Fault, string? Replacement) Open()
    {
        var text = "{}";
        var fault = shapeFault;
        if (fault is null && stored.Length > 0)
        {
            fault = TryOpen(stored, password, out text);
        }

        if (fault is not null)
        {
            Log.Error(string.Format("Saved data is corrupted! {0}", fault));
        }

        string? replacement = null;
        if (Checking && (fault is not null || stored.Length == 0))
        {
            var backup = store.ReadBackupString(GameServices.SaveKey, out var problem);
            if (backup is not null)
            {
                if (TryOpen(backup, password, out var backupText) is { } backupFault)
                {
                    problem = $"its copy in the backup does not open either ({backupFault})";
                }
                else
                {
                    replacement = backup;
                    text = backupText;
                }
            }

            if (fault is null && replacement is not null)
            {
                fault = "The preferences hold no saved progress, but their backup does.";
                Log.Error(string.Format("Saved data is corrupted! {0}", fault));
            }
            else if (fault is not null && replacement is null)
            {
                fault = $"{fault.TrimEnd('.')}; {problem}.";
            }
        }

        return (text, fault, replacement);
    }

    // Opens a sealed save into its JSON text; null when it opened, else why it did not (the text is then "{}").
    private static string? TryOpen(string sealedText, string password, out string text)
    {
        text = "{}";
        try
        {
            var opened = AESHMAC.SimpleDecryptWithPassword(sealedText, password);
            if (opened is null)
            {
                return "The stored progress failed authentication.";
            }

            using (var document = JsonDocument.Parse(opened))
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    return "The stored progress is not a JSON object.";
                }
            }

            text = opened;
            return null;
        }
        catch (JsonException)
        {
            return "The stored progress is not a JSON object.";
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }
}
