/*
 * Covers finding shaders by path, reading their uniforms, and storing properties on materials.
 * Shader.Find searches the shipped shaders, while the ShaderLibrary tests write their own files to
 * a temporary folder and delete it in a finally block, even when an assertion fails. Material
 * tests build on shaders found this way.
 */
using System.Numerics;

namespace PalluxEngine.Rendering.Tests;

public sealed class ShaderAndMaterialTests : RenderTest
{
    [Theory]
    [InlineData("UI/SpriteGlow", "_GlowColor")]
    [InlineData("Unlit/MaskFlowLight", "_UvRect")]
    [InlineData("Unlit/BorderFlowLightSimple", "_LightTex")]
    [InlineData("Unlit/UIFlowTex", "_DistortParams")]
    public void ShippedShadersAreFoundByPath(string path, string uniform)
    {
        Shader? shader = Shader.Find(path);
        Assert.NotNull(shader);
        Assert.Equal(path, shader.Name);
        Assert.StartsWith("#version 330", shader.FragmentSource);
        Assert.True(shader.DeclaresUniform(uniform));
        // A second lookup has to return the same object, so shaders can be compared by reference.
        Assert.Same(shader, Shader.Find(path));
    }

    [Theory]
    [InlineData("UI/NoSuchShader")]
    [InlineData("")]
    [InlineData("../shaders/UI/SpriteGlow")]
    public void UnknownPathsAnswerNone(string path)
    {
        // The path with ".." is refused although it ends in the name of a shader that the plain
        // path does find.
        Assert.Null(Shader.Find(path));
    }

    [Theory]
    [InlineData("../Outside")]
    [InlineData("Inner/../../Outside")]
    public void PathsLeavingTheFolderAnswerNone(string path)
    {
        string root = Directory.CreateTempSubdirectory("shaders").FullName;
        try
        {
            // The library is rooted at lib and the shader file lies one level above it. Inner
            // exists so that the second path climbs out through a real folder.
            Directory.CreateDirectory(Path.Combine(root, "lib", "Inner"));
            File.WriteAllText(Path.Combine(root, "Outside.fs"), "#version 330\nvoid main(){}");
            Assert.Null(new ShaderLibrary(Path.Combine(root, "lib")).Find(path));
            // Control check: the same file loads when its own folder is the root, so the null
            // above comes from the path and not from an unreadable file.
            Assert.NotNull(new ShaderLibrary(root).Find("Outside"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void VertexStageIsReadWhenPresent()
    {
        string root = Directory.CreateTempSubdirectory("shaders").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "Both.fs"), "#version 330\nuniform float _A;\nvoid main(){}");
            File.WriteAllText(Path.Combine(root, "Both.vs"), "#version 330\nuniform mat4 mvp;\nvoid main(){}");
            Shader? shader = new ShaderLibrary(root).Find("Both");
            Assert.NotNull(shader);
            Assert.Contains("mvp", shader.VertexSource);
            // A uniform counts as declared if either stage has it: mvp is only in the vertex
            // source and _A only in the fragment source.
            Assert.True(shader.DeclaresUniform("mvp"));
            Assert.True(shader.DeclaresUniform("_A"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TextureUniformsAreListedOnceInDeclarationOrderFragmentStageFirst()
    {
        var shader = new Shader("test/t", "uniform sampler2D _V;\nuniform mat4 mvp;",
            "uniform sampler2D texture0;\nuniform highp vec4 _C;\nuniform sampler2D _Mask;\nuniform sampler2D _V;");
        // _V is declared in both stages yet listed once, at its fragment position; reading the
        // vertex stage first would put it in front. The mat4 and vec4 uniforms are left out as
        // they are not samplers.
        Assert.Equal(["texture0", "_Mask", "_V"], shader.TextureUniforms);
        // The precision qualifier between "uniform" and the type must not hide the name.
        Assert.True(shader.DeclaresUniform("_C"));
    }

    [Fact]
    public void MaterialKeepsPropertiesOfEveryKindByName()
    {
        Shader shader = Shader.Find("UI/SpriteGlow")!;
        var texture = new Texture2D(1, 1);
        var material = new Material(shader) { Name = "glow" };
        material.SetColor("_GlowColor", new Color(1, 0.5f, 0.25f, 1));
        material.SetFloat("_GlowStrength", 0.8f);
        material.SetVector("_Speed", new Vector4(2, 0, 0, 0));
        material.SetTexture("_LightTex", texture);

        Assert.Equal("glow", material.Name);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), material.GetColor("_GlowColor"));
        Assert.Equal(0.8f, material.GetFloat("_GlowStrength"));
        Assert.Equal(new Vector4(2, 0, 0, 0), material.GetVector("_Speed"));
        Assert.Same(texture, material.GetTexture("_LightTex"));
        Assert.Equal(0f, material.GetFloat("_Unset"));
        // _SampleArea was not set above, so the answer has to come from the shader, whereas _Unset
        // is known to neither. Reading an unset float gives 0 and does not throw.
        Assert.True(material.HasProperty("_SampleArea"));
        Assert.False(material.HasProperty("_Unset"));

        // The copy shares the shader but holds its own values: the later change to 2 on the source
        // must not reach it.
        var copy = new Material(material);
        material.SetFloat("_GlowStrength", 2f);
        Assert.Equal("glow", copy.Name);
        Assert.Same(shader, copy.Shader);
        Assert.Equal(0.8f, copy.GetFloat("_GlowStrength"));
    }

    [Fact]
    public void MaterialChangesBumpItsVersion()
    {
        var material = new Material(Shader.Find("UI/Default")!);
        // Only the difference is checked, so the number a new material starts with does not
        // matter.
        int version = material.Version;
        material.SetFloat("_DstBlend", 10);
        Assert.Equal(version + 1, material.Version);
    }
}
