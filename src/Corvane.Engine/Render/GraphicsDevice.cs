using Rl = Raylib_cs;
using SN = System.Numerics;

namespace Corvane.Engine.Render;

/// <summary>
/// The one GL context of the process (raylib holds one window per process): the bound target, the
/// matrices, and the material state of the batch being filled. Every call is a no-op without a context,
/// so engine code can draw on a headless host. Main thread only.
/// </summary>
internal static class GraphicsDevice
{
    private const int GlFuncAdd = 0x8006;
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    // The saved matrices and the bound target are kept per thread, as the primitives of Graphics are: an engine
    // without a window on another thread must not push, pop or bind over the one that draws.
    [ThreadStatic] private static Stack<(SN.Matrix4x4 Projection, SN.Matrix4x4 View)>? t_matrixStack;
    [ThreadStatic] private static RenderTexture? t_activeTarget;

    private static Stack<(SN.Matrix4x4 Projection, SN.Matrix4x4 View)> MatrixStack => t_matrixStack ??= new();
    private static readonly (int Location, uint Texture)[] Samplers = new (int, uint)[4];
    private static int s_samplerCount;
    private static Rl.Shader s_boundProgram;
    private static Material? s_defaultMaterial;
    private static bool s_mirrored;
    private static (Material? Material, Shader Shader, int MaterialVersion, PropertyBlock? Block, int BlockVersion, Texture? Main, bool Mirrored, uint MainId)? s_applied;

    public static bool IsAvailable => Rl.Raylib.IsWindowReady();

    /// <summary>Counts the contexts made in this process; GPU objects of an older one are forgotten.</summary>
    public static int ContextGeneration { get; private set; }

    public static RenderTexture? ActiveTarget
    {
        get => t_activeTarget;
        private set => t_activeTarget = value;
    }

    /// <summary>Material changes sent to the GPU since the counter was last reset.</summary>
    public static int DrawCalls { get; set; }

    public static Material DefaultMaterial => s_defaultMaterial ??= new Material(BuiltinShaders.Sprite) { name = "Default-Sprite" };

    /// <summary>Called by the window host right after the window (and its context) exists.</summary>
    public static void ContextCreated()
    {
        ContextGeneration++;
        ActiveTarget = null;
        MatrixStack.Clear();
        Graphics.CurrentMaterial = null;
        s_mirrored = true; // raylib starts with a pixel projection whose y grows downwards
        s_applied = null;
    }

    /// <summary>Called by the window host just before the window closes.</summary>
    public static void ContextClosing()
    {
        BuiltinShaders.ContextLost();
        ActiveTarget = null;
        MatrixStack.Clear();
        ContextGeneration++;
    }

    /// <summary>Draws what the batch holds. The extra textures of the applied material go with it, so it must be applied again.</summary>
    public static void Flush()
    {
        if (IsAvailable)
        {
            Rl.Rlgl.DrawRenderBatchActive();
        }
        s_applied = null;
    }

    public static void Bind(RenderTexture? target)
    {
        if (ActiveTarget == target && (target is null || target.IsCreated()))
        {
            return;
        }
        var previous = ActiveTarget;
        ActiveTarget = target;
        if (!IsAvailable)
        {
            return;
        }
        Flush();
        if (previous is not null && previous != target)
        {
            Rl.Rlgl.DisableFramebuffer();
            previous.GenerateMips();
        }
        if (target is not null)
        {
            target.Create();
        }
        RestoreFramebuffer();
    }

