using System.Numerics;
using Raylib_cs;

namespace Strandbridge.Desktop.Rendering;

/// <summary>
/// The one lighting model of the game: a warm directional light from above and a little behind the
/// camera, a cool sky/ground ambient so shadowed sides never go black, a faint rim, optional gloss, and fog
/// that fades everything into the horizon colour. Each draw multiplies texture x material colour x vertex
/// colour. Two programs share the fragment stage: one for <c>DrawMesh</c>, one for instanced draws that
/// carry a colour per instance in the free bottom row of the instance matrix.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    // Lighting is worked out per vertex: on a software rasteriser the per-pixel version cost a quarter of
    // the frame, and the shapes are smooth and small enough on screen that it looks the same.
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float gloss;
        uniform float emissive;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragSpecular;
        out float fragFog;
        void shade(vec3 worldPos, vec3 normal, vec4 color, vec2 uv, float gloss, float emissive)
        {
            vec3 n = normalize(normal);
            vec3 l = -normalize(lightDir);
            vec3 toEye = viewPos - worldPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            float ndl = dot(n, l);
            float wrap = clamp((ndl + 0.6) / 1.6, 0.0, 1.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            float edge = 1.0 - max(dot(n, v), 0.0);
            vec3 lit = ambient + lightColor * wrap + skyAmbient * (edge * edge * edge * 0.18);
            fragLight = mix(lit, vec3(1.0), emissive);
            fragSpecular = vec3(0.0);
            if (gloss > 0.0)
            {
                vec3 h = normalize(l + v);
                fragSpecular = lightColor * (pow(max(dot(n, h), 0.0), 24.0) * gloss * step(0.0, ndl) * (1.0 - emissive));
            }
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragFog = f * f * (3.0 - 2.0 * f);
            fragColor = color;
            fragTexCoord = uv;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragSpecular;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 lit = base.rgb * fragLight + fragSpecular;
            finalColor = vec4(mix(lit, fogColor, fragFog), base.a);
        }
        """;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + Lighting + """
        void main()
        {
            vec3 worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            shade(worldPos, vec3(matNormal * vec4(vertexNormal, 0.0)), vertexColor, vertexTexCoord, gloss, emissive);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + Lighting + """
        void main()
        {
            mat4 m = instanceTransform;
            // the free bottom row: colour, then the finish (gloss, plus 2 when unlit); instances are opaque
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], 1.0);
            float finish = m[3][3];
            float unlit = step(1.5, finish);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            shade(world.xyz, mat3(m) * vertexNormal, vertexColor * tint, vertexTexCoord,
                gloss + finish - 2.0 * unlit, max(emissive, unlit));
            gl_Position = mvp * world;
        }
        """;

    private readonly Program _plain;
    private readonly Program _instanced;
    private readonly Texture2D _white;
    private float _gloss;
    private float _emissive;

    public LitShader()
    {
        _plain = new Program(Raylib.LoadShaderFromMemory(VertexSource, FragmentSource), instanced: false);
        _instanced = new Program(Raylib.LoadShaderFromMemory(InstancedVertexSource, FragmentSource), instanced: true);
        _white = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        SetLight(Vector3.Normalize(new Vector3(0.15f, -1f, 0.8f)), new Color(255, 240, 214, 255), 0.65f);
        SetAmbient(new Color(156, 178, 220, 255), new Color(150, 138, 126, 255), 0.65f);
        SetFog(Palette.Horizon, 40f, 150f);
        SetMaterial(0f, 0f);
    }

    /// <summary>True when both programs compiled; false means the driver rejected GLSL 330 (see the log).</summary>
    public bool IsValid => _plain.Valid && _instanced.Valid;

    /// <summary>The 1x1 white texture raylib keeps bound when a draw has no texture.</summary>
    public Texture2D White => _white;

    public Shader PlainShader => _plain.Material.Shader;

    /// <summary>The light's travel direction in raylib space, as last set.</summary>
    public Vector3 LightDirection { get; private set; }

    /// <summary>The light's colour times its strength.</summary>
    public Vector3 LightColor { get; private set; }

    public Vector3 SkyAmbient { get; private set; }

    public Vector3 GroundAmbient { get; private set; }

    public Vector3 FogColor { get; private set; }

    /// <summary>Where the fog starts and where it is complete, in units from the eye.</summary>
    public Vector2 FogRange { get; private set; }

    /// <summary>The light's travel direction in the game's world (it is mirrored here), its colour and strength.</summary>
    public void SetLight(Vector3 worldDirection, Color color, float intensity)
    {
        Vector3 dir = Vector3.Normalize(WorldMirror.Direction(worldDirection));
        Vector3 c = ToVector(color) * intensity;
        LightDirection = dir;
        LightColor = c;
        _plain.Set(_plain.LightDir, dir);
        _instanced.Set(_instanced.LightDir, dir);
        _plain.Set(_plain.LightColor, c);
        _instanced.Set(_instanced.LightColor, c);
    }

    public void SetAmbient(Color sky, Color ground, float intensity)
    {
        Vector3 s = ToVector(sky) * intensity, g = ToVector(ground) * intensity;
        SkyAmbient = s;
        GroundAmbient = g;
        _plain.Set(_plain.SkyAmbient, s);
        _instanced.Set(_instanced.SkyAmbient, s);
        _plain.Set(_plain.GroundAmbient, g);
        _instanced.Set(_instanced.GroundAmbient, g);
    }

    /// <summary>Fog from <paramref name="near"/> to <paramref name="far"/> units from the eye, into <paramref name="color"/>.</summary>
    public void SetFog(Color color, float near, float far)
    {
        Vector3 c = ToVector(color);
        var range = new Vector2(near, far);
        FogColor = c;
        FogRange = range;
        _plain.Set(_plain.FogColor, c);
        _instanced.Set(_instanced.FogColor, c);
        Raylib.SetShaderValue(_plain.Material.Shader, _plain.FogRange, range, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_instanced.Material.Shader, _instanced.FogRange, range, ShaderUniformDataType.Vec2);
    }

    /// <summary>Once per frame, inside or before <c>BeginMode3D</c>, with the camera in raylib space.</summary>
    public void SetCamera(Camera3D camera)
    {
        _plain.Set(_plain.ViewPos, camera.Position);
        _instanced.Set(_instanced.ViewPos, camera.Position);
    }

    /// <summary>Gloss (0..1, a highlight) and emission (0 lit .. 1 flat colour) of the draws that follow.</summary>
    public void SetMaterial(float gloss, float emissive)
    {
        // only remembered here: each program takes it just before it draws, since every uniform set
        // switches the bound program and a switch costs the software driver a state rebuild
        _gloss = gloss;
        _emissive = emissive;
    }

    /// <summary>Draws one mesh with a model matrix in raylib layout (see <see cref="WorldMirror.ModelMatrix(Matrix4x4)"/>).</summary>
    public void Draw(Mesh mesh, Matrix4x4 raylibTransform, Color color) => Draw(mesh, raylibTransform, color, _white);

    public void Draw(Mesh mesh, Matrix4x4 raylibTransform, Color color, Texture2D texture)
    {
        _plain.ApplyFinish(_gloss, _emissive);
        Material m = _plain.Material;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id == 0 ? _white : texture;
        Raylib.DrawMesh(mesh, m, raylibTransform);
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of a mesh kept for instancing (<see cref="MeshLibrary.GetInstanced"/>).
    /// Each matrix is in raylib layout, packed by <see cref="PackInstance"/>.
    /// </summary>
    public void DrawInstanced(Mesh instancedMesh, Matrix4x4[] transforms, int count, Texture2D texture)
    {
        if (count <= 0) return;
        _instanced.ApplyFinish(_gloss, _emissive);
        Material m = _instanced.Material;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id == 0 ? _white : texture;
        Raylib.DrawMeshInstanced(instancedMesh, m, transforms, count);
    }

    /// <summary>
    /// Packs a colour and a finish into a raylib-layout instance matrix for <see cref="DrawInstanced"/>: the
    /// colour in M41..M43, and in M44 the gloss (0..1, added to the one set by <see cref="SetMaterial"/>) plus 2
    /// when unlit. Instances are opaque, so copies of one mesh with different finishes still share one draw.
    /// </summary>
    public static Matrix4x4 PackInstance(Matrix4x4 raylibTransform, Color color, float gloss = 0f, bool unlit = false)
    {
        raylibTransform.M41 = color.R / 255f;
        raylibTransform.M42 = color.G / 255f;
        raylibTransform.M43 = color.B / 255f;
        raylibTransform.M44 = Math.Clamp(gloss, 0f, 1f) + (unlit ? 2f : 0f);
        return raylibTransform;
    }

    /// <summary>The colour, gloss and unlit flag packed by <see cref="PackInstance"/>, and the bare transform.</summary>
    public static Matrix4x4 UnpackInstance(Matrix4x4 packed, out Color color, out float gloss, out bool unlit)
    {
        color = new Color((byte)(packed.M41 * 255f + 0.5f), (byte)(packed.M42 * 255f + 0.5f), (byte)(packed.M43 * 255f + 0.5f), (byte)255);
        unlit = packed.M44 >= 1.5f;
        gloss = unlit ? packed.M44 - 2f : packed.M44;
        packed.M41 = 0f;
        packed.M42 = 0f;
        packed.M43 = 0f;
        packed.M44 = 1f;
        return packed;
    }

    public void Dispose()
    {
        _plain.Dispose(_white);
        _instanced.Dispose(_white);
    }

    private static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private sealed class Program
    {
        public Program(Shader shader, bool instanced)
        {
            Valid = Raylib.IsShaderValid(shader);
            if (Valid && instanced)
            {
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            LightDir = Raylib.GetShaderLocation(shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            SkyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
            GroundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(shader, "fogRange");
            Gloss = Raylib.GetShaderLocation(shader, "gloss");
            Emissive = Raylib.GetShaderLocation(shader, "emissive");
        }

        public bool Valid { get; }
        public Material Material;
        public int LightDir { get; }
        public int LightColor { get; }
        public int SkyAmbient { get; }
        public int GroundAmbient { get; }
        public int ViewPos { get; }
        public int FogColor { get; }
        public int FogRange { get; }
        public int Gloss { get; }
        public int Emissive { get; }

        private float _gloss = -1f;
        private float _emissive = -1f;

        public void ApplyFinish(float gloss, float emissive)
        {
            if (gloss != _gloss)
            {
                _gloss = gloss;
                Raylib.SetShaderValue(Material.Shader, Gloss, gloss, ShaderUniformDataType.Float);
            }
            if (emissive != _emissive)
            {
                _emissive = emissive;
                Raylib.SetShaderValue(Material.Shader, Emissive, emissive, ShaderUniformDataType.Float);
            }
        }

        public void Set(int location, Vector3 value)
            => Raylib.SetShaderValue(Material.Shader, location, value, ShaderUniformDataType.Vec3);

        public void Dispose(Texture2D white)
        {
            // UnloadMaterial frees map textures that are not raylib's default: ours belong to their owners.
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            Raylib.UnloadMaterial(Material);
        }
    }
}
