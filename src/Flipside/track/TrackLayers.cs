using Flipside.Engine;

namespace Flipside.Track;

/// <summary>The physics layers that the track's pieces are put on.</summary>
public static class TrackLayers
{
    /// <summary>Obstacles: the runner's edge rays see them and a touch kills.</summary>
    public const string Obstacle = "Obstacle";

    /// <summary>Souls: the runner's pick-up circle sees them.</summary>
    public const string Collectible = "Collectible";

    /// <summary>The runner's own body, which its rays must not see.</summary>
    public const string Player = "Player";

    /// <summary>Message triggers: the edge rays see them, the autoplayer's ground and obstacle probes do not.</summary>
    public const string Trigger = "Trigger";

    /// <summary>Names the layers in a scene that lacks them (8 to 11 unless taken).</summary>
    public static void Ensure(Physics2D physics)
    {
        Define(physics, Obstacle, 8);
        Define(physics, Collectible, 9);
        Define(physics, Player, 10);
        Define(physics, Trigger, 11);
    }

    /// <summary>The mask of the runner's edge rays: the ground (default layer), the obstacles and the message triggers.</summary>
    public static int EdgeRayMask(Physics2D physics) => GroundMask | ObstacleMask(physics) | (1 << Layer(physics, Trigger));

    /// <summary>The layer of the solid track (the default layer).</summary>
    public const int GroundMask = 1 << 0;

    /// <summary>The mask of the obstacles alone.</summary>
    public static int ObstacleMask(Physics2D physics) => 1 << Layer(physics, Obstacle);

    /// <summary>The mask of the pick-up circle: the souls.</summary>
    public static int PickUpMask(Physics2D physics) => 1 << Layer(physics, Collectible);

    /// <summary>The number of a track layer, naming the layers first when the scene lacks them.</summary>
    public static int Layer(Physics2D physics, string name)
    {
        var layer = physics.NameToLayer(name);
        if (layer >= 0)
        {
            return layer;
        }

        Ensure(physics);
        return physics.NameToLayer(name);
    }

    private static void Define(Physics2D physics, string name, int preferred)
    {
        if (physics.NameToLayer(name) >= 0)
        {
            return;
        }

        for (var l = preferred; l < preferred + 32; l++)
        {
            var slot = l % 32;
            if (slot != 0 && physics.LayerToName(slot).Length == 0)
            {
                physics.DefineLayer(slot, name);
                return;
            }
        }

        throw new InvalidOperationException($"No free physics layer for '{name}'.");
    }
}
