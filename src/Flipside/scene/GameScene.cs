using Flipside.Engine;

namespace Flipside;

/// <summary>Builds the game's one scene.</summary>
public static class GameScene
{
    /// <summary>Makes the scene with every object of the game.</summary>
    public static Scene Build(GameOptions options)
    {
        var scene = new Scene(options.Seed);
        using (scene.BeginBatch())
        {
            new GameObject(scene, "Run Tally").AddComponent<RunTally>();

            // Until the game's own objects are built here, the demo shows what the host can draw.
            DemoScene.Populate(scene);
        }

        return scene;
    }
}
