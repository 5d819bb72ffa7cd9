/*
 * Tests two components that animate colour over time: glowForWhile, which sweeps an image between
 * two colours and then fades to a third, and MaterialParameterProxy, which passes a value on to a
 * material property. Both run in a LookScene stepped at a fixed frame time, so colours can be
 * sampled at known moments.
 */
using Flipside.Engine;
using Flipside.Look;

namespace Flipside.Tests.Look;

public class GlowEffectTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f);

    /// <summary>
    /// The fields are filled in before the batch closes, so the component has its complete setup
    /// before its first frame. One sweep lasts one second; white is none of the glow's colours,
    /// which makes an untouched image recognisable.
    /// </summary>
    private static (LookScene, Image, glowForWhile) Glow(bool playOnAwake, int times)
    {
        var look = new LookScene();
        Image image;
        glowForWhile glow;
        using (look.Scene.BeginBatch())
        {
            var obj = new GameObject(look.Scene, "Glow");
            image = obj.AddComponent<Image>();
            image.Color = Color.White;
            glow = obj.AddComponent<glowForWhile>();
            glow.lenghtPerTime = 1f;
            glow.howManyTimes = times;
            glow.startColor = Red;
            glow.endColor = Blue;
            glow.finalColor = Green;
            glow.playOnAwake = playOnAwake;
        }

        return (look, image, glow);
    }

    [Fact]
    public void WithoutPlayOnAwakeTheImageKeepsItsColour()
    {
        var (look, image, _) = Glow(playOnAwake: false, times: 2);
        look.Run(5.0);

        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void ThreeSweepsAlternateAndTheFadeStartsFromTheEndColour()
    {
        var (look, image, _) = Glow(playOnAwake: true, times: 3);
        var seen = new List<Color>();
        // The first step gets the glow going, so the samples that follow fall at the ends of the
        // one-second sweeps.
        look.Step();
        for (var second = 0; second < 4; second++)
        {
            look.Run(1.0);
            seen.Add(image.Color);
        }

        // Red to blue, back to red, to blue again, then the fade to green. Run is exact to within
        // one frame of 1/120 s, so a sample can be slightly off its end colour; rounding to one
        // decimal absorbs that.
        Assert.Equal([Blue, Red, Blue, Green], seen.Select(c => Round(c)).ToArray());

        static Color Round(Color c) => new(MathF.Round(c.R, 1), MathF.Round(c.G, 1), MathF.Round(c.B, 1), MathF.Round(c.A, 1));
    }

    [Fact]
    public void ProxyWritesTheMaterialOnlyInAFrameInWhichItsValueChanged()
    {
        var look = new LookScene();
        var material = new Material("test");
        material.SetColor("_Tint", Red);
        MaterialParameterProxy proxy;
        using (look.Scene.BeginBatch())
        {
            proxy = new GameObject(look.Scene, "Proxy").AddComponent<MaterialParameterProxy>();
            proxy.propertyName = "_Tint";
            proxy.material = material;
        }

        // The same colour the material already has, so ten frames must leave its version alone.
        proxy.propertyValue = Red;
        var version = material.Version;
        look.Step(10);
        Assert.Equal(version, material.Version);

        proxy.propertyValue = Blue;
        look.Step(5);
        // Five frames pass but the version rises by one: the write happens once, not on each frame
        // after the change.
        Assert.Equal(version + 1, material.Version);
        Assert.Equal(Blue, material.GetColor("_Tint"));
    }
}
