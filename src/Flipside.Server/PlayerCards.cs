using Flipside.Server.Storage;

namespace Flipside.Server;

/// <summary>
/// The players that leaderboard pages name, kept in process so that a rank or a page needs no database call: the
/// players of the all-time boards are read at start, others when first asked for. A public id never changes; a name is
/// forgotten when its player is renamed (here, or in another process, which announces it) and read again when next
/// needed. About a hundred bytes a player.
/// </summary>
public sealed class PlayerCards(IGameStore store)
{
    // Plain maps under one lock: their entries sit inline in arrays, about half the memory of concurrent ones.
    private readonly Lock gate = new();
    private readonly Dictionary<long, Card> byId = [];
    private readonly Dictionary<Guid, long> byPublicId = [];

    /// <summary>Players held.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return byId.Count;
            }
        }
    }

    /// <summary>Reads the cards of every player on the board's all-time period (about expected of them).</summary>
    public async Task LoadAsync(string board, int expected, CancellationToken ct)
    {
        lock (gate)
        {
            // Sized once: growing by doubling would leave up to half of each map empty.
            byId.EnsureCapacity(byId.Count + expected);
            byPublicId.EnsureCapacity(byPublicId.Count + expected);
        }
        await foreach (var player in store.ReadBoardPlayersAsync(board, ct))
        {
            Keep(player);
        }
    }

    /// <summary>The internal id of a public id, or null when there is no such player.</summary>
    public async Task<long?> FindIdAsync(string publicId, CancellationToken ct)
    {
        if (Guid.TryParseExact(publicId, "D", out var guid))
        {
            lock (gate)
            {
                if (byPublicId.TryGetValue(guid, out var id))
                {
                    return id;
                }
            }
        }
        var player = await store.FindByPublicIdAsync(publicId, ct);
        if (player is null)
        {
            return null;
        }
        Keep(player);
        return player.Id;
    }

    /// <summary>The players of the ids that exist, from memory where it can.</summary>
    public async Task<IReadOnlyDictionary<long, PlayerRow>> GetAsync(IReadOnlyCollection<long> ids, CancellationToken ct)
    {
        var found = new Dictionary<long, PlayerRow>(ids.Count);
        List<long>? missing = null;
        lock (gate)
        {
            foreach (var id in ids)
            {
                if (byId.TryGetValue(id, out var card))
                {
                    found[id] = new PlayerRow(id, card.PublicId.ToString("D"), card.Name);
                }
                else
                {
                    (missing ??= []).Add(id);
                }
            }
        }
        if (missing is not null)
        {
            foreach (var (id, player) in await store.GetPlayersAsync(missing, ct))
            {
                found[id] = player;
                Keep(player);
            }
        }
        return found;
    }

    /// <summary>Forgets a player's name after a rename.</summary>
    public void Forget(long id)
    {
        lock (gate)
        {
            byId.Remove(id);
        }
    }

    private void Keep(PlayerRow player)
    {
        // Public ids are made as GUIDs; one that is not (there is none) is simply read from the database each time.
        if (Guid.TryParseExact(player.PublicId, "D", out var guid) && guid.ToString("D") == player.PublicId)
        {
            lock (gate)
            {
                byId[player.Id] = new Card(guid, player.DisplayName);
                byPublicId[guid] = player.Id;
            }
        }
    }

    private readonly record struct Card(Guid PublicId, string Name);
}
