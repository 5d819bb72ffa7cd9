using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// The desktop platform's achievements: the definitions the game registered, and the signed-in player's progress as
/// this session knows it (game thread), raised by reports and by what the cloud folder holds (see
/// <see cref="CloudAchievements"/>). Reports change the known progress at once and are written on the worker without
/// waiting; an unlock shows a notice on the overlay.
/// </summary>
internal sealed class DesktopAchievementClient(DesktopGameServicesPlatform platform)
{
    private readonly List<AchievementDefinition> definitions = new();
    private readonly Dictionary<string, AchievementDefinition> definitionsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Steps, bool Unlocked)> progress = new(StringComparer.Ordinal);

    // Look-ups made every frame of a run answer from here, so they allocate nothing until the progress changes.
    private readonly Dictionary<string, AchievementState> states = new(StringComparer.Ordinal);

    /// <summary>Forgets the progress of the player who signed out.</summary>
    public void Forget()
    {
        progress.Clear();
        states.Clear();
    }

    /// <summary>Starts afresh for a player who signed in, reading what the cloud folder holds for them.</summary>
    public void SignedIn(PlayerProfile profile)
    {
        Forget();
        Load(profile, null);
    }

    /// <summary>Every registered achievement with the signed-in player's state, in the order registered.</summary>
    public IReadOnlyList<AchievementState> All
    {
        get
        {
            var list = new List<AchievementState>(definitions.Count);
            foreach (var d in definitions)
            {
                list.Add(StateOf(d));
            }

            return list;
        }
    }

    /// <summary>Registers the game's achievements (the listing's configuration); a second registration of an identifier replaces it.</summary>
    public void RegisterAchievements(IEnumerable<AchievementDefinition> achievements)
    {
        ArgumentNullException.ThrowIfNull(achievements);
        foreach (var a in achievements)
        {
            if (definitionsById.TryGetValue(a.Id, out var old))
            {
                definitions.Remove(old);
            }

            definitions.Add(a);
            definitionsById[a.Id] = a;
        }
    }

    /// <summary>The signed-in player's state of an achievement; null when it is not registered or nobody is signed in.</summary>
    public AchievementState? FindAchievement(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return platform.Profile is not null && definitionsById.TryGetValue(id, out var d) ? StateOf(d) : null;
    }

    /// <summary>Adds steps to an incremental achievement, unlocking it at its total; the cloud file is written on the worker.</summary>
    public void IncrementAchievement(string id, int steps)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (platform.Profile is null || steps <= 0 || !definitionsById.TryGetValue(id, out var d) || !d.IsIncremental)
        {
            return;
        }

        var (current, unlocked) = progress.GetValueOrDefault(id);
        if (unlocked)
        {
            return;
        }

        var reached = (int)Math.Min(d.TotalSteps, (long)current + steps);
        Record(d, reached, reached >= d.TotalSteps);
    }

    /// <summary>Unlocks an achievement; the cloud file is written on the worker.</summary>
    public void UnlockAchievement(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (platform.Profile is null || !definitionsById.TryGetValue(id, out var d) || progress.GetValueOrDefault(id).Unlocked)
        {
            return;
        }

        Record(d, d.TotalSteps, unlocked: true);
    }

    private AchievementState StateOf(AchievementDefinition d)
    {
        if (states.TryGetValue(d.Id, out var known) && known.Definition == d)
        {
            return known;
        }

        var (steps, unlocked) = progress.GetValueOrDefault(d.Id);
        var state = new AchievementState(d, d.IsIncremental ? Math.Min(steps, d.TotalSteps) : 0, unlocked);
        states[d.Id] = state;
        return state;
    }

    private void Record(AchievementDefinition d, int steps, bool unlocked)
    {
        var profile = platform.Profile!;
        progress[d.Id] = (steps, unlocked);
        states.Remove(d.Id);
        if (unlocked)
        {
            platform.Overlay?.Notify(Localization.GetTranslation("PLATFORM/ACHIEVEMENT_UNLOCKED"), Localization.GetTranslation(d.Name));
        }

        var session = platform.Session;
        var files = platform.AchievementFiles;
        var cloud = platform.Cloud;
        var change = new Dictionary<string, (int, bool)>(StringComparer.Ordinal) { [d.Id] = (steps, unlocked) };
        platform.Worker.Run(
            "report achievement",
            () =>
            {
                cloud.RequireProfile(profile.Id);
                return files.Merge(profile.Id, change);
            },
            (status, stored) =>
            {
                if (status == SavedGameRequestStatus.Success && platform.Session == session)
                {
                    Absorb(stored!);
                }
            });
    }

    /// <summary>Reads the signed-in player's achievements from the cloud folder again; then runs the action on the game thread.</summary>
    public void Refresh(Action then)
    {
        if (platform.Profile is { } profile)
        {
            Load(profile, then);
        }
    }

    private void Load(PlayerProfile profile, Action? then)
    {
        var session = platform.Session;
        var files = platform.AchievementFiles;
        platform.Worker.Run(
            "load achievements",
            () => files.Read(profile.Id),
            (status, stored) =>
            {
                if (status == SavedGameRequestStatus.Success && platform.Session == session)
                {
                    Absorb(stored!);
                    then?.Invoke();
                }
            });
    }

    // What the cloud folder holds can only raise what this session knows (another machine may have got further).
    private void Absorb(Dictionary<string, (int Steps, bool Unlocked)> stored)
    {
        foreach (var (id, value) in stored)
        {
            var old = progress.GetValueOrDefault(id);
            progress[id] = (Math.Max(old.Steps, value.Steps), old.Unlocked || value.Unlocked);
            states.Remove(id);
        }
    }
}
