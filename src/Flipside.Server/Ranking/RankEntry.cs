namespace Flipside.Server.Ranking;

/// <summary>One entry of a ranked board: the higher score first, and of equal scores the one reached first.</summary>
public readonly record struct RankEntry(long Score, long Seq, long Player) : IComparable<RankEntry>
{
    /// <inheritdoc/>
    public int CompareTo(RankEntry other)
    {
        if (Score != other.Score)
        {
            return Score > other.Score ? -1 : 1;
        }
        if (Seq != other.Seq)
        {
            return Seq < other.Seq ? -1 : 1;
        }
        return Player.CompareTo(other.Player);
    }

    /// <summary>Whether this entry would stand above the other for the same player.</summary>
    public bool Beats(RankEntry other) => Score > other.Score || (Score == other.Score && Seq < other.Seq);
}
