using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Raylib;

/// <summary>
/// The one surface shader: a material colour (times the vertex colour) lit by ambient light plus one directional
/// light with Lambert's cosine law. Lighting is worked out in world space, before the z mirror of the view.
/// The instanced variant takes each copy's world matrix as a vertex attribute instead of the model uniforms, for
/// Raylib's instanced draw, with the copy's tint in the matrix's bottom row (see <see cref="InstancedMeshDrawer"/>);
/// drawn with a white material colour it looks the same.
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

    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // Clear of every slot a mesh's own attributes take: the instanced draw switches these off on the mesh's
        // vertex array afterwards, which would leave the plain draws of that mesh without normals or colours.
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            // The cofactor matrix is the inverse transpose times the determinant; its sign is put back and the
            // length does not matter, as the normal is normalised per fragment.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = cofactor * vertexNormal * sign(dot(m[0], cofactor[0]));
            vec4 tint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            fragColor = vertexColor * tint;
            gl_Position = mvp * vec4(m * vertexPosition + instanceTransform[3].xyz, 1.0);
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
    private readonly bool _loaded;

    public LitShader(bool instanced = false)
    {
        Shader = RL.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
        _loaded = RL.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        IsValid = _loaded;
        if (instanced && _loaded)
        {
            // Raylib's instanced draw feeds the per-copy matrices to the attribute at the model matrix's slot.
            int location = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            unsafe { Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = location; }
            IsValid = location >= 0;
        }
        _materialColor = RL.GetShaderLocation(Shader, "materialColor");
        _lightDirection = RL.GetShaderLocation(Shader, "lightDirection");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambientColor = RL.GetShaderLocation(Shader, "ambientColor");
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader (Raylib then falls back to its unlit default) or, for the instanced variant, its matrix attribute.</summary>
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
        if (_loaded) RL.UnloadShader(Shader);
    }
}
