using System.Numerics;
using Raylib_cs;

namespace Runtime.Desktop;

/// <summary>
/// The one shader the scene is drawn with: the material colour times its texture, with an optional detail
/// texture laid over it by the detail's alpha (the "Character" shader's "_DetailMap"), lit per pixel by ambient
/// light and up to <see cref="MaxLights"/> directional, point or spot lights; or unlit. A lightmapped surface takes
/// its lightmap's light (stored as half its value, so times 2) in place of the ambient light and of the lights baked
/// into it, and keeps the real-time ones. Lighting happens in the game's world space, so no axis is flipped here.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform vec4 lightmapScaleOffset;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec2 fragLightmapCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            // Lightmap coordinates count from the bottom; the lightmap's rows are stored from the top.
            vec2 atlas = vertexTexCoord2 * lightmapScaleOffset.xy + lightmapScaleOffset.zw;
            fragLightmapCoord = vec2(atlas.x, 1.0 - atlas.y);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec2 fragLightmapCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;    // the detail map
        uniform sampler2D texture2;    // the lightmap
        uniform int lightmapped;
        uniform vec4 colDiffuse;
        uniform int unlit;
        uniform int flipV;             // render targets store their rows bottom first
        uniform int detail;
        uniform int detailFlipV;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform int lightType[4];      // 0 spot, 1 directional, 2 point
        uniform int lightOn[4];
        uniform vec3 lightPosition[4];
        uniform vec3 lightDirection[4]; // the way the light travels
        uniform vec3 lightColor[4];
        uniform float lightRange[4];
        uniform float lightCosCone[4];
        out vec4 finalColor;
        void main()
        {
            vec2 uv = flipV == 1 ? vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) : fragTexCoord;
            vec4 albedo = texture(texture0, uv) * colDiffuse;
            if (detail == 1)
            {
                vec4 over = texture(texture1, detailFlipV == 1 ? vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) : fragTexCoord);
                albedo.rgb = mix(albedo.rgb, over.rgb, over.a);
            }
            if (unlit == 1) { finalColor = albedo; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = lightmapped == 1 ? texture(texture2, clamp(fragLightmapCoord, 0.0, 1.0)).rgb * 2.0 : ambient;
            for (int i = 0; i < lightCount; i++)
            {
                if (lightOn[i] == 0) continue;
                vec3 toLight;
                float fade = 1.0;
                if (lightType[i] == 1)
                    toLight = -lightDirection[i];
                else
                {
                    vec3 d = lightPosition[i] - fragPosition;
                    float dist = length(d);
                    toLight = d / max(dist, 1e-5);
                    float r = clamp(1.0 - dist / max(lightRange[i], 1e-5), 0.0, 1.0);
                    fade = r * r;
                    if (lightType[i] == 0)
                        fade *= smoothstep(lightCosCone[i], mix(lightCosCone[i], 1.0, 0.2), dot(-toLight, lightDirection[i]));
                }
                light += lightColor[i] * max(dot(n, toLight), 0.0) * fade;
            }
            finalColor = vec4(albedo.rgb * light, albedo.a);
        }
        """;

    private readonly int[] lightsOnValues = new int[MaxLights];
    private readonly int unlit, flipV, detail, detailFlipV, lightmapped, lightmapScaleOffset, ambient, lightCount, lightType, lightOn, lightPosition, lightDirection, lightColor, lightRange, lightCosCone;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException("The scene shader did not compile; the GL driver needs OpenGL 3.3 (under Xvfb install libgl1-mesa-dri).");
        unlit = Location("unlit");
        flipV = Location("flipV");
        detail = Location("detail");
        detailFlipV = Location("detailFlipV");
        lightmapped = Location("lightmapped");
        lightmapScaleOffset = Location("lightmapScaleOffset");
        ambient = Location("ambient");
        lightCount = Location("lightCount");
        lightType = Location("lightType");
        lightOn = Location("lightOn");
        lightPosition = Location("lightPosition");
        lightDirection = Location("lightDirection");
        lightColor = Location("lightColor");
        lightRange = Location("lightRange");
        lightCosCone = Location("lightCosCone");
    }

    public Shader Shader { get; }

    public void SetLights(Vector3 ambientLight, ReadOnlySpan<ShaderLight> lights)
    {
        var count = Math.Min(lights.Length, MaxLights);
        var types = new int[MaxLights];
        var positions = new Vector3[MaxLights];
        var directions = new Vector3[MaxLights];
        var colors = new Vector3[MaxLights];
        var ranges = new float[MaxLights];
        var cones = new float[MaxLights];
        for (var i = 0; i < count; i++)
        {
            types[i] = lights[i].Type;
            positions[i] = lights[i].Position;
            directions[i] = lights[i].Direction;
            colors[i] = lights[i].Color;
            ranges[i] = lights[i].Range;
            cones[i] = lights[i].CosCone;
        }
        Raylib.SetShaderValue(Shader, ambient, ambientLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(Shader, lightType, types, ShaderUniformDataType.Int, MaxLights);
        Raylib.SetShaderValueV(Shader, lightPosition, positions, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(Shader, lightDirection, directions, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(Shader, lightColor, colors, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(Shader, lightRange, ranges, ShaderUniformDataType.Float, MaxLights);
        Raylib.SetShaderValueV(Shader, lightCosCone, cones, ShaderUniformDataType.Float, MaxLights);
    }

    /// <summary>
    /// Per surface: lit or not, whether its texture is a render target, which lights reach it in real time, whether
    /// a detail texture (and from a render target) lies over it, and where its lightmap coordinates lie in its
    /// lightmap (null when it has none; the lightmap is in the third texture slot).
    /// </summary>
    public void SetSurface(bool isUnlit, bool textureFromTarget, ReadOnlySpan<int> lightsOn, bool hasDetail = false, bool detailFromTarget = false, Vector4? lightmap = null)
    {
        Raylib.SetShaderValue(Shader, lightmapped, lightmap is null ? 0 : 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, lightmapScaleOffset, lightmap ?? new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, unlit, isUnlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, flipV, textureFromTarget ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, detail, hasDetail ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, detailFlipV, detailFromTarget ? 1 : 0, ShaderUniformDataType.Int);
        lightsOn[..Math.Min(lightsOn.Length, MaxLights)].CopyTo(lightsOnValues);
        Raylib.SetShaderValueV(Shader, lightOn, lightsOnValues, ShaderUniformDataType.Int, MaxLights);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);
}

/// <summary>One light as the shader takes it (world space, colour already times intensity).</summary>
internal readonly record struct ShaderLight(int Type, Vector3 Position, Vector3 Direction, Vector3 Color, float Range, float CosCone);
