namespace Flipside.Look;

/// <summary>The names of the shared materials' parameters that the shaders in content/shaders read as uniforms.</summary>
public static class ShaderParameters
{
    /// <summary>The regular side's colour (the runner's, or a backdrop's).</summary>
    public const string ColorUp = "_ColorUp";

    /// <summary>The inverted side's colour.</summary>
    public const string ColorDown = "_ColorDown";

    /// <summary>The regular side's backdrop colour next to the track line.</summary>
    public const string ColorCenterUp = "_ColorCenterUp";

    /// <summary>The inverted side's backdrop colour next to the track line.</summary>
    public const string ColorCenterDown = "_ColorCenterDown";

    /// <summary>The light colour of a two-coloured material (light souls, regular obstacles).</summary>
    public const string LightColor = "_LightColor";

    /// <summary>The dark colour of a two-coloured material (dark souls, inverted obstacles).</summary>
    public const string DarkColor = "_DarkColor";

    /// <summary>How far the runner has dissolved: 0 whole, 1 gone.</summary>
    public const string VanishValue = "_VanishValue";
}
