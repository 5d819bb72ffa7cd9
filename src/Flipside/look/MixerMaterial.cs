
namespace Flipside.Look;

/// <summary>The shared materials the colour mixer writes.</summary>
public enum MixerMaterial
{
    Splash,
    Background,
    Character,
    Obstacle,
    Coin,
    CoinParticle,
    RingTrail,
    Text,
}
