using System.Text;
using System.Text.Json;
using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// The game-services platform of the desktop build. Player profiles, saved games, achievements and scores are files in a
/// cloud folder (<see cref="CloudFolder"/>) that several instances or machines may share; which profile last signed
/// in on this machine is remembered in the services folder of the data folder. File work runs on a worker
/// (<see cref="CloudWorker"/>), and every answer comes back on the game thread through the dispatcher. The platform's
/// own screens (sign-in, saved games, achievements) are drawn over the game by the <see cref="PlatformOverlay"/> the
/// scene attaches; with none attached, interactive requests fail.
/// </summary>
public sealed class DesktopGameServicesPlatform : IGameServicesPlatform
{
    /// <summary>The cloud folder's place inside the services folder when the player has chosen none.</summary>
    public const string DefaultCloudFolderName = "cloud";

    private readonly string sessionPath;
    private readonly Dictionary<string, string> leaderboardNames = new(StringComparer.Ordinal);
    private readonly DesktopAchievementClient achievements;
    private readonly Lazy<CloudWriter> writer;
    private readonly bool isDefaultFolder;

    // What the last job that went to the cloud folder met: 0 nothing wrong, 1 out of reach, 2 refused a write.
    private int problem;
    private ISavedGameClient? savedGames;
    private bool debugLogging;

    /// <summary>A platform whose local state lives in a services folder and whose shared state lives in a cloud folder.</summary>
    public DesktopGameServicesPlatform(string servicesFolder, string cloudFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(servicesFolder);
        ArgumentException.ThrowIfNullOrEmpty(cloudFolder);
        sessionPath = Path.Combine(Path.GetFullPath(servicesFolder), "session.json");
        Cloud = new CloudFolder(cloudFolder);
        Leaderboards = new CloudLeaderboards(Cloud);
        AchievementFiles = new CloudAchievements(Cloud);
        var services = Path.GetFullPath(servicesFolder);
        isDefaultFolder = Cloud.Root == Path.GetFullPath(Path.Combine(services, DefaultCloudFolderName));
        Worker.Observed = Observe;
        Boards.Observed = Observe;
        writer = new Lazy<CloudWriter>(() => CloudWriter.Claim(services), LazyThreadSafetyMode.ExecutionAndPublication);
        achievements = new DesktopAchievementClient(this);
    }

    /// <summary>The preferences key of the cloud folder the player chose (text; empty or absent: the default).</summary>
    public const string CloudDirectoryKey = "cloudDir";

