using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// The compiled variants of the <see cref="LitShader"/>: one program per combination of its
/// features (surface pattern 0–3, textured or not, shadow received or not, lit or unlit), each
/// compiled from <see cref="LitShaderSource"/> with those features as defines the first time a
/// material needs it, with its uniform locations. Software GL runs both sides of every branch for
/// every pixel, so each variant holds only the code its materials use.
/// Lives while the window's GL context does; main thread only.
/// </summary>
internal sealed class LitShaderVariants : IDisposable
{
    private const int Count = 4 * 2 * 2 * 2;

    /// <summary>One compiled variant and its uniform locations.</summary>
    public sealed class Program
    {
        public required Shader Shader;
        public int Mvp, Model, Normal, LightVp, Tex0, ShadowMap, ColDiffuse, Emission, Specular;
        public int LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogParams, ShadowParams, NormalOffset;
        public int Color2, Color3, PatternScale, Marks, Time;
        /// <summary>The pass whose shared values it holds.</summary>
        public int Pass;
        public int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    private readonly Program?[] _programs = new Program?[Count];
    private readonly bool[] _prepared = new bool[Count];

    /// <summary>How many variants have been compiled.</summary>
    public int Compiled { get; private set; }

    /// <summary>The variant of a feature combination (patterns beyond the last count as the last).</summary>
    public static int Of(MaterialPattern pattern, bool textured, bool shadowed, bool lit) =>
        Math.Clamp((int)pattern, 0, 3) | (textured ? 4 : 0) | (shadowed ? 8 : 0) | (lit ? 16 : 0);

    /// <summary>The defines that select variant <paramref name="v"/>, after the version line.</summary>
    private static string Header(int v) =>
        $"#version 330\n#define PATTERN {v & 3}\n#define TEXTURED {(v >> 2) & 1}\n#define SHADOWED {(v >> 3) & 1}\n#define LIT {(v >> 4) & 1}\n";

    /// <summary>Variant <paramref name="v"/>'s program, compiled now if it was not yet.</summary>
    public Program Get(int v)
    {
        var p = _programs[v];
        if (p is not null) return p;
        var shader = Raylib.LoadShaderFromMemory(LitShaderSource.VertexSource, Header(v) + LitShaderSource.FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) Log.Error($"lit shader variant {v} failed to compile; drawing with raylib's default shader");
        p = new Program { Shader = shader, Pass = -1 };
        p.Mvp = p.Loc("mvp"); p.Model = p.Loc("matModel"); p.Normal = p.Loc("matNormal"); p.LightVp = p.Loc("lightVP");
        p.Tex0 = p.Loc("texture0"); p.ShadowMap = p.Loc("shadowMap"); p.ColDiffuse = p.Loc("colDiffuse"); p.Emission = p.Loc("emission");
        p.Specular = p.Loc("specular"); p.LightDir = p.Loc("lightDir"); p.LightColor = p.Loc("lightColor");
        p.AmbientSky = p.Loc("ambientSky"); p.AmbientGround = p.Loc("ambientGround"); p.ViewPos = p.Loc("viewPos");
        p.FogColor = p.Loc("fogColor"); p.FogParams = p.Loc("fogParams"); p.ShadowParams = p.Loc("shadowParams");
        p.NormalOffset = p.Loc("shadowNormalOffset");
        p.Color2 = p.Loc("color2"); p.Color3 = p.Loc("color3");
        p.PatternScale = p.Loc("patternScale"); p.Marks = p.Loc("marks"); p.Time = p.Loc("time");
        _programs[v] = p;
        Compiled++;
        return p;
    }

    /// <summary>Marks variant <paramref name="v"/> as made ready for drawing; false when it was already.</summary>
    public bool MarkPrepared(int v)
    {
        if (_prepared[v]) return false;
        _prepared[v] = true;
        return true;
    }

    public void Dispose()
    {
        foreach (var p in _programs)
            if (p is not null) Raylib.UnloadShader(p.Shader);
    }
}
