/*
 * Checks what the flow-light components write into their materials, without drawing anything. The
 * constructor installs a shader loader that only records requests, so each test decides when a
 * request is answered and with what. Most tests build an image with NewImage, add an effect, set
 * its fields and call Start, which steps one frame, answers the recorded request and returns the
 * material now on the image. Fields are set before Start because the asserts read the material
 * straight after the answer, with no further frame.
 */
using System.Numerics;
using Halden.UI.RichText;
using PalluxEngine;
using PalluxEngine.Rendering;
using PalluxEngine.Scene;
using PalluxEngine.Timing;
using PalluxEngine.UI;

namespace Halden.UI.Tests;

using Halden.UI.FlowLight;

/// <summary>The flow-light components' materials: what their fields become once the shader arrives.</summary>
public sealed class FlowLightTests : IDisposable
{
    /// <summary>
    /// Requests in order of arrival, with the callbacks still to be run. Tests use its length to
    /// show that an effect asks just once.
    /// </summary>
    private readonly List<(string Path, Action<Shader?> Answer)> _requests = [];

    public FlowLightTests()
    {
        Engine.Reset();
        // The handler receives the callback first and the path second, and the tuple stores them
        // the other way round. It never runs the callback itself.
        RuntimeLoaderManager.Instance.setLoadShaderEvent((callBack, path) => _requests.Add((path, callBack)));
    }

    public void Dispose()
    {
        RuntimeLoaderManager.Instance.setLoadShaderEvent(null);
        Engine.Reset();
    }

    private static Image NewImage(Sprite? sprite = null)
    {
        var canvas = new SceneObject("Canvas") { LayerName = "UI" };
        canvas.Add<Canvas>();
        Image image = UIControls.CreateImage(parent: canvas);
        image.Sprite = sprite;
        return image;
    }

    /// <summary>Runs the start step and answers the shader request with the shipped shader.</summary>
    private Material Start(FlowEffect effect)
    {
        // Assert.Single allows one request in the whole test so far, so Start suits a test with
        // one effect; a second one asking for a shader would fail here.
        PlayerLoop.Step(0.02f);
        (string path, Action<Shader?> answer) = Assert.Single(_requests);
        // The recorded path goes back into Shader.Find, so the material gets whichever shader the
        // component asked for.
        answer(Shader.Find(path));
        return effect.Owner.Get<Image>()!.Material ?? throw new Xunit.Sdk.XunitException("no material on the image");
    }

    /// <summary>
    /// Lists property names as the dictionary enumerates them, which is the order of adding as long
    /// as nothing is removed. Comparing the whole list pins the order in which a component sets its
    /// properties and also catches a missing or additional one.
    /// </summary>
    private static string[] PropertyOrder(Material material)
    {
        var names = new List<string>();
        Dictionary<string, MaterialProperty>.Enumerator properties = material.GetPropertyEnumerator();
        while (properties.MoveNext()) names.Add(properties.Current.Key);
        return [.. names];
    }

    [Fact]
    public void BorderLightWithDefaultFields()
    {
        var texture = new Texture2D(4, 4);
        BorderFlowLight light = NewImage(Sprite.FromTexture(texture)).Owner.Add<BorderFlowLight>();
        Material m = Start(light);

        Assert.Equal("Unlit/BorderFlowLightSimple", _requests[0].Path);
        Assert.Equal("Unlit/BorderFlowLightSimple", m.Shader.Name);
        Assert.True(m.DontSave);
        Assert.Same(texture, m.GetTexture("_MainTex"));
        Assert.Equal(0.5f, m.GetFloat("_Speed"));
        Assert.Equal(1f, m.GetFloat("_IsOnlyFlowLight"));
        Assert.Equal(1f, m.GetFloat("_IsAddLitColor"));
        Assert.Equal(Color.White, m.GetColor("_LightColor"));
        Assert.Equal(0f, m.GetFloat("_UseVertexColor"));
        Assert.Equal(0f, m.GetFloat("_IsMaskMain"));
        Assert.Equal(10f, m.GetFloat("_DstBlend"));
        Assert.Equal(
            ["_MainTex", "_LightTex", "_Mask", "_LightColor", "_Speed", "_AlphaAdj", "_UseVertexColor", "_IsAddLitColor",
             "_IsOnlyFlowLight", "_IsAlphaLightTex", "_IsMaskMain", "_DstBlend"],
            PropertyOrder(m));
    }

