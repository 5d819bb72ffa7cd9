using System.Security.Cryptography;
using System.Text;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Services.CloudFolder;

namespace Flipside.Services.Online;

/// <summary>
/// The game-services platform over the game's own online server (<c>Flipside.Server</c>): the player is the server's
/// player of this device (the device id lives in the data folder), saved games carry the server's versions, and
/// achievements and the leaderboard span every player of that server. Network work runs on two lanes (saved games, and
/// everything else) and every answer comes back on the game thread through the dispatcher, as a platform status on
/// failure. Scores and achievement steps go through an offline queue on disk, so a report made while the server is out
/// of reach is posted, once, when it answers again. A remembered sign-in signs in silently without waiting for the
/// server, so a start without the network still plays signed in, queueing its reports.
/// </summary>
public sealed class OnlineGameServicesPlatform : IGameServicesPlatform, IRunLogScores, IDisposable
{
    /// <summary>The preferences key of the server the player chose (text; empty or absent: the cloud folder).</summary>
    public const string ServicesUrlKey = "servicesUrl";

    private readonly string root;
    private readonly string serverFolder;
    private readonly Dictionary<string, string> leaderboardNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    private readonly OnlineAchievements achievements;
    private readonly OfflineQueue queue;
    private ISavedGameClient? savedGames;
    private bool debugLogging;
    private int flushScheduled;
    private long quietUntilTicks;
    private TimeSpan retryDelay = FirstRetryDelay;

    /// <summary>A platform whose own files live in a services folder, speaking to a server.</summary>
    public OnlineGameServicesPlatform(string servicesFolder, Uri server, HttpMessageHandler? handler = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(servicesFolder);
        ArgumentNullException.ThrowIfNull(server);
        root = Path.Combine(Path.GetFullPath(servicesFolder), "online");
        serverFolder = Path.Combine(root, FolderName(server));
        Api = new ServicesApi(server, handler) { Renewed = Remember };
        achievements = new OnlineAchievements(this);

        // One device is one player on a server, so the queue is the server's: what waits is this device's player's.
        queue = new OfflineQueue(Path.Combine(serverFolder, "queue.json"));
    }

    /// <summary>The pause before the queue is tried again after the server did not answer; it doubles up to <see cref="LastRetryDelay"/>.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(5);

    /// <summary>The longest pause between two tries of the queue.</summary>
    public static readonly TimeSpan LastRetryDelay = TimeSpan.FromSeconds(60);

    /// <summary>The server.</summary>
    public Uri Server => Api.Server;

    /// <summary>Where the services are, as the options screen shows it.</summary>
    public string Location => Server.ToString();

    /// <inheritdoc/>
    public string LocationTerm => "SENTENCES/ONLINE_SERVICES";

    /// <summary>The signed-in player, or null.</summary>
    public PlayerProfile? Profile { get; private set; }

    /// <inheritdoc/>
    public bool IsAuthenticated => Profile is not null;

    /// <inheritdoc/>
    public string LocalUserId => Profile?.Id ?? "";

    /// <inheritdoc/>
    public ISavedGameClient SavedGames =>
        savedGames ?? throw new InvalidOperationException("The game-services platform must be activated before it is used.");

    /// <summary>Where the platform draws its screens; set by the scene assembly.</summary>
    public PlatformOverlay? Overlay { get; set; }

    /// <summary>Every registered achievement with the signed-in player's state, in the order registered.</summary>
    public IReadOnlyList<AchievementState> Achievements => achievements.All;

    internal ServicesApi Api { get; }

    internal NetworkLane General { get; } = new("general");

    internal NetworkLane Saves { get; } = new("saved games");

    // Writes a report into the offline queue and nothing else: it never waits behind the network, so a report made as the
    // game closes is on disk within the exit's wait however busy the server is.
    private NetworkLane Reports { get; } = new("reports");

    // Counts sign-ins, so an answer from an earlier sign-in is told apart from the current one (game thread).
    internal long Session { get; private set; }

    internal GameThreadQueue Dispatcher => General.Dispatcher;