    /// <summary>
    /// The platform of a data folder: local state in its services folder, and the cloud folder given for this start, else
    /// the one the preferences name, else the default inside the services folder.
    /// </summary>
    public static DesktopGameServicesPlatform ForDataFolder(PreferencesStore preferences, string? cloudDirectory)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var services = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferences.FilePath))!, "services");
        var chosen = string.IsNullOrWhiteSpace(cloudDirectory) ? preferences.GetString(CloudDirectoryKey, "") : cloudDirectory;
        return new DesktopGameServicesPlatform(services, string.IsNullOrWhiteSpace(chosen) ? Path.Combine(services, DefaultCloudFolderName) : chosen);
    }

    /// <summary>The cloud folder's full path.</summary>
    public string CloudDirectory => Cloud.Root;

    /// <inheritdoc/>
    public string? Location => Cloud.Root;

    /// <inheritdoc/>
    public string LocationTerm => "SENTENCES/CLOUD_FOLDER";

    /// <summary>The signed-in profile, or null.</summary>
    public PlayerProfile? Profile { get; private set; }

    /// <inheritdoc/>
    public bool IsAuthenticated => Profile is not null;

    /// <inheritdoc/>
    public string LocalUserId => Profile?.Id ?? "";

    /// <inheritdoc/>
    public ISavedGameClient SavedGames =>
        savedGames ?? throw new InvalidOperationException("The game-services platform must be activated before it is used.");

    /// <inheritdoc/>
    public PlatformOverlay? Overlay { get; set; }

    internal CloudFolder Cloud { get; }

    internal CloudLeaderboards Leaderboards { get; }

    internal CloudAchievements AchievementFiles { get; }

    // This instance's identity among the cloud folder's writers; claimed on first use, on a worker.
    internal string WriterId => writer.Value.Id;

    /// <summary>Every registered achievement with the signed-in player's state, in the order registered.</summary>
    public IReadOnlyList<AchievementState> Achievements => achievements.All;


    // Saved games, profiles, sign-in and achievements: never behind the leaderboard's longer reads.
    internal CloudWorker Worker { get; } = new("saved-game");

    // The leaderboard's reads and reports.
    // A board's first read after its index went missing reads every entry file, so it may take longer than a save.
    internal CloudWorker Boards { get; } = new("leaderboard") { Timeout = TimeSpan.FromSeconds(20) };

    internal GameThreadQueue Dispatcher => Worker.Dispatcher;

    /// <inheritdoc/>
    /// <remarks>Both lanes: the saved games' and the leaderboard's.</remarks>
    public bool WaitIdle(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        if (!Worker.WaitIdle(limit))
        {
            return false;
        }

        var left = deadline - DateTime.UtcNow;
        return Boards.WaitIdle(left > TimeSpan.Zero ? left : TimeSpan.Zero) && Worker.WaitIdle(TimeSpan.Zero);
    }

    // Counts sign-ins, so a handle or an answer from an earlier sign-in is told apart from the current one.
    internal long Session { get; private set; }

    /// <inheritdoc/>
    public void Activate(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Worker.Dispatcher = configuration.Dispatcher;
        Boards.Dispatcher = configuration.Dispatcher;
        var cloud = Cloud;
        var isDefault = isDefaultFolder;
        Worker.Run(
            "check the cloud folder",
            () =>
            {
                // A folder the player chose that is not there (a share not mounted, a file by that name) is out of reach;
                // the default one is made when first written.
                if (File.Exists(cloud.Root) || (!isDefault && !Directory.Exists(cloud.Root)))
                {
                    throw new DirectoryNotFoundException($"The cloud folder {cloud.Root} is not a folder that can be reached.");
                }

                return cloud.RemoveStaleTemporaries(DateTime.UtcNow);
            },
            (_, _) => { });
        savedGames = configuration.EnableSavedGames ? new DesktopSavedGameClient(this) : new SubstituteSavedGameClient(configuration.Dispatcher);
        debugLogging = configuration.DebugLogging;
        if (debugLogging)
        {
            Log.Debug($"Game services: desktop platform active, cloud folder {Cloud.Root}.");
        }
    }

    /// <inheritdoc/>
    public string? Problem => Volatile.Read(ref problem) switch
    {
        1 => "PLATFORM/CLOUD_UNREACHABLE",
        2 => "PLATFORM/CLOUD_NOT_WRITTEN",
        _ => null,
    };

    /// <inheritdoc/>
    public event Action? SignedOutByPlatform;

    // On a worker: how a job that went to the cloud folder came out says whether the folder can be reached and written.
    private void Observe(string job, Exception? error)
    {
        if (job is "remember sign-in" or "forget sign-in")
        {
            return;
        }

        switch (error)
        {
            // A job that found nothing may not have reached the folder at all; a write that landed proves it writable.
            case null when !Directory.Exists(Cloud.Root) && (!isDefaultFolder || File.Exists(Cloud.Root)):
                Volatile.Write(ref problem, 1);
                break;
            case null when job is "commit update" or "report achievement" or "report score" or "create profile" or "create saved game" or "delete saved game" or "drop conflicting version":
                Volatile.Write(ref problem, 0);
                break;
            case null:
                Interlocked.CompareExchange(ref problem, 0, 1);
                break;
            case ProfileRemovedException removed:
                Volatile.Write(ref problem, 0);
                Dispatcher.Enqueue(() => ProfileRemoved(removed.ProfileId));
                break;
            case DirectoryNotFoundException or TimeoutException:
                Volatile.Write(ref problem, 1);
                break;
            case IOException or UnauthorizedAccessException:
                Volatile.Write(ref problem, 2);
                break;
        }
    }

    // The signed-in profile went from the cloud folder (removed there, perhaps on another machine): sign out and say so.
    private void ProfileRemoved(string profileId)
    {
        if (Profile?.Id != profileId)
        {
            return;
        }

        Log.Warning($"Game services: the profile {profileId} is gone from the cloud folder; the player is signed out.");
        SignOut();
        Overlay?.Notify(Localization.GetTranslation("PLATFORM/SIGNED_OUT"), Localization.GetTranslation("PLATFORM/PROFILE_REMOVED"));
        SignedOutByPlatform?.Invoke();
    }

    /// <inheritdoc/>
    public void Authenticate(bool silent, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (silent)
        {
            SignInSilently(callback);
            return;
        }

        if (Overlay is not { } overlay)
        {
            Log.Warning("Game services: there is no screen to sign in on; the sign-in fails.");
            Dispatcher.Enqueue(() => callback(false));
            return;
        }

        overlay.Open(new SignInScreen(this, profile =>
        {
            if (profile is null)
            {
                callback(false);
                return;
            }

            SignInAs(profile);
            callback(true);
        }));
    }

    /// <inheritdoc/>
    public void SignOut()
    {
        if (Profile is not null && debugLogging)
        {
            Log.Debug($"Game services: {Profile.Name} signed out.");
        }

        Profile = null;
        Session++;
        achievements.Forget();
        var path = sessionPath;
        Worker.Run(
            "forget sign-in",
            () =>
            {
                File.Delete(path);
                return true;
            },
            (_, _) => { });
    }

    /// <inheritdoc/>
    public void ShowAchievementsUI()
    {
        if (Profile is null || Overlay is not { } overlay)
        {
            return;
        }

        overlay.Open(new AchievementsScreen(Profile.Name, () => Achievements, RefreshAchievements));
    }

    /// <summary>Gives a leaderboard the name its screen shows.</summary>
    public void RegisterLeaderboard(string id, string name)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(name);
        leaderboardNames[id] = name;
    }

    /// <summary>The name a leaderboard's screen shows (its identifier when none was registered).</summary>
    public string LeaderboardName(string id) => leaderboardNames.GetValueOrDefault(id, id);

    /// <summary>Registers the game's achievements (the listing's configuration); a second registration of an identifier replaces it.</summary>
    public void RegisterAchievements(IEnumerable<AchievementDefinition> achievements) => this.achievements.RegisterAchievements(achievements);

    /// <inheritdoc/>
    public AchievementState? FindAchievement(string id) => achievements.FindAchievement(id);

    /// <inheritdoc/>
    public void IncrementAchievement(string id, int steps) => achievements.IncrementAchievement(id, steps);

    /// <inheritdoc/>
    public void UnlockAchievement(string id) => achievements.UnlockAchievement(id);

    /// <summary>Reads the signed-in player's achievements from the cloud folder again; then runs the action on the game thread.</summary>
    internal void RefreshAchievements(Action then) => achievements.Refresh(then);

    /// <inheritdoc/>
    public void ReportScore(long score, string board, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(callback);
        if (Profile is not { } profile)
        {
            Dispatcher.Enqueue(() => callback(false));
            return;
        }

        var cloud = Cloud;
        var boards = Leaderboards;
        Boards.Run(
            "report score",
            () =>
            {
                cloud.RequireProfile(profile.Id);
                return boards.Report(board, profile.Id, WriterId, Math.Max(0, score), DateTimeOffset.UtcNow);
            },
            (status, _) => callback(status == SavedGameRequestStatus.Success));
    }

    /// <inheritdoc/>
    public void LoadScores(string board, LeaderboardStart start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(callback);

        // No friends lists here: the social collection is everyone too.
        if (Profile is not { } profile)
        {
            Dispatcher.Enqueue(() => callback(new LeaderboardScoreData(SavedGameRequestStatus.AuthenticationError, [], null, 0)));
            return;
        }

        var cloud = Cloud;
        var boards = Leaderboards;
        Boards.Run(
            "load scores",
            () =>
            {
                cloud.RequireProfile(profile.Id);
                return boards.Load(board, profile.Id, WriterId, start, rowCount, timeSpan, DateTimeOffset.UtcNow);
            },
            (status, data) => callback(status == SavedGameRequestStatus.Success ? data! : new LeaderboardScoreData(status, [], null, 0)));
    }

    /// <inheritdoc/>
    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<PlayerProfile>> callback)
    {
        ArgumentNullException.ThrowIfNull(userIds);
        ArgumentNullException.ThrowIfNull(callback);
        var ids = userIds.ToArray();
        var cloud = Cloud;
        Boards.Run(
            "load users",
            () =>
            {
                var found = new List<PlayerProfile>(ids.Length);
                foreach (var id in ids)
                {
                    try
                    {
                        if (cloud.FindProfile(id) is { } p)
                        {
                            found.Add(p);
                        }
                    }
                    catch (InvalidDataException e)
                    {
                        Log.Warning($"Game services: a profile could not be loaded: {e.Message}");
                    }
                }

                return found;
            },
            (status, found) => callback(status == SavedGameRequestStatus.Success ? found! : []));
    }

    /// <inheritdoc/>
    public void ShowLeaderboardUI(string board, LeaderboardTimeSpan timeSpan)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (Profile is null || Overlay is not { } overlay)
        {
            return;
        }

        overlay.Open(new LeaderboardScreen(this, LeaderboardName(board), board, timeSpan));
    }

    /// <summary>Every profile in the cloud folder, by name (for the sign-in screen).</summary>
    internal void ListProfiles(Action<SavedGameRequestStatus, IReadOnlyList<PlayerProfile>?> answer)
    {
        var cloud = Cloud;
        Worker.Run("list profiles", cloud.ListProfiles, answer);
    }

    /// <summary>Makes a profile of a name the caller has normalised; the answer's profile is null when the name is taken.</summary>
    internal void CreateProfile(string name, Action<SavedGameRequestStatus, PlayerProfile?> answer)
    {
        var cloud = Cloud;
        Worker.Run("create profile", () => cloud.CreateProfile(name), answer);
    }

    private void SignInSilently(Action<bool> callback)
    {
        if (Profile is not null)
        {
            Dispatcher.Enqueue(() => callback(true));
            return;
        }

        var path = sessionPath;
        var cloud = Cloud;
        var session = Session;
        Worker.Run(
            "silent sign-in",
            () => File.Exists(path) && ReadRemembered(path) is { } id ? cloud.FindProfile(id) : null,
            (status, profile) =>
            {
                // A sign-in or sign-out since the request was made has the last word.
                if (status != SavedGameRequestStatus.Success || profile is null || Session != session)
                {
                    callback(Profile is not null);
                    return;
                }

                SignInAs(profile);
                callback(true);
            });
    }

    private void SignInAs(PlayerProfile profile)
    {
        Profile = profile;
        Session++;
        achievements.SignedIn(profile);
        if (debugLogging)
        {
            Log.Debug($"Game services: signed in as {profile.Name}.");
        }

        var path = sessionPath;
        var json = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, string> { ["profile"] = profile.Id }));
        Worker.Run(
            "remember sign-in",
            () =>
            {
                CloudFolder.WriteAtomic(path, json);
                return true;
            },
            (_, _) => { });
    }






    private static string? ReadRemembered(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.TryGetProperty("profile", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;
        }
        catch (JsonException e)
        {
            Log.Warning($"Game services: the remembered sign-in in {path} is damaged ({e.Message}); nobody is signed in.");
            return null;
        }
    }
}