    /// <summary>Makes the GL framebuffer and viewport those of <see cref="ActiveTarget"/> again.</summary>
    public static void RestoreFramebuffer()
    {
        if (ActiveTarget is { } t && t.IsCreated())
        {
            Rl.Rlgl.EnableFramebuffer(t.Framebuffer);
            Rl.Rlgl.Viewport(0, 0, t.width, t.height);
        }
        else
        {
            Rl.Rlgl.DisableFramebuffer();
            Rl.Rlgl.Viewport(0, 0, Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
        }
    }

    public static (int Width, int Height) TargetSize =>
        ActiveTarget is { } t ? (t.width, t.height) : IsAvailable ? (Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight()) : (0, 0);

    /// <summary>Clears the active target; with a viewport only that rectangle (pixels, origin at the bottom-left).</summary>
    public static void Clear(bool depth, bool color, Color background, (int X, int Y, int W, int H)? viewport = null)
    {
        if (!IsAvailable || (!depth && !color))
        {
            return;
        }
        Flush();
        if (viewport is { } v)
        {
            Rl.Rlgl.EnableScissorTest();
            Rl.Rlgl.Scissor(v.X, v.Y, v.W, v.H);
        }
        Color32 c = background;
        Rl.Rlgl.ClearColor(c.r, c.g, c.b, c.a);
        if (!color)
        {
            Rl.Rlgl.ColorMask(false, false, false, false);
        }
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.ClearScreenBuffers();
        if (!color)
        {
            Rl.Rlgl.ColorMask(true, true, true, true);
        }
        if (viewport is not null)
        {
            Rl.Rlgl.DisableScissorTest();
        }
    }

    public static void ClearTarget(RenderTexture target, bool depth, bool color, Color background)
    {
        var previous = ActiveTarget;
        Bind(target);
        Clear(depth, color, background);
        Bind(previous);
    }

    /// <summary>The pixels of the active target; the caller disposes them.</summary>
    /// <exception cref="InvalidOperationException">No GL context.</exception>
    public static unsafe TargetPixels ReadActiveTarget()
    {
        if (!IsAvailable)
        {
            throw new InvalidOperationException("reading pixels back needs a GL context (a window)");
        }
        Flush();
        var (w, h) = TargetSize;
        if (ActiveTarget is { } t && t.IsCreated())
        {
            return new TargetPixels((byte*)Rl.Rlgl.ReadTexturePixels(t.GpuId(), w, h, Rl.PixelFormat.UncompressedR8G8B8A8), w, h, topRowFirst: false);
        }
        // The screen reads back with opaque alpha: the window has no use for it.
        return new TargetPixels(Rl.Rlgl.ReadScreenPixels(w, h), w, h, topRowFirst: true);
    }

    public static Matrix4x4 Projection =>
        IsAvailable ? Matrix4x4.FromNumerics(SN.Matrix4x4.Transpose(Rl.Rlgl.GetMatrixProjection())) : Matrix4x4.identity;

    public static void SetMatrices(Matrix4x4 projection, Matrix4x4 view)
    {
        if (!IsAvailable)
        {
            return;
        }
        Flush();
        Rl.Rlgl.SetMatrixProjection(SN.Matrix4x4.Transpose(projection.ToNumerics()));
        Rl.Rlgl.SetMatrixModelView(SN.Matrix4x4.Transpose(view.ToNumerics()));
        s_mirrored = Mirrors(projection * view);
    }

    /// <summary>Whether the loaded projection and view turn the x-y plane over (y growing downwards on the target).</summary>
    public static bool Mirrored => s_mirrored;

    /// <summary>Whether the matrix turns the x-y plane over (a pixel projection with y growing downwards does).</summary>
    private static bool Mirrors(Matrix4x4 m) => m[0, 0] * m[1, 1] - m[0, 1] * m[1, 0] < 0f;

    public static void PushMatrices()
    {
        MatrixStack.Push(IsAvailable ? (Rl.Rlgl.GetMatrixProjection(), Rl.Rlgl.GetMatrixModelview()) : (SN.Matrix4x4.Identity, SN.Matrix4x4.Identity));
    }

    /// <exception cref="InvalidOperationException">Nothing was pushed.</exception>
    public static void PopMatrices()
    {
        if (!MatrixStack.TryPop(out var m))
        {
            throw new InvalidOperationException($"{nameof(Graphics.PopProjection)} without a matching {nameof(Graphics.PushProjection)}");
        }
        if (IsAvailable)
        {
            Flush();
            Rl.Rlgl.SetMatrixProjection(m.Projection);
            Rl.Rlgl.SetMatrixModelView(m.View);
            s_mirrored = Mirrors(Matrix4x4.FromNumerics(SN.Matrix4x4.Transpose(m.Projection)) * Matrix4x4.FromNumerics(SN.Matrix4x4.Transpose(m.View)));
        }
    }

    /// <summary>
    /// Sends the state of a material (with a renderer's block laid over it) for the draws that follow:
    /// program, uniforms, textures, blending and culling. Returns the GL id of the main texture, or 0
    /// without a GL context.
    /// </summary>
    public static unsafe uint Apply(Material? material, PropertyBlock? block, Texture? mainTexture)
    {
        if (!IsAvailable)
        {
            return 0;
        }
        material ??= DefaultMaterial;
        if (StillApplied(material, block, mainTexture) is { } applied)
        {
            return applied;
        }
        var shader = UsableShader(material);
        var blockSheet = block?.Sheet;
        PrepareTextures(shader, material, blockSheet, mainTexture);
        Flush();
        DrawCalls++;
        var program = shader.Program;
        s_boundProgram = program;
        Rl.Rlgl.SetShader(program.Id, program.Locs);
        Rl.Rlgl.EnableShader(program.Id);
        var (blendSrc, blendDst, cull) = SendProperties(shader, material, blockSheet);
        SetBlendAndCulling(blendSrc, blendDst, cull);
        // A change of blend mode draws the batch, which unbinds the program and lets go of the textures bound
        // for samplers: bind them after it.
        Rl.Rlgl.EnableShader(program.Id);
        for (var i = 0; i < s_samplerCount; i++)
        {
            Rl.Rlgl.SetUniformSampler(Samplers[i].Location, Samplers[i].Texture);
        }
        var mainId = GpuIdOrDefault(mainTexture ?? TextureOf(Shader.MainTexture, material, blockSheet));
        s_applied = (material, material.shader, material.Sheet.Version, block, block?.Sheet.Version ?? 0, mainTexture, s_mirrored, mainId);
        return mainId;
    }

    /// <summary>
    /// The main texture's id when the same state is still in place, so the draw joins the current batch; null
    /// otherwise. Extra textures do not survive a flush of the batch by other code, so materials with them
    /// are always sent again.
    /// </summary>
    private static uint? StillApplied(Material material, PropertyBlock? block, Texture? mainTexture) =>
        s_applied is { } a && a.Material == material && a.Shader == material.shader && a.MaterialVersion == material.Sheet.Version && a.Block == block
            && a.BlockVersion == (block?.Sheet.Version ?? 0) && a.Main == mainTexture && a.Mirrored == s_mirrored && s_samplerCount == 0
            ? a.MainId
            : null;

    /// <summary>The material's shader, or the built-in sprite shader when it does not compile (reported once per shader).</summary>
    private static Shader UsableShader(Material material)
    {
        var shader = material.shader;
        if (shader.EnsureLoaded())
        {
            return shader;
        }
        if (!shader.FailureReported)
        {
            shader.FailureReported = true;
            Engine.Current?.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, Shader.CompileFailedMessage, shader.name));
        }
        shader = BuiltinShaders.Sprite;
        shader.EnsureLoaded();
        return shader;
    }

    /// <summary>
    /// Uploading a texture or making a render texture flushes the batch, which unbinds the program and drops
    /// the samplers set so far: every texture is made ready before the program's state is sent.
    /// </summary>
    private static void PrepareTextures(Shader shader, Material material, PropertySheet? blockSheet, Texture? mainTexture)
    {
        var properties = shader.Properties;
        for (var i = 0; i < properties.Count; i++)
        {
            if (properties[i].Type == ShaderPropertyType.Texture && TextureOf(properties[i].Name, material, blockSheet) is { } t)
            {
                t.GpuId();
            }
        }
        (mainTexture ?? TextureOf(Shader.MainTexture, material, blockSheet))?.GpuId();
    }

    /// <summary>
    /// Sets the bound program's uniforms from the block, the material or the property's default, and collects
    /// the extra textures for <see cref="Samplers"/>; returns the blending and culling the properties ask for.
    /// </summary>
    private static (float BlendSrc, float BlendDst, float Cull) SendProperties(Shader shader, Material material, PropertySheet? blockSheet)
    {
        s_samplerCount = 0;
        var blendSrc = (float)BlendFactor.SrcAlpha;
        var blendDst = (float)BlendFactor.OneMinusSrcAlpha;
        var cull = 0f;
        var properties = shader.Properties;
        for (var i = 0; i < properties.Count; i++)
        {
            var p = properties[i];
            var loc = shader.Location(i);
            if (p.Type == ShaderPropertyType.Texture)
            {
                if (p.Name == Shader.MainTexture || loc < 0)
                {
                    continue;
                }
                var id = GpuIdOrDefault(TextureOf(p.Name, material, blockSheet));
                if (s_samplerCount < Samplers.Length)
                {
                    Samplers[s_samplerCount++] = (loc, id);
                }
                continue;
            }
            Vector4 v;
            if ((blockSheet is null || !blockSheet.TryGet(p.Name, out v)) && !material.Sheet.TryGet(p.Name, out v))
            {
                v = p.DefaultValue;
            }
            switch (p.Name)
            {
                case Material.BlendSrcProperty:
                    blendSrc = v.x;
                    break;
                case Material.BlendDstProperty:
                    blendDst = v.x;
                    break;
                case Material.CullModeProperty:
                    cull = v.x;
                    break;
            }
            if (loc >= 0)
            {
                SetUniform(loc, p.Type, v);
            }
        }
        return (blendSrc, blendDst, cull);
    }

    private static unsafe void SetUniform(int loc, ShaderPropertyType type, Vector4 v)
    {
        switch (type)
        {
            case ShaderPropertyType.Float:
                Rl.Rlgl.SetUniform(loc, &v.x, (int)Rl.ShaderUniformDataType.Float, 1);
                break;
            case ShaderPropertyType.Int:
                var n = (int)MathF.Round(v.x);
                Rl.Rlgl.SetUniform(loc, &n, (int)Rl.ShaderUniformDataType.Int, 1);
                break;
            case ShaderPropertyType.Vector2:
                Rl.Rlgl.SetUniform(loc, &v, (int)Rl.ShaderUniformDataType.Vec2, 1);
                break;
            case ShaderPropertyType.Vector3:
                Rl.Rlgl.SetUniform(loc, &v, (int)Rl.ShaderUniformDataType.Vec3, 1);
                break;
            default:
                Rl.Rlgl.SetUniform(loc, &v, (int)Rl.ShaderUniformDataType.Vec4, 1);
                break;
        }
    }

    private static void SetBlendAndCulling(float blendSrc, float blendDst, float cull)
    {
        Rl.Rlgl.SetBlendFactors(GlFactor(blendSrc), GlFactor(blendDst), GlFuncAdd);
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Custom);
        // Our front faces run clockwise in the coordinates the vertices are given in; GL's run counterclockwise
        // on the target, which a mirroring projection turns round.
        switch ((CullMode)(int)MathF.Round(cull))
        {
            case CullMode.Front:
                Rl.Rlgl.EnableBackfaceCulling();
                Rl.Rlgl.SetCullFace(s_mirrored ? CullFaceFront : CullFaceBack);
                break;
            case CullMode.Back:
                Rl.Rlgl.EnableBackfaceCulling();
                Rl.Rlgl.SetCullFace(s_mirrored ? CullFaceBack : CullFaceFront);
                break;
            default:
                Rl.Rlgl.DisableBackfaceCulling();
                break;
        }
    }

    /// <summary>The texture's GL id, made ready; the default texture's for none or one that has no id.</summary>
    private static uint GpuIdOrDefault(Texture? texture)
    {
        var id = texture?.GpuId() ?? 0;
        return id != 0 ? id : Rl.Rlgl.GetTextureIdDefault();
    }

    private static Texture? TextureOf(string name, Material material, PropertySheet? block)
    {
        Texture? tex = null;
        if (block is null || !block.TryGetTexture(name, out tex))
        {
            material.Sheet.TryGetTexture(name, out tex);
        }
        return tex;
    }

    /// <summary>Makes room in the batch for <paramref name="vertices"/>; a flush on the way loses the extra samplers, so they are set again.</summary>
    public static void Reserve(int vertices)
    {
        if (Rl.Rlgl.CheckRenderBatchLimit(vertices))
        {
            for (var i = 0; i < s_samplerCount; i++)
            {
                Rl.Rlgl.EnableShader(s_boundProgram.Id);
                Rl.Rlgl.SetUniformSampler(Samplers[i].Location, Samplers[i].Texture);
            }
        }
    }

    /// <summary>
    /// Whether the program of the last apply can draw a vertex array in its own space: it takes only the
    /// combined matrix, as the batch gives it, and no model, view or normal matrix of its own.
    /// </summary>
    public static unsafe bool ProgramTakesOnlyMvp =>
        s_boundProgram.Locs != null
        && s_boundProgram.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] < 0
        && s_boundProgram.Locs[(int)Rl.ShaderLocationIndex.MatrixView] < 0
        && s_boundProgram.Locs[(int)Rl.ShaderLocationIndex.MatrixNormal] < 0;

    /// <summary>
    /// Draws <paramref name="indexCount"/> indices of a vertex array at once, in the place of the batch, with the
    /// state of the last apply: the batch so far is drawn first, then the array under the current projection and
    /// view times <paramref name="localToWorld"/>, with <paramref name="mainTexture"/> and the material's extra
    /// textures bound as the batch binds them. The samplers are registered again for the batch that follows.
    /// </summary>
    public static unsafe void DrawVertexArray(uint vao, int indexCount, uint mainTexture, SN.Matrix4x4 localToWorld)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        var program = s_boundProgram;
        // Our matrices take row vectors; GL's (and raylib's) take column vectors: the model matrix turns over.
        var mvp = Rl.Rlgl.GetMatrixProjection() * Rl.Rlgl.GetMatrixModelview() * SN.Matrix4x4.Transpose(localToWorld);
        Rl.Rlgl.EnableShader(program.Id);
        Rl.Rlgl.SetUniformMatrix(program.Locs[(int)Rl.ShaderLocationIndex.MatrixMvp], mvp);
        if (program.Locs[(int)Rl.ShaderLocationIndex.ColorDiffuse] is var diffuse and >= 0)
        {
            var white = new Vector4(1f, 1f, 1f, 1f);
            Rl.Rlgl.SetUniform(diffuse, &white, (int)Rl.ShaderUniformDataType.Vec4, 1);
        }
        for (var i = 0; i < s_samplerCount; i++)
        {
            Rl.Rlgl.ActiveTextureSlot(1 + i);
            Rl.Rlgl.EnableTexture(Samplers[i].Texture);
        }
        Rl.Rlgl.ActiveTextureSlot(0);
        Rl.Rlgl.EnableTexture(mainTexture);
        Rl.Rlgl.EnableVertexArray(vao);
        Rl.Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rl.Rlgl.DisableVertexArray();
        for (var i = 0; i < s_samplerCount; i++)
        {
            Rl.Rlgl.ActiveTextureSlot(1 + i);
            Rl.Rlgl.DisableTexture();
        }
        Rl.Rlgl.ActiveTextureSlot(0);
        Rl.Rlgl.DisableTexture();
        for (var i = 0; i < s_samplerCount; i++)
        {
            Rl.Rlgl.SetUniformSampler(Samplers[i].Location, Samplers[i].Texture);
        }
    }

    /// <summary>Leaves the state raylib's own drawing expects: its default shader, alpha blending, back faces culled.</summary>
    public static unsafe void ResetState()
    {
        if (!IsAvailable)
        {
            return;
        }
        Flush();
        Rl.Rlgl.SetShader(Rl.Rlgl.GetShaderIdDefault(), Rl.Rlgl.GetShaderLocsDefault());
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.SetCullFace(CullFaceBack);
        s_samplerCount = 0;
    }

    /// <summary>The GL constant of a blend factor as materials number them; unknown numbers blend as one.</summary>
    public static int GlFactor(float factor) => (BlendFactor)(int)MathF.Round(factor) switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        BlendFactor.SrcAlphaSaturate => 0x0308,
        _ => 1,
    };
}
