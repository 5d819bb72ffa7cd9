/*
 * Turns save-slot requests made on the game thread into file jobs on the platform's worker, and
 * passes their answers back through the dispatcher. Opening a slot yields an open handle that
 * carries profile, session and version; reads need that handle, and a commit uses it up, so saving
 * again takes another open. A handle counts only while the profile and session it was made under
 * are the current ones. When several versions of a slot stand, opening settles them pair by pair
 * through the game's handler before it succeeds.
 */
using Flipside.Engine;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// Saved games as versioned files in the cloud folder (see <see cref="CloudFolder"/>). Opens, reads, commits and
/// deletes run on the platform's worker; answers and conflict handlers run on the game thread. A commit names the
/// version its handle was opened at, so two instances that commit from one version leave two versions standing, and the
/// next open hands them to the game's conflict handler.
/// </summary>
internal sealed class DesktopSavedGameClient(DesktopGameServicesPlatform platform) : ISavedGameClient, ISavedGameList
{
    // Per profile and saved game, the version this client last committed, in the order the worker ran them (worker only).
    // A commit is based on the newer of it and the handle's version: two saves of this instance that opened before
    // either committed never conflict with each other, while another instance's commit since stands beside this one as
    // a conflict instead of being replaced. A read alone never counts here: only the game knows whether its data
    // reached the live record.
    private readonly Dictionary<string, string> synced = new(StringComparer.Ordinal);

    /// <inheritdoc/>
    public bool IsSubstitute => false;

