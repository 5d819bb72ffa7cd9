using Flipside.Engine;

namespace Flipside;

/// <summary>The runner's look.</summary>
public sealed class PlayerVisualController : Component
{
    /// <summary>Starts the running look.</summary>
    public void StartGame()
    {
    }

    /// <summary>Stops the running look.</summary>
    public void StopGame()
    {
    }

    /// <summary>Follows the running speed.</summary>
    public void UpdateSpeed()
    {
    }

    /// <summary>Blinks the runner out.</summary>
    public IEnumerator<Wait> BlinkOff()
    {
        yield return Wait.Seconds(0.5);
    }

    /// <summary>Blinks the runner in.</summary>
    public IEnumerator<Wait> BlinkOn()
    {
        yield return Wait.Seconds(0.5);
    }
}
