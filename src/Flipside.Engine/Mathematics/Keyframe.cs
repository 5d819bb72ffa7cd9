namespace Flipside.Engine;

/// <summary>One key of a float curve: a time, a value, and the slopes arriving at it (in) and leaving it (out).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
