using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Services.CloudFolder;

/// <summary>
/// The desktop platform's achievements: the definitions the game registered, and the signed-in player's progress as
/// this session knows it (game thread): this writer's own progress and every other writer's, merged as
/// <see cref="CloudAchievements"/> merges them (steps add up, unlocked when any writer has it). Reports change the known
/// progress at once and write this writer's whole file on the worker without waiting; an unlock shows a notice on the
/// overlay. Until this writer's own file has been read, reports are kept as steps on top of it and written after.
/// </summary>
internal sealed class DesktopAchievementClient(DesktopGameServicesPlatform platform)
{
    private readonly List<AchievementDefinition> definitions = new();
    private readonly Dictionary<string, AchievementDefinition> definitionsById = new(StringComparer.Ordinal);

    // This writer's own progress: absolute once its file has been read, else only what was reported since the sign-in.
    private CloudAchievements.Progress own = new();
    private CloudAchievements.Progress others = new();
    private bool ownRead;
    private bool reading;
    private bool unwritten;

    // Look-ups made every frame of a run answer from here, so they allocate nothing until the progress changes.
    private readonly Dictionary<string, AchievementState> states = new(StringComparer.Ordinal);

    /// <summary>Forgets the progress of the player who signed out.</summary>
    public void Forget()
    {
        own = new();
        others = new();
        ownRead = false;
        reading = false;
        unwritten = false;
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

    /// <summary>Adds steps to an incremental achievement, unlocking it at its total; this writer's file is written on the worker.</summary>
    public void IncrementAchievement(string id, int steps)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (platform.Profile is null || steps <= 0 || !definitionsById.TryGetValue(id, out var d) || !d.IsIncremental || StateOf(d).IsUnlocked)
        {
            return;
        }

        var mine = own.GetValueOrDefault(id);
        var reached = (int)Math.Min(d.TotalSteps, (long)mine.Steps + steps);
        var unlocked = reached + others.GetValueOrDefault(id).Steps >= d.TotalSteps;
        Record(d, reached, unlocked);
    }

    /// <summary>Unlocks an achievement; this writer's file is written on the worker.</summary>
    public void UnlockAchievement(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (platform.Profile is null || !definitionsById.TryGetValue(id, out var d) || StateOf(d).IsUnlocked)
        {
            return;
        }

        Record(d, own.GetValueOrDefault(id).Steps, unlocked: true);
    }

    /// <summary>Reads the signed-in player's achievements from the cloud folder again; then runs the action on the game thread.</summary>
    public void Refresh(Action then)
    {
        if (platform.Profile is { } profile)
        {
            Load(profile, then);
        }
    }

    private AchievementState StateOf(AchievementDefinition d)
    {
        if (states.TryGetValue(d.Id, out var known) && known.Definition == d)
        {
            return known;
        }

        var mine = own.GetValueOrDefault(d.Id);
        var theirs = others.GetValueOrDefault(d.Id);
        var steps = (int)Math.Min(d.TotalSteps, (long)mine.Steps + theirs.Steps);
        var unlocked = mine.Unlocked || theirs.Unlocked || (d.IsIncremental && steps >= d.TotalSteps);
        var state = new AchievementState(d, !d.IsIncremental ? 0 : unlocked ? d.TotalSteps : steps, unlocked);
        states[d.Id] = state;
        return state;
    }

    private void Record(AchievementDefinition d, int steps, bool unlocked)
    {
        var profile = platform.Profile!;
        own[d.Id] = (steps, unlocked);
        states.Remove(d.Id);
        if (unlocked)
        {
            platform.Overlay?.Notify(Localization.GetTranslation("PLATFORM/ACHIEVEMENT_UNLOCKED"), Localization.GetTranslation(d.Name));
        }

        if (!ownRead)
        {
            // Written once this writer's file has been read, on top of it.
            unwritten = true;
            if (!reading)
            {
                Load(profile, null);
            }

            return;
        }

        Write(profile);
    }

    // This writer's whole file with absolute values: a write that is retried, or lands twice, counts nothing twice.
    private void Write(PlayerProfile profile)
    {
        var session = platform.Session;
        var files = platform.AchievementFiles;
        var cloud = platform.Cloud;
        var snapshot = new Dictionary<string, (int, bool)>(own, StringComparer.Ordinal);
        unwritten = false;
        platform.Worker.Run(
            "report achievement",
            () =>
            {
                cloud.RequireProfile(profile.Id);
                return files.Write(profile.Id, platform.WriterId, snapshot);
            },
            (status, stored) =>
            {
                if (platform.Session != session)
                {
                    return;
                }

                if (status != SavedGameRequestStatus.Success)
                {
                    // Kept in memory; the next report writes it with the rest.
                    unwritten = true;
                    return;
                }

                Absorb(stored.Own, stored.Others);
            });
    }

    private void Load(PlayerProfile profile, Action? then)
    {
        var session = platform.Session;
        var files = platform.AchievementFiles;
        reading = true;
        platform.Worker.Run(
            "load achievements",
            () => files.Read(profile.Id, platform.WriterId),
            (status, stored) =>
            {
                if (platform.Session != session)
                {
                    return;
                }

                reading = false;
                if (status != SavedGameRequestStatus.Success)
                {
                    return;
                }

                if (!ownRead)
                {
                    // What was reported before the file was read comes on top of it.
                    var reported = own;
                    own = stored.Own;
                    foreach (var (id, value) in reported)
                    {
                        var old = own.GetValueOrDefault(id);
                        var total = definitionsById.TryGetValue(id, out var d) ? d.TotalSteps : int.MaxValue;
                        own[id] = ((int)Math.Min(total, (long)old.Steps + value.Steps), old.Unlocked || value.Unlocked);
                    }

                    ownRead = true;
                    states.Clear();
                }

                Absorb(stored.Own, stored.Others);
                if (unwritten)
                {
                    Write(profile);
                }

                then?.Invoke();
            });
    }

    // What the cloud folder holds can only raise what this session knows.
    private void Absorb(CloudAchievements.Progress storedOwn, CloudAchievements.Progress storedOthers)
    {
        foreach (var (id, value) in storedOwn)
        {
            var old = own.GetValueOrDefault(id);
            own[id] = (Math.Max(old.Steps, value.Steps), old.Unlocked || value.Unlocked);
        }

        others = storedOthers;
        states.Clear();
    }
}
