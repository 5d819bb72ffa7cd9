namespace Flipside.Engine;

/// <summary>A count of particles emitted at once at a time into the emitter's cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
