using System.Numerics;
using Raylib_cs;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Sun and ambient light with a soft wrap, a small highlight and exponential fog, lit per vertex.
/// Built twice, with and without fog, so stages without fog never pay for it; <see cref="Shader"/> is
/// the one chosen by the last <see cref="SetFrame"/>.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Light, highlight and fog are worked out per vertex and carried across each triangle: a software
    // rasteriser then shades a pixel with one blend. The kitchen's shapes are smooth enough (and its
    // highlight faint enough) that this reads the same as lighting each pixel, for a millisecond less.
    // The sun's direction and its wrapped diffuse and highlight colours come in ready-made from SetFrame.
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 sunDiffuse;
        uniform vec3 sunSpecular;
        uniform vec3 ambient;
        uniform int unlit;
        uniform float fogDensity;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec3 base = colDiffuse.rgb * vertexColor.rgb;
            vec3 toEye = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            float e2 = dot(toEye, toEye);
            float invEye = inversesqrt(e2);
            vec3 c = base;
            if (unlit == 0)
            {
                vec3 n = normalize(mat3(matNormal) * vertexNormal);
                float ndl = dot(n, toLight);
                vec3 h = normalize(toLight + toEye * invEye);
                float s = max(dot(n, h), 0.0);
                s *= s; s *= s; s *= s; s *= s; s *= s;
                c = base * (ambient + sunDiffuse * max(ndl + 0.35, 0.0));
                if (ndl > 0.0) c += sunSpecular * s;
            }
            fragColor = vec4(c, colDiffuse.a * vertexColor.a);
            fragFog = clamp(exp(-fogDensity * (e2 * invEye)), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        in vec4 fragColor;
        in float fragFog;
        #ifdef FOG
        uniform vec3 fogColor;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 c = fragColor.rgb;
            #ifdef FOG
            c = mix(fogColor, c, fragFog);
            #endif
            finalColor = vec4(c, fragColor.a);
        }
        """;

    /// <summary>The soft wrap (the shader's 0.35) lets light reach a little past the terminator; the sun sits a touch under
    /// full strength so pale props keep their shading instead of burning out to white.</summary>
    const float Wrap = 0.35f, SunStrength = 0.85f, Highlight = 0.08f;

    sealed class Program
    {
        public readonly Shader Shader;
        public readonly int ToLight, SunDiffuse, SunSpecular, Ambient, ViewPos, Unlit, FogDensity, FogColor;
        public int UnlitNow = -1;

        public Program(bool fog)
        {
            Shader = Raylib.LoadShaderFromMemory(Vertex, "#version 330\n" + (fog ? "#define FOG\n" : "") + Fragment);
            ToLight = Raylib.GetShaderLocation(Shader, "toLight");
            SunDiffuse = Raylib.GetShaderLocation(Shader, "sunDiffuse");
            SunSpecular = Raylib.GetShaderLocation(Shader, "sunSpecular");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            FogDensity = fog ? Raylib.GetShaderLocation(Shader, "fogDensity") : -1;
            FogColor = fog ? Raylib.GetShaderLocation(Shader, "fogColor") : -1;
        }

        public bool IsValid => Shader.Id > 0 && ToLight >= 0;
    }

    readonly Program plain = new(false), fogged = new(true);
    Program current;

    public LitShader() => current = plain;

    /// <summary>The program meshes draw with until the next <see cref="SetFrame"/>.</summary>
    public Shader Shader => current.Shader;

    public bool IsValid => plain.IsValid && fogged.IsValid && fogged.FogDensity >= 0;

    public void SetFrame(Vector3 lightDirection, Vector3 light, Vector3 ambientLight, Vector3 eye, bool fog, float density, Vector3 fogRgb)
    {
        var p = current = fog ? fogged : plain;
        var towards = -lightDirection;
        towards = towards.LengthSquared() > 1e-12f ? Vector3.Normalize(towards) : Vector3.UnitY;
        Raylib.SetShaderValue(p.Shader, p.ToLight, towards, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.SunDiffuse, light * (SunStrength / (1 + Wrap)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.SunSpecular, light * Highlight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Ambient, ambientLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.ViewPos, eye, ShaderUniformDataType.Vec3);
        if (fog)
        {
            Raylib.SetShaderValue(p.Shader, p.FogDensity, density, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.Shader, p.FogColor, fogRgb, ShaderUniformDataType.Vec3);
        }
        p.UnlitNow = -1;
        SetUnlit(false);
    }

    public void SetUnlit(bool value)
    {
        int v = value ? 1 : 0;
        var p = current;
        if (v == p.UnlitNow) return;
        p.UnlitNow = v;
        Raylib.SetShaderValue(p.Shader, p.Unlit, v, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(plain.Shader);
        Raylib.UnloadShader(fogged.Shader);
    }
}
