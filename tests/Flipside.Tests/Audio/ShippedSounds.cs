using Flipside.Audio;

namespace Flipside.Tests.Audio;

/// <summary>The game's own sound bank, decoded once for every test that builds the game scene.</summary>
internal static class ShippedSounds
{
    private static readonly Lazy<SoundBank> LazyBank = new(() => SoundBank.Load(Folder, SoundDesign.Events));

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", SoundDesign.Folder);

    public static SoundBank Bank => LazyBank.Value;
}
