using Flipside.Engine;
using Flipside.Languages;

namespace Flipside.Services.Online;

/// <summary>
/// The online platform's achievements: the definitions the game registered, and the signed-in player's progress as this
/// game knows it (game thread only). A report raises the known progress at once and goes out through the offline queue;
/// what the server answers (its own count, which may be ahead from another machine) can only raise it. The known
/// progress is kept in the data folder too, so that a start without the server still compares the game's records with
/// the right step counts instead of reporting everything again.
/// </summary>
internal sealed class OnlineAchievements(OnlineGameServicesPlatform platform)
{
    private readonly List<AchievementDefinition> definitions = new();
    private readonly Dictionary<string, AchievementDefinition> definitionsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Progress> progress = new(StringComparer.Ordinal);

    // Look-ups made every frame of a run answer from here, so they allocate nothing until the progress changes.
    private readonly Dictionary<string, AchievementState> states = new(StringComparer.Ordinal);

    /// <summary>Every registered achievement with the signed-in player's state, in the order registered.</summary>
    public IReadOnlyList<AchievementState> All => definitions.Select(StateOf).ToList();

    /// <summary>Registers the game's achievements; a second registration of an identifier replaces it.</summary>
    public void Register(IEnumerable<AchievementDefinition> achievements)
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
            states.Remove(a.Id);
        }
    }

    /// <summary>Forgets the progress of the player who signed out.</summary>
    public void Forget()
    {
        progress.Clear();
        states.Clear();
    }

    /// <summary>Starts afresh for a player who signed in, from what this machine knew of them.</summary>
    public void SignedIn(Dictionary<string, Progress>? known)
    {
        Forget();
        if (known is not null)
        {
            Absorb(known.Select(p => (p.Key, p.Value)));
        }
    }

    /// <summary>The signed-in player's state of an achievement; null when it is not registered or nobody is signed in.</summary>
    public AchievementState? Find(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return platform.Profile is not null && definitionsById.TryGetValue(id, out var d) ? StateOf(d) : null;
    }

    /// <summary>Adds steps to an incremental achievement (unlocked at its total, by the server too).</summary>
    public void Increment(string id, int steps)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (platform.Profile is null || steps <= 0 || !definitionsById.TryGetValue(id, out var d) || !d.IsIncremental)
        {
            return;
        }

        var known = progress.GetValueOrDefault(id);
        if (known.Unlocked)
        {
            return;
        }

        var reached = (int)Math.Min(d.TotalSteps, (long)known.Steps + steps);
        Record(d, new Progress(reached, reached >= d.TotalSteps), QueuedAction.Make(QueuedAction.Increment, id, reached - known.Steps));
    }

    /// <summary>Unlocks an achievement.</summary>
    public void Unlock(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (platform.Profile is null || !definitionsById.TryGetValue(id, out var d) || progress.GetValueOrDefault(id).Unlocked)
        {
            return;
        }

        Record(d, new Progress(d.TotalSteps, true), QueuedAction.Make(QueuedAction.Unlock, id, 0));
    }

    /// <summary>Raises the known progress to what the server says (game thread).</summary>
    public void Absorb(IEnumerable<(string Id, Progress Stored)> stored)
    {
        var changed = false;
        foreach (var (id, value) in stored)
        {
            var old = progress.GetValueOrDefault(id);
            var merged = new Progress(Math.Max(old.Steps, value.Steps), old.Unlocked || value.Unlocked);
            if (merged != old)
            {
                progress[id] = merged;
                states.Remove(id);
                changed = true;
            }
        }

        if (changed)
        {
            platform.RememberAchievements(new Dictionary<string, Progress>(progress, StringComparer.Ordinal));
        }
    }

    private void Record(AchievementDefinition d, Progress reached, QueuedAction report)
    {
        progress[d.Id] = reached;
        states.Remove(d.Id);
        if (reached.Unlocked)
        {
            platform.Overlay?.Notify(Localization.GetTranslation("PLATFORM/ACHIEVEMENT_UNLOCKED"), Localization.GetTranslation(d.Name));
        }

        platform.RememberAchievements(new Dictionary<string, Progress>(progress, StringComparer.Ordinal));
        platform.Post(report, null);
    }

    private AchievementState StateOf(AchievementDefinition d)
    {
        if (states.TryGetValue(d.Id, out var known) && known.Definition == d)
        {
            return known;
        }

        var p = progress.GetValueOrDefault(d.Id);
        var state = new AchievementState(d, d.IsIncremental ? Math.Min(p.Steps, d.TotalSteps) : 0, p.Unlocked);
        states[d.Id] = state;
        return state;
    }

    /// <summary>An achievement's steps and whether it is unlocked.</summary>
    /// <param name="Steps">Steps reached.</param>
    /// <param name="Unlocked">Whether it is earned.</param>
    internal readonly record struct Progress(int Steps, bool Unlocked);
}
