namespace Flipside.Services;

/// <summary>Handed to a conflict handler: the handler chooses one of the two versions, and the other is dropped.</summary>
public interface IConflictResolver
{
    /// <summary>Keeps this version of the two in conflict.</summary>
    void ChooseMetadata(SavedGameMetadata chosenMetadata);
}
