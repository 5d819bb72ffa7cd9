namespace Flipside.Engine;

/// <summary>Where live particles are kept: in the world (they stay behind a moving emitter) or relative to the emitter.</summary>
public enum SimulationSpace
{
    World,
    Local,
}
