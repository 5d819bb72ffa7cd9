namespace Flipside.Services.CloudFolder;

/// <summary>What the saved-game selection screen asks of a platform's saved games: list, delete by name, make a new one.</summary>
internal interface ISavedGameList
{
    /// <summary>The signed-in player's saved games as closed handles of their newest versions (null for one that is damaged), by name.</summary>
    void ListSavedGames(Action<SavedGameRequestStatus, List<(string Name, SavedGameMetadata? Newest)>?> answer);

    /// <summary>Deletes a saved game by name; the answer says whether it went.</summary>
    void DeleteByName(string filename, Action<SavedGameRequestStatus> answer);

    /// <summary>Makes a new, empty saved game with a free name.</summary>
    void CreateNew(Action<SavedGameRequestStatus, SavedGameMetadata?> answer);
}
