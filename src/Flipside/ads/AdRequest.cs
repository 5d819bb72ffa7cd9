namespace Flipside.Ads;

/// <summary>A request for an ad from the advertising stand-in: the test devices it registers, in the order given.</summary>
public sealed class AdRequest
{
    private readonly List<string> testDevices = new();

    /// <summary>The registered test-device identifiers, in order.</summary>
    public IReadOnlyList<string> TestDevices => testDevices;

    /// <summary>Registers a test device; returns the request, so the calls chain.</summary>
    public AdRequest AddTestDevice(string deviceId)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        testDevices.Add(deviceId);
        return this;
    }
}
