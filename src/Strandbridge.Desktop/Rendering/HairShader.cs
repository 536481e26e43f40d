using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// Shading for hair tubes: the scene's light and fog, a soft two-step cartoon diffuse, the root darkened over
/// its first half unit, fine fibres along the lock (from the way round the ring in the colour's alpha), and two highlights that run along the strand (the tangent-based model of hair
/// shading, one white and one tinted, shifted apart along the strand) cut into crisp bands. Reads the tube's
/// tangent and its (arc length, per-strand value) texture coordinates, which <see cref="TubeBuilder"/> writes.
/// </summary>
public sealed unsafe class HairShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragN;
        out vec3 fragT;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragN = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragT = normalize(vec3(matModel * vec4(vertexTangent.xyz, 0.0)));
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPos;
        in vec3 fragN;
        in vec3 fragT;
        in vec2 fragUV;
        in vec4 fragColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 colDiffuse;
        uniform vec4 specParams;
        uniform vec2 specStrength;
        out vec4 finalColor;
        float strandSpec(vec3 t, vec3 h, float e)
        {
            // brightest where the strand runs across the half vector
            float th = dot(t, h);
            float s = sqrt(max(1.0 - th * th, 0.0));
            return smoothstep(-1.0, 0.0, th) * pow(s, e);
        }
        void main()
        {
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            vec3 n = normalize(fragN);
            vec3 t = normalize(fragT);
            vec3 l = -normalize(lightDir);
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            vec3 h = normalize(l + v);
            float ndl = dot(n, l) * 0.5 + 0.5;
            float ramp = mix(0.45, 1.0, smoothstep(0.35, 0.6, ndl));
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            float ao = mix(0.6, 1.0, smoothstep(0.0, 0.5, fragUV.x));
            // fibres along the lock: the colour's alpha runs round the ring, wavering a little along the strand
            float fibre = sin(fragColor.a * 19.0 + fragUV.y * 6.283 + sin(fragUV.x * 2.3 + fragUV.y * 17.0) * 1.4);
            ao *= mix(0.84, 1.0, fibre * 0.5 + 0.5);
            vec3 col = base * (ambient + lightColor * ramp) * ao;
            float jitter = (fragUV.y - 0.5) * 0.2;
            float s1 = strandSpec(normalize(t + n * (specParams.x + jitter)), h, specParams.z);
            float s2 = strandSpec(normalize(t + n * (specParams.y + jitter)), h, specParams.w);
            s1 = smoothstep(0.3, 0.55, s1);
            float facing = smoothstep(0.0, 0.2, dot(n, l) + 0.3);
            col += lightColor * (specStrength.x * s1 * mix(vec3(1.0), base, 0.25) + specStrength.y * s2 * base) * facing * ao;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            col += skyAmbient * rim * 0.25;
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor, f * f * (3.0 - 2.0 * f)), 1.0);
        }
        """;

    // primary shift, secondary shift, primary and secondary exponents: a larger negative shift puts the band
    // on the bend over the crown; a smaller exponent than 60 blew strands lying on the ground out to white
    private static readonly Vector4 SpecParams = new(-0.35f, 0.3f, 60f, 16f);
    private static readonly Vector2 SpecStrength = new(0.8f, 0.35f);

    private readonly Material _material;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;

    public HairShader()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "specParams"), SpecParams, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "specStrength"), SpecStrength, ShaderUniformDataType.Vec2);
    }

    /// <summary>False when the driver refused the program; the hair is then drawn with the scene's own shading.</summary>
    public bool IsValid { get; }

    /// <summary>Takes the scene's light, ambient and fog, and the eye; once per frame before the hair is drawn.</summary>
    public void Match(LitShader scene, Camera3D camera)
    {
        var shader = _material.Shader;
        Raylib.SetShaderValue(shader, _lightDir, scene.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, scene.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _skyAmbient, scene.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _groundAmbient, scene.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogColor, scene.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogRange, scene.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _viewPos, camera.Position, ShaderUniformDataType.Vec3);
    }

    /// <summary>Draws a hair mesh already in world place, inside <c>BeginMode3D</c>.</summary>
    public void Draw(Mesh mesh) => Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);

    public void Dispose()
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        Raylib.UnloadMaterial(_material);
    }
}
