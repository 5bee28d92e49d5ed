using System.Numerics;
using PalluxEngine.Rendering;
using PalluxEngine.Timing;
using Raylib_cs;
using EngineColor = PalluxEngine.Color;
using Material = PalluxEngine.Rendering.Material;
using EngineRenderTexture = PalluxEngine.Rendering.RenderTexture;
using EngineShader = PalluxEngine.Rendering.Shader;
using EngineTexture = PalluxEngine.Rendering.Texture;
using EngineTexture2D = PalluxEngine.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture2D = Raylib_cs.Texture2D;

namespace PalluxEngine.Raylib;

/// <summary>
/// Draws through raylib's rlgl batch into the window or GPU render textures. Needs the window's GL
/// context: create it after the window is open. Engine coordinates are y-up; rlgl's are y-down, so
/// every y is flipped by the target height. Render textures then hold the bottom row first in memory,
/// which is the engine's own pixel order, so they read back and sample without further flips.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly Action<EngineTexture> _onTextureReleased;
    private byte[] _scratch = [];
    private EngineRenderTexture? _target;
    private bool _inTarget;
    private int _targetHeight;
    private bool? _additive;
    private Rect? _clip;
    private bool _contextClosed;

    public RaylibRenderBackend()
    {
        _onTextureReleased = OnTextureReleased;
    }

    public int ScreenWidth => Raylib_cs.Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib_cs.Raylib.GetScreenHeight();

    public void BeginTarget(EngineRenderTexture? target)
    {
        if (_inTarget) throw new InvalidOperationException("a render target is already being drawn");
        if (target is { IsDestroyed: true }) throw new ObjectDisposedException(target.Name, "the render texture was destroyed");
        _inTarget = true;
        _target = target;
        _additive = null;
        if (target is null)
        {
            _targetHeight = ScreenHeight;
        }
        else
        {
            GpuRenderTarget gpu = EnsureTarget(target);
            Raylib_cs.Raylib.BeginTextureMode(gpu.Target);
            _targetHeight = target.Height;
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableScissorTest();
        _clip = null;
        SetBlend(additive: false);
    }

    public void EndTarget()
    {
        if (!_inTarget) return;
        Rlgl.DrawRenderBatchActive();
        SetClip(null);
        if (_target is not null)
        {
            Raylib_cs.Raylib.EndTextureMode();
            _target.MarkDrawn();
        }
        _target = null;
        _inTarget = false;
    }

    public void Clear(EngineColor color)
    {
        // A clear covers the whole target, and GL clears only inside an active scissor box.
        SetClip(null);
        var (r, g, b, a) = color.ToBytes();
        Raylib_cs.Raylib.ClearBackground(new RlColor(r, g, b, a));
    }

    public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, EngineTexture? texture, Material? material, Rect? clip)
    {
        if (!_inTarget) throw new InvalidOperationException("no render target has been begun");
        if (vertices.Length < 3) return;
        if (texture is not null && ReferenceEquals(texture, _target))
            throw new InvalidOperationException("a render texture cannot be sampled while it is drawn into");

        uint textureId = texture is null || texture.IsDestroyed ? Rlgl.GetTextureIdDefault() : EnsureTextureId(texture);
        GpuShader? shader = material is null ? null : EnsureShader(material.Shader);
        bool additive = material is { IsAdditive: true };
        SetBlend(additive);
        SetClip(clip);
        if (shader is { Valid: true })
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.BeginShaderMode(shader.Program);
            SetUniforms(shader, material!);
        }

        Emit(vertices, textureId);

        if (shader is { Valid: true })
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndShaderMode();
        }
    }

    public void ReadPixels(EngineRenderTexture? source, int x, int y, int width, int height, EngineTexture2D destination, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(destination);
        Rlgl.DrawRenderBatchActive();
        Image image;
        bool topRowFirst;
        if (source is null)
        {
            image = Raylib_cs.Raylib.LoadImageFromScreen();
            topRowFirst = true;
        }
        else
        {
            image = Raylib_cs.Raylib.LoadImageFromTexture(EnsureTarget(source).Target.Texture);
            topRowFirst = false;
        }
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            BackendPixels.CopyBlock(src, image.Width, image.Height, topRowFirst, x, y, width, height, destination, destX, destY);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Compiles <paramref name="shader"/> for the GPU now (once); false when it does not compile.</summary>
    public bool TryCompile(EngineShader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        return EnsureShader(shader).Valid;
    }

    /// <summary>The window as an image, top row first, for screenshots. Call before the frame is presented.</summary>
    public static void SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib_cs.Raylib.ExportImage(image, path)) throw new IOException("could not write the screenshot " + path);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private void Emit(ReadOnlySpan<RenderVertex> vertices, uint textureId)
    {
        float h = _targetHeight;
        // Triangles go out as quads with the last corner repeated: rlgl's batch only keeps mode and texture
        // apart reliably for quads (a draw opened by a texture change starts in quad mode), and a quad
        // (a, b, c, c) draws the triangles (a, b, c) and the empty (a, c, c).
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Put(in vertices[i], h);
            Put(in vertices[i + 1], h);
            Put(in vertices[i + 2], h);
            Put(in vertices[i + 2], h);
        }
        Rlgl.End();
    }

    private static void Put(in RenderVertex v, float targetHeight)
    {
        Rlgl.Color4f(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        Rlgl.Vertex2f(v.Position.X, targetHeight - v.Position.Y);
    }

    // Draws under one clip share a batch; the batch is flushed only when the clip changes.
    private void SetClip(Rect? clip)
    {
        if (Nullable.Equals(clip, _clip)) return;
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        if (clip is not Rect c)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // GL scissor boxes count from the bottom of the target, the engine's own orientation.
        BackendPixels.CentresInside(c, out int x0, out int y0, out int x1, out int y1);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void SetBlend(bool additive)
    {
        if (_additive == additive) return;
        _additive = additive;
        Rlgl.DrawRenderBatchActive();
        // Colour by source alpha; alpha accumulates ("over"), so a render texture cleared to transparent
        // ends with the coverage of what was drawn rather than its square.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, additive ? GlOne : GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private uint EnsureTextureId(EngineTexture texture) => texture switch
    {
        EngineTexture2D t2 => EnsureTexture(t2).Id,
        EngineRenderTexture rt => EnsureTarget(rt).Target.Texture.Id,
        _ => Rlgl.GetTextureIdDefault(),
    };

    private GpuTexture EnsureTexture(EngineTexture2D texture)
    {
        if (texture.BackendHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            texture.BackendHandle = gpu;
            texture.Released += _onTextureReleased;
        }
        if (gpu.Version != texture.Version || gpu.Id == 0)
        {
            ReadOnlySpan<byte> pixels = texture.RawPixels;
            if (texture.Format == TextureFormat.Alpha8)
            {
                // Alpha-only textures (glyph atlases) sample as white with coverage in alpha.
                if (_scratch.Length < pixels.Length) _scratch = new byte[pixels.Length];
                for (int i = 0; i < pixels.Length; i += 4)
                {
                    _scratch[i] = 255;
                    _scratch[i + 1] = 255;
                    _scratch[i + 2] = 255;
                    _scratch[i + 3] = pixels[i + 3];
                }
                pixels = _scratch.AsSpan(0, pixels.Length);
            }
            Rlgl.DrawRenderBatchActive();
            fixed (byte* p = pixels)
            {
                if (gpu.Id == 0) gpu.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                else Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            gpu.Version = texture.Version;
        }
        SyncSampling(Handle(gpu.Id, texture.Width, texture.Height), texture, ref gpu.Wrap, ref gpu.Filter);
        return gpu;
    }

    private GpuRenderTarget EnsureTarget(EngineRenderTexture texture)
    {
        if (texture.BackendHandle is not GpuRenderTarget gpu)
        {
            gpu = new GpuRenderTarget { Target = Raylib_cs.Raylib.LoadRenderTexture(texture.Width, texture.Height) };
            if (gpu.Target.Id == 0) throw new InvalidOperationException("the GPU could not create a render texture");
            texture.BackendHandle = gpu;
            texture.Released += _onTextureReleased;
        }
        SyncSampling(gpu.Target.Texture, texture, ref gpu.Wrap, ref gpu.Filter);
        return gpu;
    }

    /// <summary>Sets the GL texture's wrap and filter when the engine texture's differ from the last ones set.</summary>
    private static void SyncSampling(RlTexture2D handle, EngineTexture texture, ref TextureWrapMode wrap, ref FilterMode filter)
    {
        if (wrap == texture.WrapMode && filter == texture.FilterMode) return;
        Raylib_cs.Raylib.SetTextureWrap(handle, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        Raylib_cs.Raylib.SetTextureFilter(handle, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        wrap = texture.WrapMode;
        filter = texture.FilterMode;
    }

    private static GpuShader EnsureShader(EngineShader shader)
    {
        if (shader.BackendHandle is GpuShader known) return known;
        var gpu = new GpuShader();
        Rlgl.DrawRenderBatchActive();
        gpu.Program = Raylib_cs.Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        gpu.Valid = gpu.Program.Id != 0 && gpu.Program.Id != Rlgl.GetShaderIdDefault();
        if (gpu.Valid)
        {
            int diffuse = (int)ShaderLocationIndex.MapAlbedo;
            if (gpu.Program.Locs[diffuse] < 0)
            {
                int mainTex = Raylib_cs.Raylib.GetShaderLocation(gpu.Program, Material.MainTextureProperty);
                if (mainTex >= 0)
                {
                    gpu.Program.Locs[diffuse] = mainTex;
                    gpu.MainTextureIsMainTex = true;
                }
            }
            gpu.TimeLocation = Raylib_cs.Raylib.GetShaderLocation(gpu.Program, "_Time");
            string diffuseName = gpu.MainTextureIsMainTex ? Material.MainTextureProperty : "texture0";
            foreach (string sampler in shader.TextureUniforms)
            {
                if (sampler == diffuseName) continue;
                int location = Raylib_cs.Raylib.GetShaderLocation(gpu.Program, sampler);
                if (location >= 0) gpu.Samplers.Add((sampler, location));
            }
        }
        shader.BackendHandle = gpu;
        return gpu;
    }

    private void SetUniforms(GpuShader shader, Material material)
    {
        if (shader.TimeLocation >= 0)
        {
            float time = GameTime.Time;
            Raylib_cs.Raylib.SetShaderValue(shader.Program, shader.TimeLocation, &time, ShaderUniformDataType.Float);
        }
        Dictionary<string, MaterialProperty>.Enumerator properties = material.GetPropertyEnumerator();
        while (properties.MoveNext())
        {
            (string name, MaterialProperty property) = properties.Current;
            if (property.Kind == MaterialPropertyKind.Texture) continue;
            if (!shader.Locations.TryGetValue(name, out int location))
            {
                location = Raylib_cs.Raylib.GetShaderLocation(shader.Program, name);
                shader.Locations[name] = location;
            }
            if (location < 0) continue;
            Vector4 value = property.Value;
            if (property.Kind == MaterialPropertyKind.Float)
                Raylib_cs.Raylib.SetShaderValue(shader.Program, location, &value.X, ShaderUniformDataType.Float);
            else
                Raylib_cs.Raylib.SetShaderValue(shader.Program, location, &value, ShaderUniformDataType.Vec4);
        }
        // Uploads flush the batch, and a flush forgets the texture units bound so far: upload every texture first.
        List<(string Name, int Location)> samplers = shader.Samplers;
        Span<uint> ids = stackalloc uint[samplers.Count];
        for (int i = 0; i < samplers.Count; i++)
        {
            EngineTexture? texture = material.GetTexture(samplers[i].Name);
            ids[i] = texture is { IsDestroyed: false } ? EnsureTextureId(texture) : Rlgl.GetTextureIdDefault();
        }
        for (int i = 0; i < samplers.Count; i++)
            Raylib_cs.Raylib.SetShaderValueTexture(shader.Program, samplers[i].Location, Handle(ids[i], 1, 1));
    }

    /// <summary>The window closed its GL context, which freed every texture with it; later releases must not call GL.</summary>
    internal void ContextClosed() => _contextClosed = true;

    private void OnTextureReleased(EngineTexture texture)
    {
        if (_contextClosed) return;
        switch (texture.BackendHandle)
        {
            case GpuTexture { Id: not 0 } gpu:
                Rlgl.DrawRenderBatchActive();
                Rlgl.UnloadTexture(gpu.Id);
                gpu.Id = 0;
                break;
            case GpuRenderTarget gpu:
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.UnloadRenderTexture(gpu.Target);
                break;
        }
    }

    private static RlTexture2D Handle(uint id, int width, int height) => new()
    {
        Id = id,
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
