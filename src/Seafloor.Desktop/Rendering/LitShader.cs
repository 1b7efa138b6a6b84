using System.Numerics;
using Raylib_cs;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: vertex colours, a wrapped light from above, hemisphere ambient, a rim,
/// fog with a depth tint; per draw a mode adds caustics on the floor, glass, glow or sway. Always drawn instanced.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Light, rim, glass and fog are worked out per vertex: the models are flat-shaded, so a face's light is the same at
    // its three corners, and software GL pays per pixel. Only the floor's caustics are looked up per pixel.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 toLight;    // unit, toward the light
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 fogRange;   // start, 1 / (end - start), 1 / start, on
        uniform vec3 viewPos;
        uniform int mode;        // 0 lit, 1 floor, 2 glass, 3 glow, 4 sway
        uniform float time;      // the waves' phase: game time within their common period
        out vec4 fragColor;
        out float fragFog;
        out float fragSun;
        out vec3 fragPos;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            if (mode == 4)
            {
                // fronds bend with the current, more toward the tip (model y runs -1..1)
                float h = clamp(vertexPosition.y * 0.5 + 0.5, 0.0, 1.0);
                float t = time * 1.4 + world.x * 0.35 + world.z * 0.27;
                world.xyz += mat3(instanceTransform) * (vec3(sin(t), 0.0, cos(t * 0.8 + 1.3)) * (0.22 * h * h));
            }
            // the cofactors are the inverse transpose times the determinant, whose sign keeps mirrored parts' normals out
            vec3 c0 = instanceTransform[0].xyz, c1 = instanceTransform[1].xyz, c2 = instanceTransform[2].xyz;
            vec3 x12 = cross(c1, c2);
            vec3 n = normalize((x12 * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z) * sign(dot(c0, x12)));
            vec3 toEye = viewPos - world.xyz;
            float d = length(toEye);
            toEye /= max(d, 0.0001);
            float fog = 0.0;
            if (fogRange.w > 0.5)
            {
                fog = clamp((d - fogRange.x) * fogRange.y, 0.0, 1.0);
                // haze before the fog starts keeps distances readable as water
                fog = max(fog, 0.2 * (1.0 - exp(-d * fogRange.z)));
            }
            vec4 base = colDiffuse * vertexColor;
            float facing = dot(n, toLight);
            fragSun = clamp(facing + 0.2, 0.0, 1.0);
            if (mode == 3)
            {
                fragColor = vec4((base.rgb + emission) * 0.6 * (1.0 - fog), base.a * (1.0 - fog));
            }
            else
            {
                // wrapped diffuse keeps the shadow side soft, as light is under water; a cool bounce from below
                float diffuse = clamp((facing + 0.4) / 1.4, 0.0, 1.0);
                float hemi = 0.7 + 0.3 * n.y;
                float edge = 1.0 - abs(dot(n, toEye));
                vec3 light = ambient * hemi + lightColor * diffuse * 0.95;
                vec3 lit;
                float alpha = base.a;
                if (mode == 1) lit = base.rgb * light * 0.92;
                else lit = base.rgb * light + edge * edge * edge * lightColor * 0.28;
                if (mode == 2)
                {
                    // more glass seen edge-on, a slow shimmer running round
                    float shimmer = 0.85 + 0.15 * sin(world.y * 3.0 + world.x * 0.8 + time * 1.7);
                    alpha = clamp(base.a * (0.8 + 3.0 * edge * edge) * shimmer, 0.0, 0.9);
                    lit += lightColor * edge * 0.35;
                }
                lit += emission;
                // deeper water darkens what is far away before the fog takes it
                lit *= 1.0 - 0.35 * fog;
                fragColor = vec4(lit, alpha);
            }
            fragFog = mode == 3 ? 0.0 : fog;
            fragPos = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        in float fragSun;
        in vec3 fragPos;
        uniform sampler2D texture0;   // the caustic pattern (r) and sand ripples (g), tiling
        uniform vec3 fogColor;
        uniform vec3 lightColor;
        uniform vec3 floorU;
        uniform vec3 floorV;
        uniform int mode;
        uniform vec4 drift;      // how far the two caustic layers have moved, each within one tile
        out vec4 finalColor;
        void main()
        {
            vec3 c = fragColor.rgb;
            if (mode == 1)
            {
                vec2 uv = vec2(dot(fragPos, floorU), dot(fragPos, floorV));
                vec2 a = texture(texture0, uv * 0.09 + drift.xy).rg;
                float b = texture(texture0, uv * 0.13 + drift.zw).r;
                c = c * (0.9 + 0.12 * a.g) + lightColor * (a.r * b * 1.6 + a.r * 0.12) * 0.2 * fragSun;
            }
            finalColor = vec4(mix(c, fogColor, fragFog), fragColor.a);
        }
        """;

    public Shader Shader { get; }
    private readonly int _emission, _toLight, _lightColor, _ambient, _fogColor, _fogRange, _viewPos, _mode, _time, _drift, _floorU, _floorV;
    private int _currentMode = -1;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (Shader.Id == 0) throw new InvalidOperationException("the lit shader did not compile (needs OpenGL 3.3)");
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(Shader, "colDiffuse");
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(Shader, "viewPos");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _toLight = Raylib.GetShaderLocation(Shader, "toLight");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _mode = Raylib.GetShaderLocation(Shader, "mode");
        _time = Raylib.GetShaderLocation(Shader, "time");
        _drift = Raylib.GetShaderLocation(Shader, "drift");
        _floorU = Raylib.GetShaderLocation(Shader, "floorU");
        _floorV = Raylib.GetShaderLocation(Shader, "floorV");
        Shader.Locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
    }

    /// <summary>Scene-wide values, in raylib space (already mirrored).</summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector3 fogRange, Vector3 viewPos, double clock)
    {
        // the caustics are laid on the plane under the camera: the part of the planet in view is nearly flat
        var up = viewPos.LengthSquared() > 1e-6f ? Vector3.Normalize(viewPos) : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX));
        Raylib.SetShaderValue(Shader, _floorU, u, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _floorV, Vector3.Cross(up, u), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _time, WaveClock.Phase(clock), ShaderUniformDataType.Float);
        var drift = new Vector4(WaveClock.Drift(clock, 0.021), WaveClock.Drift(clock, 0.013), WaveClock.Drift(clock, -0.017), WaveClock.Drift(clock, 0.025));
        Raylib.SetShaderValue(Shader, _drift, drift, ShaderUniformDataType.Vec4);
        SetMode(ShadeMode.Lit, force: true);
        // what is the same for every vertex is worked out once here: software GL would do it per vertex
        Raylib.SetShaderValue(Shader, _toLight, -Vector3.Normalize(lightDir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        var fog = new Vector4(fogRange.X, 1f / MathF.Max(fogRange.Y - fogRange.X, 0.001f), 1f / MathF.Max(fogRange.X, 0.001f), fogRange.Z);
        Raylib.SetShaderValue(Shader, _fogRange, fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
    }

    /// <summary>Switches the shading; the uniform is only sent when it changes.</summary>
    public void SetMode(ShadeMode mode, bool force = false)
    {
        if (!force && (int)mode == _currentMode) return;
        _currentMode = (int)mode;
        Raylib.SetShaderValue(Shader, _mode, (int)mode, ShaderUniformDataType.Int);
    }

    public void SetEmission(Vector3 e) => Raylib.SetShaderValue(Shader, _emission, e, ShaderUniformDataType.Vec3);

    /// <summary>
    /// The floor's light pattern, tiling: red is thin bright lines where three bent sine waves cancel (light focused by
    /// the waves above), green soft sand ripples. Made once at start.
    /// </summary>
    public static Texture2D MakeCausticTexture(int size = 128)
    {
        var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.Black);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var (c, r) = CausticAt(x / (float)size, y / (float)size);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)(c * 255f), (byte)(r * 255f), (byte)0, (byte)255));
            }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>Caustic brightness and ripple at a point of the unit tile, both 0..1; whole frequencies keep it tiling.</summary>
    public static (float caustic, float ripple) CausticAt(float u, float v)
    {
        float x = u * MathF.Tau, y = v * MathF.Tau;
        float a = MathF.Sin(2f * x + 1.3f * MathF.Sin(3f * y));
        float b = MathF.Sin(3f * y + 1.3f * MathF.Sin(2f * x + y));
        float c = MathF.Sin(2f * x - 3f * y + MathF.Sin(x + 2f * y));
        float w = 1f - MathF.Abs(a + b + c) / 3f;
        float caustic = MathF.Pow(Math.Clamp(w, 0f, 1f), 5f);
        float ripple = 0.5f + 0.5f * MathF.Sin(9f * x + 2f * y + 1.5f * MathF.Sin(2f * y));
        return (caustic, ripple);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
