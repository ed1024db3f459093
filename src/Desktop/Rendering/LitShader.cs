using System.Numerics;
using Raylib_cs;

namespace Verdanto.Desktop.Rendering;

/// <summary>Per-pixel sun and ambient light with a soft wrap, a small highlight and exponential fog.</summary>
public sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int unlit;
        uniform int fogOn;
        uniform float fogDensity;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            vec3 c = base;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = normalize(-lightDir);
                float ndl = dot(n, l);
                float wrap = max((ndl + 0.35) / 1.35, 0.0);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float spec = ndl > 0.0 ? pow(max(dot(n, h), 0.0), 32.0) * 0.08 : 0.0;
                // A touch under full sun so pale props keep their shading instead of burning out to white.
                c = base * (ambient + lightColor * wrap * 0.85) + lightColor * spec;
            }
            if (fogOn == 1)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp(exp(-fogDensity * d), 0.0, 1.0);
                c = mix(fogColor, c, f);
            }
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

    public Shader Shader { get; }
    readonly int lightDir, lightColor, ambient, viewPos, unlit, fogOn, fogDensity, fogColor;
    int unlitNow = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        fogOn = Raylib.GetShaderLocation(Shader, "fogOn");
        fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
    }

    public bool IsValid => Shader.Id > 0 && lightDir >= 0;

    public void SetFrame(Vector3 lightDirection, Vector3 light, Vector3 ambientLight, Vector3 eye, bool fog, float density, Vector3 fogRgb)
    {
        Raylib.SetShaderValue(Shader, lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, ambientLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogOn, fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, fogDensity, density, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, fogColor, fogRgb, ShaderUniformDataType.Vec3);
        unlitNow = -1;
        SetUnlit(false);
    }

    public void SetUnlit(bool value)
    {
        int v = value ? 1 : 0;
        if (v == unlitNow) return;
        unlitNow = v;
        Raylib.SetShaderValue(Shader, unlit, v, ShaderUniformDataType.Int);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
