namespace Flipside.Look;

/// <summary>The values of a palette, in field order.</summary>
public enum PaletteField
{
    EnergyBoost,
    CharacterUp,
    CharacterDown,
    BackgroundUp,
    BackgroundDown,
    BackgroundCenterUp,
    BackgroundCenterDown,
    ObstacleUp,
    ObstacleUpGlow,
    ObstacleDown,
    ObstacleDownGlow,
    LightCoin,
    DarkCoin,
}