    /// <summary>
    /// The expected values follow 3 / speed on each axis: 3 / 1.5 = 2, 3 / -3 = -1 and 3 / 0.75 =
    /// 4. The sign, and with it the direction, is kept, and a speed of 0 stays 0 instead of
    /// becoming infinite.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 2f, 0f)]
    [InlineData(-3f, 6f, -1f, 0.5f)]
    [InlineData(0f, 0.75f, 0f, 4f)]
    public void SweepLightSpeedBecomesSecondsPerSweep(float x, float y, float expectedX, float expectedY)
    {
        UIFlowLight light = NewImage().Owner.Add<UIFlowLight>();
        light.Speed = new Vector2(x, y);
        Material m = Start(light);
        Vector4 speed = m.GetVector("_Speed");
        Assert.Equal(expectedX, speed.X, 5);
        Assert.Equal(expectedY, speed.Y, 5);
        Assert.Equal(0f, speed.Z);
        Assert.Equal(0f, speed.W);
    }

    [Fact]
    public void SweepLightRoundsTheSpriteRectangleToTwoDecimals()
    {
        // 1000 × 4 texels: the sprite covers u 0.123..0.377 and v 0.5..0.75.
        var atlas = new Texture2D(1000, 4);
        var sprite = new Sprite(atlas, new Rect(123, 2, 254, 1), new Vector2(0.5f));
        Material m = Start(NewImage(sprite).Owner.Add<UIFlowLight>());
        // The vector holds edges, not a size: left, bottom, right, top. The right edge is (123 +
        // 254) / 1000 = 0.377, which rounds up to 0.38, while the left edge 0.123 rounds down to
        // 0.12.
        Assert.Equal(new Vector4(0.12f, 0.5f, 0.38f, 0.75f), m.GetVector("_UvRect"));
        Assert.Same(atlas, m.GetTexture("_MainTex"));
    }

