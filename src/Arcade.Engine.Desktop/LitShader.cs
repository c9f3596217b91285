/*
 * Compiles the GLSL program that lights meshes and feeds its uniforms. The constructor builds the
 * program, puts it into a material and looks up the uniform locations, so it needs an open window.
 * SetLights then runs once per frame and SetSurface before each draw; uniforms keep their values
 * between draws, so the lights need no resending. Light data travels in three parallel vec4 arrays
 * whose w components carry the kind, the range and the spot cosine.
 */
using System.Numerics;
using Arcade.Engine.Rendering;
using Raylib_cs;

namespace Arcade.Engine.Desktop;

/// <summary>The shader meshes are drawn with: a base colour (material × vertex colour × texture) lit by up to
/// <see cref="MaxLights"/> directional, point and spot lights plus ambient light, with emission added after lighting.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The fragment shader declares its light arrays with a literal 8, so both must change
    /// together.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// The library finds the vertex attributes and matrices by these names and fills them while
    /// drawing, so renaming one disconnects it. Normals are transformed with w = 0, which leaves
    /// translation out.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // lightPos.w is the kind (0 directional, 1 point, 2 spot), lightDir.w the range, lightColor.w the cosine of half
    // the spot angle.
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int unlit;
        uniform int lightCount;
        uniform vec4 lightPos[8];
        uniform vec4 lightDir[8];
        uniform vec4 lightColor[8];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit == 1) { finalColor = vec4(base.rgb + emission, base.a); return; }
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                int kind = int(lightPos[i].w + 0.5);
                vec3 l;
                float atten = 1.0;
                if (kind == 0) l = -lightDir[i].xyz;
                else
                {
                    vec3 d = lightPos[i].xyz - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 1e-4);
                    float fade = clamp(1.0 - dist / max(lightDir[i].w, 1e-4), 0.0, 1.0);
                    atten = fade * fade;
                    if (kind == 2)
                    {
                        float c = dot(-l, lightDir[i].xyz);
                        float outer = lightColor[i].w;
                        atten *= smoothstep(outer, mix(outer, 1.0, 0.25), c);
                    }
                }
                light += lightColor[i].rgb * max(dot(n, l), 0.0) * atten;
            }
            finalColor = vec4(base.rgb * light + emission, base.a);
        }
        """;

    private readonly int _ambient, _emission, _unlit, _count, _pos, _dir, _color;
    /// <summary>
    /// Reused every frame to avoid allocation. Slots past the current count may hold older lights,
    /// which the shader skips because its loop stops at lightCount.
    /// </summary>
    private readonly Vector4[] _positions = new Vector4[MaxLights];
    private readonly Vector4[] _directions = new Vector4[MaxLights];
    private readonly Vector4[] _colors = new Vector4[MaxLights];

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Material = Raylib.LoadMaterialDefault();
        // Replaces the default material's shader, so mesh drawing with this material runs the
        // program above.
        Material.Shader = Shader;
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _count = Raylib.GetShaderLocation(Shader, "lightCount");
        _pos = Raylib.GetShaderLocation(Shader, "lightPos");
        _dir = Raylib.GetShaderLocation(Shader, "lightDir");
        _color = Raylib.GetShaderLocation(Shader, "lightColor");
    }

    public Shader Shader { get; }

    /// <summary>The material handed to the library's mesh drawing; its diffuse colour and texture are set per draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>Loads the scene's lights for this frame.</summary>
    public void SetLights(RenderList<Light> lights)
    {
        int n = 0;
        Vector3 ambient = Vector3.Zero;
        bool anyAmbient = false;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var c = light.EffectiveColor;
            var rgb = new Vector3(c.r, c.g, c.b);
            if (light.type == LightType.Ambient)
            {
                ambient += rgb;
                anyAmbient = true;
                continue;
            }
            // Skips rather than breaks, because ambient lights later in the list take no slot and
            // must still be added.
            if (n == MaxLights) continue;
            var t = light.Transform;
            // Ambient lights are already handled, so whatever is neither directional nor point is
            // treated as a spot.
            int kind = light.type == LightType.Directional ? 0 : light.type == LightType.Point ? 1 : 2;
            _positions[n] = new Vector4(t.Position, kind);
            // The range matters only to point and spot lights, which fade by the square of the
            // remaining fraction: range 10 at distance 5 gives (1 - 0.5)² = 0.25.
            _directions[n] = new Vector4(Vector3.Normalize(t.Forward), light.range);
            // Half the cone angle, from degrees to radians: a 60° spot stores cos 30° ≈ 0.866. The
            // shader fades from there up to about 0.90, so full strength starts roughly 26° from
            // the axis.
            _colors[n] = new Vector4(rgb, MathF.Cos(light.spotAngle * 0.5f * MathF.PI / 180f));
            // Stands in for bounced light: while no ambient light has been met, a white
            // directional light with bounceIntensity 1 adds 0.2 to each channel.
            if (!anyAmbient && kind == 0) ambient += rgb * 0.2f * light.bounceIntensity;
            n++;
        }
        // A scene with no light at all still shows its shapes.
        if (!anyAmbient && n == 0) ambient = new Vector3(1f);
        else if (!anyAmbient) ambient = Vector3.Max(ambient, new Vector3(0.12f, 0.12f, 0.15f));
        // Without an ambient light the floor applies per channel, so (0.2, 0.05, 0) is sent as
        // (0.2, 0.12, 0.15).
        SetVec3(_ambient, ambient);
        int count = n;
        Raylib.SetShaderValue(Shader, _count, &count, ShaderUniformDataType.Int);
        fixed (Vector4* p = _positions) Raylib.SetShaderValueV(Shader, _pos, p, ShaderUniformDataType.Vec4, MaxLights);
        fixed (Vector4* p = _directions) Raylib.SetShaderValueV(Shader, _dir, p, ShaderUniformDataType.Vec4, MaxLights);
        fixed (Vector4* p = _colors) Raylib.SetShaderValueV(Shader, _color, p, ShaderUniformDataType.Vec4, MaxLights);
    }

    /// <summary>Sets the per-draw surface values.</summary>
    public void SetSurface(Rendering.Color color, Rendering.Color emission, bool unlit, Texture2D texture)
    {
        // Mesh drawing passes this map on as colDiffuse and texture0. The colour is cut to bytes
        // and so to 0..1, while emission goes as floats and may exceed 1.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToByteColor(color);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        SetVec3(_emission, new Vector3(emission.r, emission.g, emission.b));
        int flag = unlit ? 1 : 0;
        Raylib.SetShaderValue(Shader, _unlit, &flag, ShaderUniformDataType.Int);
    }

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Adding 0.5 rounds to the nearest byte and the clamp catches overflow: 0.5 becomes 128, 1.2
    /// becomes 255 and -0.1 becomes 0.
    /// </summary>
    internal static Raylib_cs.Color ToByteColor(Rendering.Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        // The default material's maps are freed with it; its texture is the library's own and stays.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        // Material holds a copy of this handle, so nothing may be drawn with it afterwards.
        Raylib.UnloadShader(Shader);
    }
}
