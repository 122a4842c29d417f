using System.Numerics;
using Raylib_cs;

namespace FourBanners.Desktop;

/// <summary>What every program of the lit shader is given once a frame: the light, the eye and the fog.</summary>
internal readonly record struct LitFrame(Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPos, Vector3 FogColor, Vector2 FogRange);

/// <summary>
/// One compiled program of the lit shader (see <see cref="Shaders.Lit"/>) and the uniform values it was
/// last sent: a uniform that did not change is not sent again, and the frame's values reach a program
/// only when it is first used in that frame.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly Shader shader;
    private readonly int locMvp, locLightDir, locLightColor, locAmbient, locEmissive, locViewPos, locFogColor, locFogRange, locUnlit, locTexOffset, locTexScale;
    private int frameSent = -1;
    private Vector3 lastEmissive;
    private int lastUnlit;
    private Vector2 lastOffset, lastScale;

    public LitShader(bool textured, bool vertexColors, bool perVertex = false)
    {
        Textured = textured;
        var (vs, fs) = Shaders.Lit(textured, vertexColors, perVertex);
        shader = Raylib.LoadShaderFromMemory(vs, fs);
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        locMvp = Loc("mvp");
        locLightDir = Loc("lightDir");
        locLightColor = Loc("lightColor");
        locAmbient = Loc("ambient");
        locEmissive = Loc("emissive");
        locViewPos = Loc("viewPos");
        locFogColor = Loc("fogColor");
        locFogRange = Loc("fogRange");
        locUnlit = Loc("unlit");
        locTexOffset = Loc("texOffset");
        locTexScale = Loc("texScale");
        // The surface texture always sits in slot 0.
        if (textured) Raylib.SetShaderValue(shader, Loc("texture0"), 0, ShaderUniformDataType.Int);
    }

    public bool Textured { get; }
    public uint Id => shader.Id;

    /// <summary>Makes this the bound program for the draws that follow, with this frame's light and camera.</summary>
    public void Use(int frame, in LitFrame f, in Matrix4x4 mvp)
    {
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(locMvp, mvp);
        if (frameSent == frame) return;
        frameSent = frame;
        Vec3(locLightDir, f.LightDir);
        Vec3(locLightColor, f.LightColor);
        Vec3(locAmbient, f.Ambient);
        Vec3(locViewPos, f.ViewPos);
        Vec3(locFogColor, f.FogColor);
        Vec2(locFogRange, f.FogRange);
        // Forget what the draws sent last frame: the program may have been given other values since.
        lastEmissive = new Vector3(float.NaN);
        lastUnlit = -1;
        lastOffset = lastScale = new Vector2(float.NaN);
    }

    /// <summary>The per-draw surface values, each sent only when it differs from the last draw's with this program.</summary>
    public unsafe void SetSurface(in DrawState st)
    {
        var emissive = new Vector3(st.Emissive.R, st.Emissive.G, st.Emissive.B);
        if (emissive != lastEmissive) { Vec3(locEmissive, emissive); lastEmissive = emissive; }
        var unlit = st.Unlit ? 1 : 0;
        if (unlit != lastUnlit) { Rlgl.SetUniform(locUnlit, &unlit, (int)ShaderUniformDataType.Int, 1); lastUnlit = unlit; }
        if (!Textured) return;
        if (st.TextureOffset != lastOffset) { Vec2(locTexOffset, st.TextureOffset); lastOffset = st.TextureOffset; }
        if (st.TextureScale != lastScale) { Vec2(locTexScale, st.TextureScale); lastScale = st.TextureScale; }
    }

    // Straight to the bound program: the library's SetShaderValue binds the program and then its own default one again.
    private static unsafe void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    private static unsafe void Vec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);

    public void Dispose() => Raylib.UnloadShader(shader);
}
