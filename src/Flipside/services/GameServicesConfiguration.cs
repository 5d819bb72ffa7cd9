using Flipside.Engine;

namespace Flipside.Services;

/// <summary>What the game asks of the game-services platform when it activates it.</summary>
/// <param name="Dispatcher">The run-on-the-game-thread queue through which the platform delivers its results.</param>
/// <param name="EnableSavedGames">Whether cloud saved games are wanted.</param>
/// <param name="DebugLogging">Whether the platform logs its own diagnostics.</param>
public sealed record GameServicesConfiguration(GameThreadQueue Dispatcher, bool EnableSavedGames, bool DebugLogging);
