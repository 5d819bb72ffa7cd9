namespace Flipside.Audio;

/// <summary>One phrase of the run music: its clip for each layer of the event, in layer order, and its part.</summary>
/// <param name="Name">The phrase's name ("mid-2").</param>
/// <param name="Part">What it is for.</param>
/// <param name="Clips">One clip a layer; each holds the phrase and then the ring of its last notes past its end.</param>
public sealed record MusicPhrase(string Name, MusicPart Part, string[] Clips);
