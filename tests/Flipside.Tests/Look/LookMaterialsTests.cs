/*
 * Checks how materials are looked up by shader name, and which names a particle definition may use
 * given the shader files in a content folder.
 */
using Flipside.Look;

namespace Flipside.Tests.Look;

public class LookMaterialsTests
{
    [Fact]
    public void ANameOfAShaderOfOurOwnIsOneSharedAdditiveMaterialAndMayBeAuthoredOnceItsFileExists()
    {
        var materials = new LookMaterials();
        Assert.Same(materials.GlowParticle, materials.ByName("glow"));
        // ByName needs no shader file: an unfamiliar name gets an additive material, and asking
        // again returns that same instance.
        var sparkle = materials.ByName("sparkle");
        Assert.NotNull(sparkle);
        Assert.Same(sparkle, materials.ByName("sparkle"));
        Assert.Equal(("sparkle", true), (sparkle!.ShaderName, sparkle.Additive));
        Assert.Null(materials.ByName(""));

        var content = Directory.CreateTempSubdirectory("flipside-shaders-");
        try
        {
            // "ring" is accepted while the folder is still empty, whereas "sparkle" has to wait
            // for shaders/sparkle.fs.
            Assert.True(LookMaterials.IsParticleMaterialName("ring", content.FullName));
            Assert.False(LookMaterials.IsParticleMaterialName("sparkle", content.FullName));
            Directory.CreateDirectory(Path.Combine(content.FullName, "shaders"));
            File.WriteAllText(Path.Combine(content.FullName, "shaders", "sparkle.fs"), "void main() { finalColor = fragColor; }\n");
            Assert.True(LookMaterials.IsParticleMaterialName("sparkle", content.FullName));
            // From within the shaders folder this path leads back to the file just written, so it
            // is refused for its form and not because the file is missing.
            Assert.False(LookMaterials.IsParticleMaterialName("../shaders/sparkle", content.FullName));
        }
        finally
        {
            content.Delete(recursive: true);
        }
    }
}