    /// <summary>
    /// The platform of a data folder when a server is named (for this start, else in the preferences), or null when none
    /// is: then the game uses the cloud folder.
    /// </summary>
    public static OnlineGameServicesPlatform? ForDataFolder(PreferencesStore preferences, string? servicesUrl)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var chosen = string.IsNullOrWhiteSpace(servicesUrl) ? preferences.GetString(ServicesUrlKey, "") : servicesUrl;
        if (string.IsNullOrWhiteSpace(chosen))
        {
            return null;
        }

        if (!TryParseServerUrl(chosen, out var server, out var problem))
        {
            Log.Warning($"Online services: {problem} The cloud folder is used instead.");
            return null;
        }

        var services = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferences.FilePath))!, "services");
        return new OnlineGameServicesPlatform(services, server);
    }

    /// <summary>Reads a server address: an absolute http or https URL (a path ends with a slash, so that calls go under it).</summary>
    public static bool TryParseServerUrl(string text, out Uri server, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        server = null!;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps) || url.Host.Length == 0)
        {
            problem = $"The services URL '{text}' is not an http:// or https:// address.";
            return false;
        }

        if (url.Query.Length > 0 || url.Fragment.Length > 0 || url.UserInfo.Length > 0)
        {
            problem = $"The services URL '{text}' must be a plain address, without a query, a fragment or a user name.";
            return false;
        }

        server = url.AbsolutePath.EndsWith('/') ? url : new Uri(url.GetLeftPart(UriPartial.Path) + "/");
        problem = "";
        return true;
    }

    /// <inheritdoc/>
    public void Activate(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        General.Dispatcher = configuration.Dispatcher;
        Saves.Dispatcher = configuration.Dispatcher;
        Reports.Dispatcher = configuration.Dispatcher;
        savedGames = configuration.EnableSavedGames ? new OnlineSavedGameClient(this) : new SubstituteSavedGameClient(configuration.Dispatcher);
        debugLogging = configuration.DebugLogging;
        if (debugLogging)
        {
            Log.Debug($"Game services: online platform active, server {Server}.");
        }

        if (Server.Scheme == Uri.UriSchemeHttp && !Server.IsLoopback)
        {
            Log.Warning($"Online services: {Server} is not https: the sign-in's tokens cross the network unencrypted.");
        }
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

        overlay.Open(new OnlineSignInScreen(this, success => callback(success)));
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
        Api.Forget();
        var path = SessionPath;
        General.Run("forget sign-in", _ =>
        {
            // Unless a sign-in since has remembered itself again.
            Api.IfSignedOut(() => OnlineFiles.Delete(path));
            return Task.CompletedTask;
        });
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

    /// <summary>Registers the game's achievements; a second registration of an identifier replaces it.</summary>
    public void RegisterAchievements(IEnumerable<AchievementDefinition> achievements) => this.achievements.Register(achievements);

    /// <inheritdoc/>
    public AchievementState? FindAchievement(string id) => achievements.Find(id);

    /// <inheritdoc/>
    public void IncrementAchievement(string id, int steps) => achievements.Increment(id, steps);

    /// <inheritdoc/>
    public void UnlockAchievement(string id) => achievements.Unlock(id);

    /// <summary>Reads the signed-in player's achievements from the server again; then runs the action on the game thread.</summary>
    internal void RefreshAchievements(Action then)
    {
        var session = Session;
        General.Run(
            "load achievements",
            cancel => Api.GetAchievementsAsync(cancel),
            status => ApiResult<ServicesApi.AchievementsAnswer>.Failure(status, 0),
            r =>
            {
                if (Session == session && r.Ok)
                {
                    achievements.Absorb(r.Value!.Achievements.Select(a => (a.Id, new OnlineAchievements.Progress(a.Steps, a.Unlocked))));
                }

                then();
            });
    }

    /// <inheritdoc/>
    public void ReportScore(long score, string board, Action<bool> callback) => ReportScore(score, board, null, callback);

    /// <inheritdoc/>
    public void ReportScore(long score, string board, string? runLog, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(callback);
        if (Profile is null)
        {
            Dispatcher.Enqueue(() => callback(false));
            return;
        }

        Post(QueuedAction.Make(QueuedAction.Score, board, Math.Max(0, score), runLog), callback);
    }

    /// <inheritdoc/>
    public void LoadScores(string board, LeaderboardStart start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(callback);
        if (Profile is not { } profile)
        {
            Dispatcher.Enqueue(() => callback(new LeaderboardScoreData(SavedGameRequestStatus.AuthenticationError, [], null, 0)));
            return;
        }

        // The server keeps boards of all time and of the UTC day; no friends lists, so the social collection is everyone.
        if (timeSpan == LeaderboardTimeSpan.Weekly)
        {
            Log.Warning("Game services: the online server keeps no weekly boards.");
            Dispatcher.Enqueue(() => callback(new LeaderboardScoreData(SavedGameRequestStatus.BadInputError, [], null, 0)));
            return;
        }

        var daily = timeSpan == LeaderboardTimeSpan.Daily;
        var rows = Math.Clamp(rowCount, 1, 100);
        var session = Session;
        General.Run(
            "load scores",
            async cancel =>
            {
                var page = await Api.GetPageAsync(board, start == LeaderboardStart.PlayerCentered, rows, daily, cancel).ConfigureAwait(false);
                if (!page.Ok)
                {
                    return new ScoresAnswer(page.Status, null, null);
                }

                var mine = page.Value!.Entries.FirstOrDefault(e => e.PlayerId == profile.Id) is { } row ? new ServicesApi.RankAnswer(row.Rank, row.Score) : null;
                if (mine is null)
                {
                    var rank = await Api.GetRankAsync(board, profile.Id, daily, cancel).ConfigureAwait(false);
                    if (!rank.Ok && rank.HttpStatus != 404)
                    {
                        return new ScoresAnswer(rank.Status, null, null);
                    }

                    mine = rank.Value;
                }

                return new ScoresAnswer(SavedGameRequestStatus.Success, page.Value, mine);
            },
            status => new ScoresAnswer(status, null, null),
            answer =>
            {
                if (answer.Page is not { } page || Session != session)
                {
                    callback(new LeaderboardScoreData(answer.Page is null ? answer.Status : SavedGameRequestStatus.AuthenticationError, [], null, 0));
                    return;
                }

                var scores = new List<LeaderboardScore>(page.Entries.Count);
                foreach (var e in page.Entries)
                {
                    names[e.PlayerId] = e.DisplayName;
                    scores.Add(new LeaderboardScore(e.PlayerId, e.Rank, e.Score, default));
                }

                var own = answer.Mine is { } m ? new LeaderboardScore(profile.Id, m.Rank, m.Score, default) : null;
                callback(new LeaderboardScoreData(SavedGameRequestStatus.Success, scores, own, Math.Max(page.Total, scores.Count)));
            });
    }

    /// <inheritdoc/>
    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<PlayerProfile>> callback)
    {
        ArgumentNullException.ThrowIfNull(userIds);
        ArgumentNullException.ThrowIfNull(callback);

        // The server names every entry of the pages it sends; those names are the profiles this platform knows.
        var found = new List<PlayerProfile>(userIds.Count);
        foreach (var id in userIds)
        {
            if (Profile is { } me && me.Id == id)
            {
                found.Add(me);
            }
            else if (names.TryGetValue(id, out var name))
            {
                found.Add(new PlayerProfile(id, name));
            }
        }

        Dispatcher.Enqueue(() => callback(found));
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

    /// <summary>Waits until the network work queued so far has answered, up to a limit; false when it had to give up.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        TimeSpan Left() => deadline - DateTime.UtcNow is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero;
        var reports = Reports.WaitIdle(limit);
        var general = General.WaitIdle(Left());
        return Saves.WaitIdle(Left()) && general && reports;
    }

    /// <inheritdoc/>
    public void Dispose() => Api.Dispose();

    /// <summary>
    /// Signs in as this device's player with a display name (the sign-in screen's answer): the player is made on first
    /// use, and renamed when they had another name. The outcome comes on the game thread; a sign-in no longer wanted by
    /// then (the screen was cancelled meanwhile) is undone.
    /// </summary>
    internal void SignInWithName(string displayName, Action<SignInOutcome> answer, Func<bool>? wanted = null)
    {
        var devicePath = DevicePath;
        General.Run(
            "sign in",
            async cancel =>
            {
                var device = ReadOrMakeDevice(devicePath);
                var signedIn = await Api.SignInDeviceAsync(device.DeviceId, displayName, cancel).ConfigureAwait(false);
                if (!signedIn.Ok)
                {
                    return (Outcome(signedIn), Player: (ServicesApi.PlayerAnswer?)null);
                }

                var player = new ServicesApi.PlayerAnswer(signedIn.Value!.PlayerId, signedIn.Value.DisplayName);

                // The device's player already had a name: the one typed now is asked for.
                if (!string.Equals(player.DisplayName, displayName, StringComparison.Ordinal))
                {
                    var renamed = await Api.RenameAsync(displayName, cancel).ConfigureAwait(false);
                    if (!renamed.Ok)
                    {
                        Api.Forget();
                        return (Outcome(renamed), null);
                    }

                    player = renamed.Value!;
                    Api.IfSignedIn(() => WriteSession(player, Api.CurrentRefreshToken));
                }

                OnlineFiles.WriteJson(devicePath, device with { DisplayName = player.DisplayName });
                return (SignInOutcome.SignedIn, Player: player);
            },
            status => (status == SavedGameRequestStatus.TimeoutError ? SignInOutcome.Unreachable : SignInOutcome.Failed, null),
            result =>
            {
                if (result.Player is not { } player)
                {
                    answer(result.Item1);
                    return;
                }

                if (wanted?.Invoke() == false || Profile is not null)
                {
                    // Cancelled while the server answered (or signed in another way meanwhile): the sign-out undoes it.
                    if (Profile is null)
                    {
                        SignOut();
                    }

                    answer(SignInOutcome.Failed);
                    return;
                }

                SignInAs(new PlayerProfile(player.PlayerId, player.DisplayName), null);
                answer(SignInOutcome.SignedIn);
            });
    }

    /// <summary>The name last used on this device, for the sign-in screen (read on the general lane; the answer on the game thread).</summary>
    internal void LastName(Action<string> answer)
    {
        var path = DevicePath;
        General.Run("read device", _ => Task.FromResult(OnlineFiles.ReadJson<DeviceFile>(path)?.DisplayName ?? ""), _ => "", answer);
    }

    /// <summary>Sends a report through the offline queue; the answer, if any, says whether the server took it now.</summary>
    internal void Post(QueuedAction report, Action<bool>? answer)
    {
        if (Profile is not { } profile)
        {
            if (answer is not null)
            {
                Dispatcher.Enqueue(() => answer(false));
            }

            return;
        }

        // Kept on disk first, then sent with whatever else waits.
        var playerId = profile.Id;
        Reports.Run(
            "keep " + report.Kind,
            _ =>
            {
                queue.Add(report);
                return Task.FromResult(true);
            },
            _ => false,
            _ => Flush(playerId, report, answer));
    }

    /// <summary>Keeps what the game knows of the player's achievements in the data folder (a snapshot taken on the game thread).</summary>
    internal void RememberAchievements(Dictionary<string, OnlineAchievements.Progress> known)
    {
        if (Profile is not { } profile)
        {
            return;
        }

        var path = PlayerFile(profile.Id, "achievements.json");
        General.Run("remember achievements", _ =>
        {
            OnlineFiles.WriteJson(path, known);
            return Task.CompletedTask;
        });
    }

    private string DevicePath => Path.Combine(root, "device.json");

    private string SessionPath => Path.Combine(serverFolder, "session.json");

    private string PlayerFile(string playerId, string file) => Path.Combine(serverFolder, "players", FolderName(playerId), file);

    private void Flush(string playerId, QueuedAction? report, Action<bool>? answer)
    {
        var session = Session;
        var quiet = Interlocked.Read(ref quietUntilTicks);
        General.Run(
            report is null ? "post queued reports" : "report " + report.Kind,
            async cancel =>
            {
                var stored = new List<(string, OnlineAchievements.Progress)>();
                var took = false;
                var answered = true;

                // While the server is known to be away, a new report only joins the queue.
                if (DateTime.UtcNow.Ticks >= quiet && Api.HasPlayer)
                {
                    await queue.FlushAsync(
                        Api,
                        (action, achievement, score) =>
                        {
                            if (achievement is { Ok: true, Value: { } a })
                            {
                                stored.Add((a.Id, new OnlineAchievements.Progress(a.Steps, a.Unlocked)));
                            }

                            answered = !(achievement?.Unanswered ?? score!.Unanswered);
                            if (ReferenceEquals(action, report))
                            {
                                took = achievement?.Ok ?? score!.Ok;
                            }
                        },
                        cancel).ConfigureAwait(false);
                }
                else
                {
                    answered = false;
                }

                return (Took: took, Stored: stored, Left: queue.Count, Answered: answered);
            },
            _ => (Took: false, Stored: new List<(string, OnlineAchievements.Progress)>(), Left: 1, Answered: false),
            result =>
            {
                if (Session == session && Profile?.Id == playerId)
                {
                    achievements.Absorb(result.Stored);
                    if (result.Left > 0)
                    {
                        ScheduleFlush(playerId, result.Answered);
                    }
                    else
                    {
                        retryDelay = FirstRetryDelay;
                    }
                }

                answer?.Invoke(result.Took);
            });
    }

    // The queue is tried again after a pause that doubles while the server stays away (game thread).
    private void ScheduleFlush(string playerId, bool serverAnswered)
    {
        if (serverAnswered)
        {
            // Only the token was missing (a sign-in under way): soon.
            retryDelay = FirstRetryDelay;
        }
        else
        {
            Interlocked.Exchange(ref quietUntilTicks, (DateTime.UtcNow + retryDelay).Ticks);
        }

        if (Interlocked.Exchange(ref flushScheduled, 1) == 1)
        {
            return;
        }

        var delay = retryDelay;
        retryDelay = TimeSpan.FromTicks(Math.Min(LastRetryDelay.Ticks, retryDelay.Ticks * 2));
        var dispatcher = Dispatcher;
        _ = Task.Delay(delay).ContinueWith(
            _ => dispatcher.Enqueue(() =>
            {
                Volatile.Write(ref flushScheduled, 0);
                if (Profile?.Id == playerId)
                {
                    Flush(playerId, null, null);
                }
            }),
            System.Threading.Tasks.TaskScheduler.Default);
    }

    private void SignInSilently(Action<bool> callback)
    {
        if (Profile is not null)
        {
            Dispatcher.Enqueue(() => callback(true));
            return;
        }

        var session = Session;
        var devicePath = DevicePath;
        var sessionPath = SessionPath;
        General.Run(
            "silent sign-in",
            _ =>
            {
                var device = OnlineFiles.ReadJson<DeviceFile>(devicePath);
                var remembered = OnlineFiles.ReadJson<SessionFile>(sessionPath);
                if (device is null || !IsValid(device) || remembered is null || string.IsNullOrEmpty(remembered.PlayerId) || string.IsNullOrEmpty(remembered.DisplayName))
                {
                    return Task.FromResult<(DeviceFile, SessionFile, Dictionary<string, OnlineAchievements.Progress>?)?>(null);
                }

                var known = OnlineFiles.ReadJson<Dictionary<string, OnlineAchievements.Progress>>(PlayerFile(remembered.PlayerId, "achievements.json"));
                return Task.FromResult<(DeviceFile, SessionFile, Dictionary<string, OnlineAchievements.Progress>?)?>((device, remembered, known));
            },
            _ => null,
            found =>
            {
                // A sign-in or sign-out since the request was made has the last word.
                if (found is not { } f || Session != session || Profile is not null)
                {
                    callback(Profile is not null);
                    return;
                }

                Api.Begin(f.Item1.DeviceId, f.Item2.PlayerId, f.Item2.RefreshToken);
                SignInAs(new PlayerProfile(f.Item2.PlayerId, f.Item2.DisplayName), f.Item3);
                callback(true);
            });
    }

    private void SignInAs(PlayerProfile profile, Dictionary<string, OnlineAchievements.Progress>? known)
    {
        Profile = profile;
        Session++;
        achievements.SignedIn(known);
        if (debugLogging)
        {
            Log.Debug($"Game services: signed in to {Server} as {profile.Name}.");
        }

        // Then, without holding the game up: the server's own count of the achievements, and whatever waits in the queue.
        var session = Session;
        General.Run(
            "load achievements",
            async cancel =>
            {
                var player = await Api.GetPlayerAsync(cancel).ConfigureAwait(false);
                var list = await Api.GetAchievementsAsync(cancel).ConfigureAwait(false);
                return (Player: player.Value, List: list.Value);
            },
            _ => (null, null),
            result =>
            {
                if (Session != session)
                {
                    return;
                }

                if (result.Player is { } p && Profile is { } me && p.PlayerId != me.Id)
                {
                    // The server no longer knows the remembered player (its data was reset) and made this device a new
                    // one: that is the player now, and what this machine knew of the old one's achievements goes.
                    Log.Warning($"Online services: {Server} knows this device as another player than the remembered one; playing on as that player.");
                    Profile = new PlayerProfile(p.PlayerId, p.DisplayName);
                    Session++;
                    achievements.SignedIn(null);
                    RefreshAchievements(() => { });
                    Flush(p.PlayerId, null, null);
                    return;
                }

                if (result.Player is { } renamed && Profile is { } known && renamed.DisplayName != known.Name)
                {
                    // Renamed from another machine.
                    Profile = known with { Name = renamed.DisplayName };
                }

                if (result.List is { } list)
                {
                    achievements.Absorb(list.Achievements.Select(a => (a.Id, new OnlineAchievements.Progress(a.Steps, a.Unlocked))));
                }
            });
        Flush(profile.Id, null, null);
    }

    // Every new pair of tokens: the refresh token has rotated, and only the new one will do next time.
    private void Remember(ServicesApi.AuthAnswer answer)
    {
        try
        {
            WriteSession(new ServicesApi.PlayerAnswer(answer.PlayerId, answer.DisplayName), answer.RefreshToken);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Online services: the sign-in cannot be remembered in {SessionPath} ({e.Message}).");
        }
    }

    private void WriteSession(ServicesApi.PlayerAnswer player, string? refreshToken) =>
        OnlineFiles.WriteJson(SessionPath, new SessionFile(player.PlayerId, player.DisplayName, refreshToken));

    private static DeviceFile ReadOrMakeDevice(string path)
    {
        if (OnlineFiles.ReadJson<DeviceFile>(path) is { } known && IsValid(known))
        {
            return known;
        }

        var made = new DeviceFile(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)), null);
        OnlineFiles.WriteJson(path, made);
        return made;
    }

    private static bool IsValid(DeviceFile device) =>
        device.DeviceId is { Length: >= 16 and <= 128 } id && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':');

    private static SignInOutcome Outcome<T>(ApiResult<T> result) => result switch
    {
        { ProblemType: "urn:flipside:name-taken" } => SignInOutcome.NameTaken,
        { HttpStatus: 400 } => SignInOutcome.NameRefused,
        { Unanswered: true } => SignInOutcome.Unreachable,
        _ => SignInOutcome.Failed,
    };

    // A file name for a server or a player: what is safe of it, and a hash, so two never share a folder.
    private static string FolderName(object of)
    {
        var text = of.ToString()!;
        var safe = new string(text.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.').Take(40).ToArray());
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..12];
        return safe + "-" + hash;
    }

    private sealed record ScoresAnswer(SavedGameRequestStatus Status, ServicesApi.PageAnswer? Page, ServicesApi.RankAnswer? Mine);

    /// <summary>The device's credential and the name last used on it.</summary>
    private sealed record DeviceFile(string DeviceId, string? DisplayName);

    /// <summary>The remembered sign-in: the player and the refresh token (a secret).</summary>
    private sealed record SessionFile(string PlayerId, string DisplayName, string? RefreshToken);
}
