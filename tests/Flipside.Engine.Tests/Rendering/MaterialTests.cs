/*
 * Checks that a material keeps the latest value per parameter name, offers colours, vectors and
 * floats as separate typed collections, and can be enumerated without heap allocation.
 */
using System.Numerics;

namespace Flipside.Engine.Tests;

public class MaterialTests
{
    [Fact]
    public void EachKindOfParameterEnumeratesTypedWithItsLatestValueAndWithoutAllocating()
    {
        var m = new Material("runner");
        m.SetColor("_ColorUp", new Color(1f, 0f, 0f, 1f));
        m.SetColor("_ColorUp", new Color(0f, 1f, 0f, 1f));
        m.SetVector("_EnergyBoost", new Vector4(2f, 0f, 0f, 0f));
        m.SetFloat("_VanishValue", 0.5f);
        m.SetFloat("_CenterGlow", 1.5f);

        // Static, so it cannot capture locals and add an allocation of its own.
        static int Walk(Material m)
        {
            var n = 0;
            foreach (var (_, c) in m.ColorParameters)
            {
                n += c.G > 0f ? 1 : 0;
            }

            foreach (var (_, v) in m.VectorParameters)
            {
                n += v.X > 0f ? 1 : 0;
            }

            foreach (var (_, f) in m.FloatParameters)
            {
                n += f > 0f ? 1 : 0;
            }

            return n;
        }

        // One colour, one vector and two floats make 4; the colour counts because its second
        // value, with G = 1, replaced the first. This walk also runs the code once before
        // allocation is measured.
        Assert.Equal(4, Walk(m));
        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk(m);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((1, 1, 2), (m.ColorParameters.Count, m.VectorParameters.Count, m.FloatParameters.Count));
    }
}