    /// <inheritdoc/>
    public void OpenWithManualConflictResolution(
        string filename, DataSource source, bool prefetchDataOnConflict, ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        ArgumentNullException.ThrowIfNull(filename);
        ArgumentNullException.ThrowIfNull(conflictCallback);
        ArgumentNullException.ThrowIfNull(completedCallback);

        // This client keeps no copy of its own: every open reads the folder, whatever the source.
        if (!TryBegin(out var profileId, out var session, completedCallback))
        {
            // TryBegin has already queued the AuthenticationError answer; calling back here too
            // would answer the request twice.
            return;
        }

        if (!CloudFolder.IsValidSavedGameName(filename))
        {
            platform.Dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.BadInputError, null));
            return;
        }

        Open(profileId, session, filename, prefetchDataOnConflict, conflictCallback, completedCallback);
    }

    /// <inheritdoc/>
    public bool IsOpen(SavedGameMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        // A handle stops being open in two ways: it was closed by a commit or delete, or the
        // player signed out or in since it was made.
        return metadata.IsOpen && Belongs(metadata);
    }

    /// <inheritdoc/>
    public void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]> completedCallback)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(completedCallback);
        if (!IsOpen(metadata))
        {
            // Refusals are queued on the dispatcher, so they reach the caller the same way as a
            // worker's answer does.
            platform.Dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.BadInputError, []));
            return;
        }

        var cloud = platform.Cloud;
        platform.Worker.Run(
            "read saved game",
            () =>
            {
                cloud.RequireProfile(metadata.ProfileId);
                // The bytes come from the handle, so they belong to the version it was opened at,
                // even if a newer one has been committed since. The job's only call to the folder
                // is the check that the profile is still there.
                return metadata.Data;
            },
            (status, data) => completedCallback(status, status == SavedGameRequestStatus.Success ? data! : []));
    }

    /// <inheritdoc/>
    public void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] updatedBinaryData, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        ArgumentNullException.ThrowIfNull(updatedBinaryData);
        ArgumentNullException.ThrowIfNull(completedCallback);
        // The order matters: a handle from an earlier session is refused before Close is tried.
        // Closing here, before the job is queued, makes a second commit on the same handle end in
        // BadInputError. The handle stays closed when the commit fails, so a retry needs a new
        // open.
        if (!IsOpen(metadata) || !metadata.Close())
        {
            platform.Dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.BadInputError, null));
            return;
        }

        var cloud = platform.Cloud;
        var key = Key(metadata.ProfileId, metadata.Filename);
        // Copied now because the job runs later, and the caller may reuse its buffer in the
        // meantime.
        var data = updatedBinaryData.ToArray();
        var description = update.Description ?? "";
        // A negative time counts as none: minus 5 seconds is stored as zero.
        var played = update.PlayedTime < TimeSpan.Zero ? TimeSpan.Zero : update.PlayedTime;
        platform.Worker.Run(
            "commit update",
            () =>
            {
                cloud.RequireProfile(metadata.ProfileId);
                // Relies on version names sorting by age under ordinal comparison. Say two handles
                // are opened at A and the first commit makes B: the second handle still says A,
                // but B is greater, so its commit is based on B and does not conflict with the
                // first. A handle opened at a still later C keeps C.
                var basedOn = synced.TryGetValue(key, out var known) && string.CompareOrdinal(known, metadata.Version) > 0 ? known : metadata.Version;
                var version = cloud.Commit(metadata.ProfileId, metadata.Filename, basedOn, description, played, data);
                // Reached only when the commit did not throw, so a failed save leaves the earlier
                // entry in place.
                synced[key] = version.Version;
                return version;
            },
            (status, version) => completedCallback(
                status, status == SavedGameRequestStatus.Success ? new SavedGameMetadata(metadata.ProfileId, metadata.Session, version!, isOpen: false) : null));
    }

    /// <inheritdoc/>
    public void Delete(SavedGameMetadata metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        // Closed handles are accepted, since the ones ListSavedGames hands out are closed; only
        // the profile and session must match.
        if (!Belongs(metadata))
        {
            return;
        }

        // Closed before the job is queued, so this handle cannot commit afterwards and bring the
        // slot back. The result does not matter, as the handle may be closed already.
        metadata.Close();
        var cloud = platform.Cloud;
        platform.Worker.Run(
            "delete saved game",
            () =>
            {
                // Forgotten first, so that a later slot of the same name is not based on a deleted
                // version. The entry is gone even if the deletion then fails; the next commit goes
                // by its handle's version alone.
                synced.Remove(Key(metadata.ProfileId, metadata.Filename));
                cloud.RequireProfile(metadata.ProfileId);
                cloud.DeleteSavedGame(metadata.ProfileId, metadata.Filename);
                return true;
            },
            (_, _) => { });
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

        // A limit of zero or less is raised to one.
        overlay.Open(new SavedGameSelectScreen(this, profile, uiTitle, Math.Max(1, maxDisplayedSavedGames), showCreateSaveUI, showDeleteSaveUI, callback));
    }

    /// <summary>The saved games of the signed-in player as closed handles of their newest versions (null for one that is damaged), by name.</summary>
    public void ListSavedGames(Action<SavedGameRequestStatus, List<(string Name, SavedGameMetadata? Newest)>?> answer)
    {
        if (platform.Profile is not { } profile)
        {
            platform.Dispatcher.Enqueue(() => answer(SavedGameRequestStatus.AuthenticationError, null));
            return;
        }

        // Taken on the game thread at the time of the request. Read inside the job, it could
        // already be the number of a later sign-in, and the handles would pass as belonging to
        // that one.
        var session = platform.Session;
        var cloud = platform.Cloud;
        platform.Worker.Run(
            "list saved games",
            () =>
            {
                cloud.RequireProfile(profile.Id);
                var list = new List<(string, SavedGameMetadata?)>();
                foreach (var name in cloud.ListSavedGames(profile.Id))
                {
                    // Caught per slot, so one damaged slot becomes a null entry and the rest are
                    // still listed.
                    try
                    {
                        var versions = cloud.ListVersions(profile.Id, name);
                        // Versions come oldest first, so the last is the newest. Conflicts are not
                        // settled here, and a slot with no versions gets null just as a damaged
                        // one does.
                        list.Add((name, versions.Count == 0 ? null : new SavedGameMetadata(profile.Id, session, versions[^1], isOpen: false)));
                    }
                    catch (InvalidDataException e)
                    {
                        Log.Warning($"Game services: the saved game '{name}' is damaged: {e.Message}");
                        list.Add((name, null));
                    }
                }

                return list;
            },
            answer);
    }

    /// <summary>Deletes a saved game by name (from the selection screen); the answer says whether it went.</summary>
    public void DeleteByName(string filename, Action<SavedGameRequestStatus> answer)
    {
        if (platform.Profile is not { } profile)
        {
            platform.Dispatcher.Enqueue(() => answer(SavedGameRequestStatus.AuthenticationError));
            return;
        }

        var cloud = platform.Cloud;
        // Unlike Delete, this works on the current profile instead of a handle's, and reports the
        // outcome.
        platform.Worker.Run(
            "delete saved game",
            () =>
            {
                synced.Remove(Key(profile.Id, filename));
                cloud.RequireProfile(profile.Id);
                cloud.DeleteSavedGame(profile.Id, filename);
                return true;
            },
            (status, _) => answer(status));
    }

    /// <summary>Makes a new, empty saved game with a free name (for the selection screen's create offer).</summary>
    public void CreateNew(Action<SavedGameRequestStatus, SavedGameMetadata?> answer)
    {
        if (platform.Profile is not { } profile)
        {
            platform.Dispatcher.Enqueue(() => answer(SavedGameRequestStatus.AuthenticationError, null));
            return;
        }

        var session = platform.Session;
        var cloud = platform.Cloud;
        platform.Worker.Run(
            "create saved game",
            () =>
            {
                cloud.RequireProfile(profile.Id);
                var taken = cloud.ListSavedGames(profile.Id);
                var n = 1;
                // Finds the lowest free number: with save-1 and save-3 taken, the new slot is
                // save-2.
                while (taken.Contains($"save-{n}"))
                {
                    n++;
                }

                // The null base means the commit follows no earlier version. The handle is closed,
                // so the slot must be opened before data can be committed to it.
                return new SavedGameMetadata(profile.Id, session, cloud.Commit(profile.Id, $"save-{n}", null, "", TimeSpan.Zero, []), isOpen: false);
            },
            answer);
    }

    /// <summary>
    /// Each pass drops one version and calls this method again, which lists the folder afresh and
    /// so includes versions added meanwhile. With A, B and C standing, the handler first gets A and
    /// B; if it keeps B, it next gets B and C, and the survivor is opened.
    /// </summary>
    private void Open(
        string profileId, long session, string filename, bool prefetch, ConflictCallback conflictCallback, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        var cloud = platform.Cloud;
        platform.Worker.Run(
            "open saved game",
            () =>
            {
                cloud.RequireProfile(profileId);
                var versions = cloud.ListVersions(profileId, filename);
                if (versions.Count == 0)
                {
                    // Opening an unknown name writes an empty first version, so a successful open
                    // has a version for its commit to name.
                    versions.Add(cloud.Commit(profileId, filename, null, "", TimeSpan.Zero, []));
                }

                return versions;
            },
            (status, versions) =>
            {
                if (status != SavedGameRequestStatus.Success)
                {
                    completedCallback(status, null);
                    return;
                }

                // The player may have signed out or changed while the job waited. Later passes
                // carry the first request's session, so this check also ends a conflict round that
                // outlives its sign-in.
                if (!Belongs(profileId, session))
                {
                    completedCallback(SavedGameRequestStatus.AuthenticationError, null);
                    return;
                }

                if (versions!.Count == 1)
                {
                    completedCallback(SavedGameRequestStatus.Success, new SavedGameMetadata(profileId, session, versions[0], isOpen: true));
                    return;
                }

                // Two at a time, oldest first, until one stands.
                var original = new SavedGameMetadata(profileId, session, versions[0], isOpen: false);
                var unmerged = new SavedGameMetadata(profileId, session, versions[1], isOpen: false);
                var resolver = new Resolver(original, unmerged);
                // The handler must choose before it returns, because the choice is read on the
                // next line. Both handles are closed, and without prefetch both byte arrays are
                // empty.
                conflictCallback(resolver, original, prefetch ? original.Data : [], unmerged, prefetch ? unmerged.Data : []);
                if (resolver.Loser is not { } loser)
                {
                    // Nothing has been dropped at this point, so both versions stay and the next
                    // open offers them again.
                    Log.Warning($"Game services: the conflict handler of '{filename}' chose no version; the open fails.");
                    completedCallback(SavedGameRequestStatus.InternalError, null);
                    return;
                }

                Log.Info($"Game services: conflict in '{filename}' settled, keeping {resolver.Chosen!.Version} over {loser.Version}.");
                platform.Worker.Run(
                    "drop conflicting version",
                    () =>
                    {
                        cloud.DropVersion(profileId, filename, loser.Version);
                        return true;
                    },
                    (dropped, _) =>
                    {
                        if (dropped != SavedGameRequestStatus.Success)
                        {
                            completedCallback(dropped, null);
                            return;
                        }

                        Open(profileId, session, filename, prefetch, conflictCallback, completedCallback);
                    });
            });
    }

    /// <summary>
    /// On false the answer is already queued and the out values are mere fillers; the caller only
    /// has to return.
    /// </summary>
    private bool TryBegin(out string profileId, out long session, Action<SavedGameRequestStatus, SavedGameMetadata?> completedCallback)
    {
        if (platform.Profile is not { } profile)
        {
            profileId = "";
            session = 0;
            platform.Dispatcher.Enqueue(() => completedCallback(SavedGameRequestStatus.AuthenticationError, null));
            return false;
        }

        profileId = profile.Id;
        session = platform.Session;
        return true;
    }

    /// <summary>
    /// The profile is part of the key, so two players' slots of the same name keep separate
    /// entries.
    /// </summary>
    private static string Key(string profileId, string filename) => profileId + "/" + filename;

    private bool Belongs(SavedGameMetadata metadata) => Belongs(metadata.ProfileId, metadata.Session);

    /// <summary>
    /// The profile alone is not enough: sign-out and sign-in each raise the session. A handle made
    /// in session 3 is stale once the same player has signed out (4) and in again (5).
    /// </summary>
    private bool Belongs(string profileId, long session) => platform.Profile?.Id == profileId && platform.Session == session;

    private sealed class Resolver(SavedGameMetadata original, SavedGameMetadata unmerged) : IConflictResolver
    {
        public SavedGameMetadata? Chosen { get; private set; }

        /// <summary>
        /// Null until a choice is made. It is set together with Chosen, so testing one of them is
        /// enough.
        /// </summary>
        public SavedGameMetadata? Loser { get; private set; }

        public void ChooseMetadata(SavedGameMetadata chosenMetadata)
        {
            // Compared by reference: the handler must pass back one of the two objects it was
            // given, and a copy with equal contents throws. If it chooses twice, the last choice
            // counts.
            if (ReferenceEquals(chosenMetadata, original))
            {
                (Chosen, Loser) = (original, unmerged);
            }
            else if (ReferenceEquals(chosenMetadata, unmerged))
            {
                (Chosen, Loser) = (unmerged, original);
            }
            else
            {
                throw new ArgumentException("The chosen version must be one of the two in conflict.", nameof(chosenMetadata));
            }
        }
    }
}