    [Fact]
    public void SweepLightWithoutASpriteUsesTheWholeRectangle()
    {
        UIFlowLight light = NewImage().Owner.Add<UIFlowLight>();
        light.FlowIntervalTime = 1.25f;
        light.IsBackAndForth = true;
        Material m = Start(light);
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), m.GetVector("_UvRect"));
        Assert.Equal(1.25f, m.GetFloat("_Interval"));
        Assert.Equal(1f, m.GetFloat("_IsBackAndForth"));
        // _MainTex is in the list although the image has no sprite, so the property is set in that
        // case as well.
        Assert.Equal(
            ["_DstBlend", "_UvRect", "_MainTex", "_LightTex", "_Mask", "_IsBackAndForth", "_IsAddLitColor", "_IsOnlyFlowLight",
             "_IsAlphaLightTex", "_IsMaskMain", "_Interval", "_AlphaAdj", "_LightColor", "_UseVertexColor", "_Speed"],
            PropertyOrder(m));
    }

    [Fact]
    public void FlowTexturePacksScalesAndSpeedsIntoVectors()
    {
        var effect = new Texture2D(2, 2);
        var noise = new Texture2D(2, 2);
        var distort = new Texture2D(2, 2);
        var atlas = new Texture2D(100, 100);
        // The sprite's edges in the 100 × 100 atlas are u 25 / 100 = 0.25 to (25 + 50) / 100 =
        // 0.75 and v 0 to 1, as _UvRect has to show below.
        UIFlowTex flow = NewImage(new Sprite(atlas, new Rect(25, 0, 50, 100), new Vector2(0.5f))).Owner.Add<UIFlowTex>();
        flow.EffectTex = effect;
        flow.NoiseTex = noise;
        flow.DistortTex = distort;
        // The vector fields get different numbers throughout, so that a swapped axis or a mix-up
        // between two fields shows in the asserts.
        flow.EffectScale = new Vector2(2f, 3f);
        flow.Speed = new Vector2(0.25f, -0.5f);
        flow.NoiseScale = new Vector2(4f, 5f);
        flow.NoiseSpeed = new Vector2(0.1f, 0.2f);
        flow.DistortScale = new Vector2(6f, 7f);
        flow.DistortSpeed = new Vector2(-0.3f, 0.4f);
        flow.DistortStrength = 0.6f;
        flow.IsAlphaTex = true;
        Material m = Start(flow);

        Assert.Equal(new Vector4(2f, 3f, 0f, 0f), m.GetVector("_EffectScale"));
        Assert.Equal(new Vector4(0.25f, -0.5f, 0f, 0f), m.GetVector("_Speed"));
        // Noise and distortion share one layout: scale in X and Y, speed in Z and W. Effect scale
        // and speed get a vector each, padded with zeros.
        Assert.Equal(new Vector4(4f, 5f, 0.1f, 0.2f), m.GetVector("_NoiseParams"));
        Assert.Equal(new Vector4(6f, 7f, -0.3f, 0.4f), m.GetVector("_DistortParams"));
        Assert.Equal(new Vector4(0.25f, 0f, 0.75f, 1f), m.GetVector("_UvRect"));
        // EffectColor, Brightness, NoiseAdjust and IsOnlyEffTex were not assigned above, so these
        // asserts pin their defaults.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), m.GetColor("_EffectColor"));
        Assert.Equal(1f, m.GetFloat("_Brightness"));
        Assert.Equal(1f, m.GetFloat("_NoiseAdjust"));
        Assert.Equal(0.6f, m.GetFloat("_DistortStrength"));
        Assert.Equal(1f, m.GetFloat("_IsOnlyEffTex"));
        Assert.Equal(1f, m.GetFloat("_IsAlphaTex"));
        Assert.Same(atlas, m.GetTexture("_MainTex"));
        Assert.Same(effect, m.GetTexture("_EffectTex"));
        Assert.Same(noise, m.GetTexture("_Noise"));
        Assert.Same(distort, m.GetTexture("_DistortTex"));
        Assert.Equal(
            ["_DstBlend", "_UvRect", "_MainTex", "_EffectTex", "_EffectScale", "_Mask", "_Noise", "_DistortTex", "_IsOnlyEffTex",
             "_IsAlphaTex", "_IsMaskMain", "_Speed", "_EffectColor", "_UseVertexColor", "_IsAddLitColor", "_Brightness",
             "_NoiseParams", "_NoiseAdjust", "_DistortParams", "_DistortStrength"],
            PropertyOrder(m));
    }

    /// <summary>
    /// For all three components IsAdditive gives a _DstBlend of 1 and its absence 10, and
    /// Material.IsAdditive has to agree with that value.
    /// </summary>
    [Theory]
    [InlineData(typeof(BorderFlowLight), true, 1f)]
    [InlineData(typeof(BorderFlowLight), false, 10f)]
    [InlineData(typeof(UIFlowLight), true, 1f)]
    [InlineData(typeof(UIFlowLight), false, 10f)]
    [InlineData(typeof(UIFlowTex), true, 1f)]
    [InlineData(typeof(UIFlowTex), false, 10f)]
    public void AdditivePicksTheDestinationBlend(Type type, bool additive, float expected)
    {
        var effect = (FlowEffect)NewImage().Owner.Add(type);
        // Reflection reaches the field because the test holds the effect only as its base type.
        // GetField finds public fields only and returns null otherwise, so renaming IsAdditive or
        // turning it into a property breaks this line at run time, not at compile time.
        type.GetField("IsAdditive")!.SetValue(effect, additive);
        Material m = Start(effect);
        Assert.Equal(expected, m.GetFloat("_DstBlend"));
        Assert.Equal(additive, m.IsAdditive);
    }

    [Fact]
    public void WithoutAShaderTheImageKeepsItsMaterialUntilOneArrives()
    {
        Image image = NewImage();
        var own = new Material(Shader.Find("UI/Default")!);
        image.Material = own;
        UIFlowLight light = image.Owner.Add<UIFlowLight>();
        light.IsArtTest = true;
        // Three frames pass with the request unanswered and IsArtTest on, and still only one
        // request may be recorded.
        PlayerLoop.Step(0.02f, 3);
        (_, Action<Shader?> answer) = Assert.Single(_requests);
        Assert.Same(own, image.Material);

        // A null answer stands for a shader that could not be loaded: the image keeps its own
        // material, and the same callback still accepts a shader afterwards.
        answer(null);
        Assert.Same(own, image.Material);
        answer(Shader.Find(UIFlowLight.ShaderDefaultPath));
        Assert.Equal(UIFlowLight.ShaderDefaultPath, image.Material!.Shader.Name);
        Assert.Single(_requests);
    }

    [Fact]
    public void AFlowLightOnAnObjectWithoutAnImageBringsOne()
    {
        var obj = new SceneObject("Bare");
        UIFlowTex flow = obj.Add<UIFlowTex>();
        // Checked before any frame has run, so the image must come with adding the component and
        // not from its start step.
        Assert.NotNull(obj.Get<Image>());
        Material m = Start(flow);
        Assert.Same(m, obj.Get<Image>()!.Material);
    }
}
