using System.Numerics;
using Raylib_cs;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: vertex colours, a wrapped light from above, hemisphere ambient, a rim,
/// fog with a depth tint; per draw a mode adds caustics on the floor, glass, glow or sway. Always drawn instanced.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform int mode;
        uniform float time;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            if (mode == 4)
            {
                // fronds bend with the current, more toward the tip (model y runs -1..1)
                float h = clamp(vertexPosition.y * 0.5 + 0.5, 0.0, 1.0);
                float t = time * 1.4 + world.x * 0.35 + world.z * 0.27;
                vec3 bend = vec3(sin(t), 0.0, cos(t * 0.8 + 1.3)) * (0.22 * h * h);
                world.xyz += mat3(instanceTransform) * bend;
            }
            fragPos = world.xyz;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec3 fogRange;   // start, end, on
        uniform vec3 viewPos;
        uniform int mode;        // 0 lit, 1 floor, 2 glass, 3 glow, 4 sway
        uniform float time;
        out vec4 finalColor;

        // thin bright lines where three bent sine waves cancel: light focused by the waves above
        float caustic(vec3 p, float t)
        {
            float a = sin(p.x * 1.7 + sin(p.z * 1.3 + t * 0.9) * 1.2 + t * 0.6);
            float b = sin(p.z * 1.9 + sin(p.x * 1.1 - t * 0.7) * 1.2 - t * 0.5);
            float c = sin((p.x - p.z) * 1.3 + sin(p.y * 1.5 + t * 0.8) + t * 0.4);
            float v = 1.0 - abs(a + b + c) / 3.0;
            return v * v * v * v * v;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(lightDir);
            vec3 toEye = viewPos - fragPos;
            float d = length(toEye);
            toEye /= d;
            vec4 base = colDiffuse * fragColor;
            float fog = 0.0;
            if (fogRange.z > 0.5)
            {
                fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                // haze before the fog starts keeps distances readable as water
                fog = max(fog, 0.2 * (1.0 - exp(-d / max(fogRange.x, 0.001))));
            }
            if (mode == 3)
            {
                finalColor = vec4((base.rgb + emission) * 0.6 * (1.0 - fog), base.a * (1.0 - fog));
                return;
            }
            float facing = dot(n, toLight);
            // wrapped diffuse keeps the shadow side soft, as light is under water; a cool bounce from below
            float diffuse = clamp((facing + 0.4) / 1.4, 0.0, 1.0);
            float hemi = 0.7 + 0.3 * n.y;
            float rim = pow(1.0 - clamp(dot(n, toEye), 0.0, 1.0), 3.0);
            vec3 light = ambient * hemi + lightColor * diffuse * 0.95;
            vec3 lit;
            float alpha = base.a;
            if (mode == 1)
            {
                vec3 q = fragPos * 0.45;
                float ripple = 0.94 + 0.06 * sin(dot(fragPos, vec3(2.3, 0.7, 1.1)) + sin(fragPos.z * 0.6) * 2.0);
                float c = caustic(q, time) + 0.6 * caustic(q * 1.9 + 3.1, time * 1.3);
                lit = base.rgb * ripple * light * 0.92 + lightColor * c * 0.16 * clamp(facing + 0.2, 0.0, 1.0);
            }
            else
            {
                lit = base.rgb * light + rim * lightColor * 0.28;
            }
            if (mode == 2)
            {
                // more glass seen edge-on, a slow shimmer running round
                float edge = 1.0 - abs(dot(n, toEye));
                float shimmer = 0.85 + 0.15 * sin(fragPos.y * 3.0 + fragPos.x * 0.8 + time * 1.7);
                alpha = clamp(base.a * (0.8 + 3.0 * edge * edge) * shimmer, 0.0, 0.9);
                lit += lightColor * edge * 0.35;
            }
            lit += emission;
            // deeper water darkens what is far away before the fog takes it
            lit *= 1.0 - 0.35 * fog;
            finalColor = vec4(mix(lit, fogColor, fog), alpha);
        }
        """;

    public Shader Shader { get; }
    private readonly int _emission, _lightDir, _lightColor, _ambient, _fogColor, _fogRange, _viewPos, _mode, _time;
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
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _mode = Raylib.GetShaderLocation(Shader, "mode");
        _time = Raylib.GetShaderLocation(Shader, "time");
        Shader.Locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
    }

    /// <summary>Scene-wide values, in raylib space (already mirrored).</summary>
    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector3 fogRange, Vector3 viewPos, float time)
    {
        Raylib.SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
        SetMode(ShadeMode.Lit, force: true);
        Raylib.SetShaderValue(Shader, _lightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec3);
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

    public void Dispose() => Raylib.UnloadShader(Shader);
}
