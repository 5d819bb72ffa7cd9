using System.Runtime.CompilerServices;
using Flipside.Engine;
using Flipside.Services.CloudFolder;

namespace Flipside.Services.Online;

/// <summary>
/// Saved games on the server, on the platform's saved-games lane. An open reads the newest version with its number
/// (the ETag); a commit writes over exactly that version, so a commit from another machine since then makes the server
/// answer 409 with the version that stands, and the game's own conflict handler (the one the open was given) chooses
/// between that version and this commit: this one is then written over the standing one, or dropped. Answers and
/// conflict handlers run on the game thread.
/// </summary>
internal sealed class OnlineSavedGameClient(OnlineGameServicesPlatform platform) : ISavedGameClient, ISavedGameList
{
    /// <summary>The longest saved-game name the server takes.</summary>
    public const int MaxNameLength = 64;

    // The conflict handler each open handle was given, for the commit that is based on it.
    private readonly ConditionalWeakTable<SavedGameMetadata, ConflictCallback> handlers = new();

    /// <inheritdoc/>
    public bool IsSubstitute => false;

    /// <summary>Whether a saved-game name is one the server takes: 1 to 64 of A-Z a-z 0-9 - _ .</summary>
    public static bool IsValidName(string name) =>
        name is { Length: >= 1 and <= MaxNameLength } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <inheritdoc/>
    public void OpenWithManualConflictResolution(
        string filename, DataSource source, bool prefetchDataOnConflict, ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        ArgumentNullException.ThrowIfNull(filename);
        ArgumentNullException.ThrowIfNull(conflictCallback);
        ArgumentNullException.ThrowIfNull(completedCallback);

        // The server is the only copy this client reads: every open asks it, whatever the source.
        if (platform.Profile is not { } profile)
        {
            platform.Dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.AuthenticationError, null));
            return;
        }

        if (!IsValidName(filename))
        {
            platform.Dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.BadInputError, null));
            return;
        }

        var session = platform.Session;
        var api = platform.Api;
        platform.Saves.Run(
            "open saved game",
            cancel => api.GetSaveAsync(filename, cancel),
            status => ApiResult<ServicesApi.SaveAnswer>.Failure(status, 0),
            r =>
            {
                if (platform.Session != session)
                {
                    completedCallback(SavedGameRequestStatus.AuthenticationError, null);
                    return;
                }

                SavedGameMetadata? handle = null;
                if (r.Ok)
                {
                    handle = Handle(profile.Id, session, filename, r.Value!, isOpen: true);
                }
                else if (r.HttpStatus == 404)
                {
                    // None yet: an open handle of no version and no data, which the first commit creates.
                    handle = new SavedGameMetadata(profile.Id, session, new SavedGameVersion(filename, "", 0, null, "", TimeSpan.Zero, DateTimeOffset.UtcNow, []), isOpen: true);
                }

                if (handle is null)
                {
                    Log.Warning($"Game services: opening '{filename}' on the server failed ({r.Status}, {r.HttpStatus} {r.ProblemText}).");
                    completedCallback(r.Ok ? SavedGameRequestStatus.BadInputError : r.Status, null);
                    return;
                }

                handlers.AddOrUpdate(handle, conflictCallback);
                completedCallback(SavedGameRequestStatus.Success, handle);
            });
    }

    /// <inheritdoc/>
    public bool IsOpen(SavedGameMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        return metadata.IsOpen && Belongs(metadata);
    }

    /// <inheritdoc/>
    public void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]> completedCallback)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(completedCallback);

        // The open read the data with its version; a read answers with what was opened.
        var status = IsOpen(metadata) ? SavedGameRequestStatus.Success : SavedGameRequestStatus.BadInputError;
        var data = status == SavedGameRequestStatus.Success ? metadata.Data : [];
        platform.Dispatcher.Enqueue(() => completedCallback(status, data));
    }

    /// <inheritdoc/>
    public void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] updatedBinaryData, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(updatedBinaryData);
        ArgumentNullException.ThrowIfNull(completedCallback);
        if (!IsOpen(metadata) || !metadata.Close())
        {
            platform.Dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.BadInputError, null));
            return;
        }

        handlers.TryGetValue(metadata, out var handler);
        var data = updatedBinaryData.ToArray();
        var description = update.Description ?? "";
        if (description.Length > 256)
        {
            description = description[..256];
        }

        var played = Math.Max(0, update.PlayedTime.TotalSeconds);
        // A handle of no version (none stood at the open) creates the saved game.
        long? basedOn = long.TryParse(metadata.Version, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 ? v : null;
        Write(metadata, basedOn, data, description, played, handler, completedCallback);
    }

    /// <inheritdoc/>
    public void Delete(SavedGameMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        if (!Belongs(metadata))
        {
            return;
        }

        metadata.Close();
        var api = platform.Api;
        platform.Saves.Run("delete saved game", cancel => api.DeleteSaveAsync(metadata.Filename, cancel));
    }

    /// <inheritdoc/>
    public void ShowSelectSavedGameUI(string uiTitle, int maxDisplayedSavedGames, bool showCreateSaveUI, bool showDeleteSaveUI, Action<SelectUIStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(uiTitle);
        ArgumentNullException.ThrowIfNull(callback);
        if (platform.Profile is not { } profile || platform.Overlay is not { } overlay)
        {
            platform.Dispatcher.Enqueue(() => callback(SelectUIStatus.InternalError, null));
            return;
        }

        overlay.Open(new SavedGameSelectScreen(this, profile, uiTitle, Math.Max(1, maxDisplayedSavedGames), showCreateSaveUI, showDeleteSaveUI, callback));
    }

    /// <summary>
    /// The saved games the screen lists. The server lists no names, so these are the game's own saved game and those this
    /// client made from the screen, each as the server holds it now.
    /// </summary>
    public void ListSavedGames(Action<SavedGameRequestStatus, List<(string Name, SavedGameMetadata? Newest)>?> answer)
    {
        if (platform.Profile is not { } profile)
        {
            platform.Dispatcher.Enqueue(() => answer(SavedGameRequestStatus.AuthenticationError, null));
            return;
        }

        var session = platform.Session;
        var api = platform.Api;
        var known = Known.ToArray();
        platform.Saves.Run(
            "list saved games",
            async cancel =>
            {
                var list = new List<(string, ServicesApi.SaveAnswer)>();
                foreach (var name in known)
                {
                    var r = await api.GetSaveAsync(name, cancel).ConfigureAwait(false);
                    if (r.Ok)
                    {
                        list.Add((name, r.Value!));
                    }
                    else if (r.HttpStatus != 404)
                    {
                        return (r.Status, List: (List<(string, ServicesApi.SaveAnswer)>?)null);
                    }
                }

                return (SavedGameRequestStatus.Success, List: list);
            },
            status => (status, null),
            r => answer(
                r.Item1,
                r.List?.Select(g => (g.Item1, (SavedGameMetadata?)Handle(profile.Id, session, g.Item1, g.Item2, isOpen: false))).ToList()));
    }

    /// <summary>Deletes a saved game by name (from the selection screen).</summary>
    public void DeleteByName(string filename, Action<SavedGameRequestStatus> answer)
    {
        if (platform.Profile is null)
        {
            platform.Dispatcher.Enqueue(() => answer(SavedGameRequestStatus.AuthenticationError));
            return;
        }

        var api = platform.Api;
        platform.Saves.Run("delete saved game", cancel => api.DeleteSaveAsync(filename, cancel), status => ApiResult<bool>.Failure(status, 0), r => answer(r.Status));
    }

    /// <summary>Makes a new, empty saved game with a free name (from the selection screen).</summary>
    public void CreateNew(Action<SavedGameRequestStatus, SavedGameMetadata?> answer)
    {
        if (platform.Profile is not { } profile)
        {
            platform.Dispatcher.Enqueue(() => answer(SavedGameRequestStatus.AuthenticationError, null));
            return;
        }

        var session = platform.Session;
        var api = platform.Api;
        var n = 1;
        while (Known.Contains($"save-{n}"))
        {
            n++;
        }

        var name = $"save-{n}";
        platform.Saves.Run(
            "create saved game",
            cancel => api.PutSaveAsync(name, null, [], "", 0, cancel),
            status => ApiResult<ServicesApi.SaveAnswer>.Failure(status, 0),
            r =>
            {
                if (!r.Ok)
                {
                    answer(r.Status, null);
                    return;
                }

                Known.Add(name);
                answer(SavedGameRequestStatus.Success, Handle(profile.Id, session, name, r.Value!, isOpen: false, data: []));
            });
    }

    // The names this client knows of (game thread).
    private List<string> Known { get; } = [GameServices.SavedGameName];

    private void Write(
        SavedGameMetadata metadata, long? basedOn, byte[] data, string description, double played, ConflictCallback? handler, Action<SavedGameRequestStatus, SavedGameMetadata?> completed)
    {
        var api = platform.Api;
        var name = metadata.Filename;
        platform.Saves.Run(
            "commit update",
            cancel => api.PutSaveAsync(name, basedOn, data, description, played, cancel),
            status => ApiResult<ServicesApi.SaveAnswer>.Failure(status, 0),
            r =>
            {
                if (!Belongs(metadata))
                {
                    completed(SavedGameRequestStatus.AuthenticationError, null);
                    return;
                }

                if (r.Ok)
                {
                    completed(SavedGameRequestStatus.Success, Handle(metadata.ProfileId, metadata.Session, name, r.Value!, isOpen: false, data));
                    return;
                }

                if (r.ProblemType != "urn:flipside:version-conflict")
                {
                    Log.Warning($"Game services: committing '{name}' failed ({r.Status}, {r.HttpStatus} {r.ProblemText}).");
                    completed(r.Status, null);
                    return;
                }

                Settle(metadata, ServicesApi.StandingVersion(r.Problem), data, description, played, handler, completed);
            });
    }

    // Another machine wrote since this commit's version was read: the game's rule chooses between what stands and this.
    private void Settle(
        SavedGameMetadata metadata, ServicesApi.SaveAnswer? standing, byte[] data, string description, double played, ConflictCallback? handler, Action<SavedGameRequestStatus, SavedGameMetadata?> completed)
    {
        var name = metadata.Filename;
        if (standing is null)
        {
            // It was deleted meanwhile: nothing stands against this commit.
            Write(metadata, null, data, description, played, null, completed);
            return;
        }

        var standingData = Decode(standing.Data);
        if (standingData is not null && standingData.AsSpan().SequenceEqual(data))
        {
            // An earlier attempt of this very commit landed and only its answer was lost.
            completed(SavedGameRequestStatus.Success, Handle(metadata.ProfileId, metadata.Session, name, standing, isOpen: false, data));
            return;
        }

        if (handler is null || standingData is null)
        {
            Log.Warning($"Game services: '{name}' changed on the server since it was read, and there is no way to settle it; the commit is dropped.");
            completed(SavedGameRequestStatus.BadInputError, null);
            return;
        }

        var original = Handle(metadata.ProfileId, metadata.Session, name, standing, isOpen: false, standingData);
        var unmerged = new SavedGameMetadata(
            metadata.ProfileId, metadata.Session, new SavedGameVersion(name, "", 0, null, description, TimeSpan.FromSeconds(played), DateTimeOffset.UtcNow, data), isOpen: false);
        var resolver = new Resolver(original, unmerged);
        handler(resolver, original, standingData, unmerged, data);
        if (resolver.Chosen is null)
        {
            Log.Warning($"Game services: the conflict handler of '{name}' chose no version; the commit is dropped.");
            completed(SavedGameRequestStatus.InternalError, null);
        }
        else if (ReferenceEquals(resolver.Chosen, unmerged))
        {
            Log.Info($"Game services: conflict in '{name}' settled, writing this machine's over version {standing.Version}.");

            // Over exactly the version that was compared: a third writer in between is settled the same way.
            Write(metadata, standing.Version, data, description, played, handler, completed);
        }
        else
        {
            // What stands is ahead by the game's rule; this commit goes, and the next load brings that version in.
            Log.Info($"Game services: conflict in '{name}' settled, keeping version {standing.Version} from the server over this commit.");
            completed(SavedGameRequestStatus.BadInputError, null);
        }
    }

    private static SavedGameMetadata Handle(string profileId, long session, string name, ServicesApi.SaveAnswer answer, bool isOpen, byte[]? data = null) =>
        new(
            profileId,
            session,
            new SavedGameVersion(
                name, answer.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), answer.Version, null, answer.Description ?? "",
                TimeSpan.FromSeconds(Math.Max(0, answer.PlayedTime)), answer.ModifiedAt, data ?? Decode(answer.Data) ?? []),
            isOpen);

    private static byte[]? Decode(string? base64)
    {
        if (base64 is null)
        {
            return [];
        }

        try
        {
            return Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            Log.Warning("Game services: the server sent saved data that is not Base64.");
            return null;
        }
    }

    private bool Belongs(SavedGameMetadata metadata) => platform.Profile?.Id == metadata.ProfileId && platform.Session == metadata.Session;

    private sealed class Resolver(SavedGameMetadata original, SavedGameMetadata unmerged) : IConflictResolver
    {
        public SavedGameMetadata? Chosen { get; private set; }

        public void ChooseMetadata(SavedGameMetadata chosenMetadata) =>
            Chosen = ReferenceEquals(chosenMetadata, original) || ReferenceEquals(chosenMetadata, unmerged)
                ? chosenMetadata
                : throw new ArgumentException("The chosen version must be one of the two in conflict.", nameof(chosenMetadata));
    }
}
