using System.Numerics;
using Raylib_cs;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The shading every mesh is drawn with: vertex colours, a wrapped light from above, hemisphere ambient, a rim, fog with
/// a depth tint; the floor adds caustics, glass turns more opaque edge-on, glow is unlit, sway bends fronds. Each mode is
/// its own small program (built the first time it is drawn), so no vertex or pixel pays for another mode's branches.
/// Always drawn instanced.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Light, rim, glass and fog are worked out per vertex and the fog mixed in there: the models are flat-shaded, so a
    // face's light is the same at its three corners, and software GL pays per pixel. Only the floor's caustics are
    // looked up per pixel, at coordinates that are linear in the position and so are as exact per vertex.
    private const string Vertex = """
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
        uniform vec3 fogColor;
        uniform vec4 fogRange;   // start, 1 / (end - start), 1 / start, on
        uniform vec3 viewPos;
        uniform float time;      // the waves' phase: game time within their common period
        #if MODE == 1
        uniform vec3 floorU;
        uniform vec3 floorV;
        uniform vec4 drift;      // how far the two caustic layers have moved, each within one tile
        out vec4 fragUv;         // the two caustic layers' coordinates
        out float fragGlint;     // how much caustic light reaches the eye here
        #endif
        out vec4 fragColor;      // the floor's: colour before its caustics and fog's share in w
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            #if MODE == 4
            // fronds bend with the current, more toward the tip (model y runs -1..1)
            float h = clamp(vertexPosition.y * 0.5 + 0.5, 0.0, 1.0);
            float t = time * 1.4 + world.x * 0.35 + world.z * 0.27;
            world.xyz += mat3(instanceTransform) * (vec3(sin(t), 0.0, cos(t * 0.8 + 1.3)) * (0.22 * h * h));
            #endif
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
            #if MODE == 3
            fragColor = vec4((base.rgb + emission) * 0.6 * (1.0 - fog), base.a * (1.0 - fog));
            #else
            // the cofactors are the inverse transpose times the determinant, whose sign keeps mirrored parts' normals out
            vec3 c0 = instanceTransform[0].xyz, c1 = instanceTransform[1].xyz, c2 = instanceTransform[2].xyz;
            vec3 x12 = cross(c1, c2);
            vec3 n = normalize((x12 * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z) * sign(dot(c0, x12)));
            float facing = dot(n, toLight);
            // wrapped diffuse keeps the shadow side soft, as light is under water; a cool bounce from below
            float diffuse = clamp((facing + 0.4) / 1.4, 0.0, 1.0);
            float hemi = 0.7 + 0.3 * n.y;
            vec3 light = ambient * hemi + lightColor * diffuse * 0.95;
            float alpha = base.a;
            #if MODE == 1
            vec3 lit = base.rgb * light * 0.92;
            #else
            float edge = 1.0 - abs(dot(n, toEye));
            vec3 lit = base.rgb * light + edge * edge * edge * lightColor * 0.28;
            #endif
            #if MODE == 2
            // more glass seen edge-on, a slow shimmer running round
            float shimmer = 0.85 + 0.15 * sin(world.y * 3.0 + world.x * 0.8 + time * 1.7);
            alpha = clamp(base.a * (0.8 + 3.0 * edge * edge) * shimmer, 0.0, 0.9);
            lit += lightColor * edge * 0.35;
            #endif
            lit += emission;
            // deeper water darkens what is far away before the fog takes it
            lit *= 1.0 - 0.35 * fog;
            #if MODE == 1
            vec2 uv = vec2(dot(world.xyz, floorU), dot(world.xyz, floorV));
            fragUv = vec4(uv * 0.09 + drift.xy, uv * 0.13 + drift.zw);
            fragGlint = clamp(facing + 0.2, 0.0, 1.0) * 0.2 * (1.0 - fog);
            fragColor = vec4(lit * (1.0 - fog), fog);
            #else
            fragColor = vec4(mix(lit, fogColor, fog), alpha);
            #endif
            #endif
            gl_Position = mvp * world;
        }
        """;

    private const string Plain = """
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string Floor = """
        in vec4 fragColor;
        in vec4 fragUv;
        in float fragGlint;
        uniform sampler2D texture0;   // the caustic pattern (r) and sand ripples (g), tiling
        uniform vec3 fogColor;
        uniform vec3 lightColor;
        out vec4 finalColor;
        void main()
        {
            vec2 a = texture(texture0, fragUv.xy).rg;
            float b = texture(texture0, fragUv.zw).r;
            finalColor = vec4(fragColor.rgb * (0.9 + 0.12 * a.g) + lightColor * (fragGlint * a.r * (b * 1.6 + 0.12)) + fogColor * fragColor.w, 1.0);
        }
        """;

    private sealed class Program
    {
        public Shader shader;
        public int emission, toLight, lightColor, ambient, fogColor, fogRange, viewPos, time, drift, floorU, floorV;
        public int frame = -1;
    }

    private const int Modes = 5;
    private readonly Program?[] _programs = new Program?[Modes];
    private int _currentMode;
    private int _frame;
    private FrameValues _values;

    private struct FrameValues
    {
        public Vector3 floorU, floorV, toLight, lightColor, ambient, fogColor, viewPos;
        public Vector4 drift, fog;
        public float time;
    }

    public LitShader()
    {
        // the plain lit program is the one most draws use: a missing OpenGL 3.3 shows at once
        _ = ProgramFor(ShadeMode.Lit);
    }

    /// <summary>The program of the current mode, its frame values set.</summary>
    public Shader Current => Ready((ShadeMode)_currentMode).shader;

    private Program ProgramFor(ShadeMode mode) => _programs[(int)mode] ??= Build(mode);

    private static unsafe Program Build(ShadeMode mode)
    {
        string head = "#version 330\n#define MODE " + (int)mode + "\n";
        var shader = Raylib.LoadShaderFromMemory(head + Vertex, head + (mode == ShadeMode.Floor ? Floor : Plain));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile (needs OpenGL 3.3)");
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(shader, "viewPos");
        shader.Locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(shader, "vertexColor");
        return new Program
        {
            shader = shader,
            emission = Raylib.GetShaderLocation(shader, "emission"),
            toLight = Raylib.GetShaderLocation(shader, "toLight"),
            lightColor = Raylib.GetShaderLocation(shader, "lightColor"),
            ambient = Raylib.GetShaderLocation(shader, "ambient"),
            fogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            fogRange = Raylib.GetShaderLocation(shader, "fogRange"),
            viewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            time = Raylib.GetShaderLocation(shader, "time"),
            drift = Raylib.GetShaderLocation(shader, "drift"),
            floorU = Raylib.GetShaderLocation(shader, "floorU"),
            floorV = Raylib.GetShaderLocation(shader, "floorV"),
        };
    }

    /// <summary>Scene-wide values, in raylib space (already mirrored); each program takes them when first drawn in a frame.</summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector3 fogRange, Vector3 viewPos, double clock)
    {
        _frame++;
        // the caustics are laid on the plane under the camera: the part of the planet in view is nearly flat
        var up = viewPos.LengthSquared() > 1e-6f ? Vector3.Normalize(viewPos) : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX));
        // what is the same for every vertex is worked out once here: software GL would do it per vertex
        _values = new FrameValues
        {
            floorU = u,
            floorV = Vector3.Cross(up, u),
            time = WaveClock.Phase(clock),
            drift = new Vector4(WaveClock.Drift(clock, 0.021), WaveClock.Drift(clock, 0.013), WaveClock.Drift(clock, -0.017), WaveClock.Drift(clock, 0.025)),
            toLight = -Vector3.Normalize(lightDir),
            lightColor = lightColor,
            ambient = ambient,
            fogColor = fogColor,
            fog = new Vector4(fogRange.X, 1f / MathF.Max(fogRange.Y - fogRange.X, 0.001f), 1f / MathF.Max(fogRange.X, 0.001f), fogRange.Z),
            viewPos = viewPos,
        };
        _currentMode = (int)ShadeMode.Lit;
    }

    private Program Ready(ShadeMode mode)
    {
        var p = ProgramFor(mode);
        if (p.frame == _frame) return p;
        p.frame = _frame;
        ref readonly var v = ref _values;
        var s = p.shader;
        Raylib.SetShaderValue(s, p.floorU, v.floorU, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.floorV, v.floorV, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.time, v.time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, p.drift, v.drift, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, p.toLight, v.toLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.lightColor, v.lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.ambient, v.ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.fogColor, v.fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.fogRange, v.fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, p.viewPos, v.viewPos, ShaderUniformDataType.Vec3);
        return p;
    }

    /// <summary>Switches the shading: the next draws use that mode's program.</summary>
    public void SetMode(ShadeMode mode) => _currentMode = (int)mode;

    /// <summary>The current mode's emission for the next draw.</summary>
    public void SetEmission(Vector3 e)
    {
        var p = Ready((ShadeMode)_currentMode);
        Raylib.SetShaderValue(p.shader, p.emission, e, ShaderUniformDataType.Vec3);
    }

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

    public void Dispose()
    {
        foreach (var p in _programs) if (p != null) Raylib.UnloadShader(p.shader);
    }
}
