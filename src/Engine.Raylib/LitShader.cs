using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Raylib;

/// <summary>
/// The one surface shader: a material colour (times the vertex colour) lit by ambient light plus one directional
/// light with Lambert's cosine law. Lighting is worked out in world space, before the z mirror of the view.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 materialColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            float len = length(fragNormal);
            vec3 n = len > 1e-6 ? fragNormal / len : vec3(0.0);
            float lambert = max(dot(n, -lightDirection), 0.0);
            vec4 baseColor = materialColor * fragColor;
            finalColor = vec4(baseColor.rgb * (ambientColor + lightColor * lambert), baseColor.a);
        }
        """;

    private readonly int _materialColor, _lightDirection, _lightColor, _ambientColor;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = RL.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _materialColor = RL.GetShaderLocation(Shader, "materialColor");
        _lightDirection = RL.GetShaderLocation(Shader, "lightDirection");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambientColor = RL.GetShaderLocation(Shader, "ambientColor");
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader (Raylib then falls back to its unlit default).</summary>
    public bool IsValid { get; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        RL.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetMaterialColor(Vector4 color) => RL.SetShaderValue(Shader, _materialColor, color, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        if (IsValid) RL.UnloadShader(Shader);
    }
}
