using System.Numerics;
using Raylib_cs;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Rendering;
using EColor = Seafloor.Engine.Rendering.Color;
using EMaterial = Seafloor.Engine.Rendering.Material;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Draws the renderers of the render list once a frame: opaque surfaces batched by mesh and material and drawn
/// instanced, the water behind them, then particles and marine snow, then transparent surfaces back to front.
/// A MeshRenderer on an object with a SkinnedMesh grows with blend weight 0 (0..100 → w = 0..1): widened by w in its local X and Z, raised by w² in Y.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>
    /// One instanced draw: the matrices added this frame for one pair of mesh and material. Only
    /// the first count entries are valid; the rest are left over from earlier frames.
    /// </summary>
    private sealed class Batch
    {
        public int mesh;
        public ShadeMode mode;
        public EMaterial material = null!;
        public Matrix4x4[] matrices = new Matrix4x4[16];
        public int count;
        /// <summary>
        /// The frame in which a matrix was last added; PruneBatches goes by it.
        /// </summary>
        public int lastFrame;

        public void Add(in Matrix4x4 m)
        {
            if (count == matrices.Length) Array.Resize(ref matrices, count * 2);
            matrices[count++] = m;
        }
    }

    public struct TransparentItem
    {
        public int mesh;
        public ShadeMode mode;
        public EMaterial material;
        public Matrix4x4 matrix;
        public float distance;
        public int order;
    }

    // one delegate for good: sorting through an IComparer makes a new one every call
    // parts at one distance (a dome's glass and its rim share a centre) keep the order their model gives, whatever
    // else is in the list: the sort itself is not stable
    private static readonly Comparison<TransparentItem> FarFirst = static (a, b) => a.distance != b.distance ? b.distance.CompareTo(a.distance) : a.order.CompareTo(b.order);
    private const int SnowCount = 260;
    private const float SnowBox = 28f;

    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;
    /// <summary>
    /// One material shared by the instanced draws; DrawInstanced overwrites its colour before each
    /// of them.
    /// </summary>
    private Raylib_cs.Material _rlMaterial;
    /// <summary>
    /// The shade mode is not part of the key, so a batch keeps the mode of the piece that created
    /// it.
    /// </summary>
    private readonly Dictionary<(int, EMaterial), Batch> _batches = new();
    private readonly List<Batch> _active = new();
    private TransparentItem[] _transparent = new TransparentItem[64];
    private int _transparentCount;
    private readonly Matrix4x4[] _one = new Matrix4x4[1];
    private Matrix4x4[] _particleMatrices = new Matrix4x4[256];
    private readonly Matrix4x4[] _snow = new Matrix4x4[SnowCount];
    private readonly List<ParticleEffect> _effects = new();
    private int _frame;

    private Vector3 _camPos, _camFwd;
    /// <summary>Below this size on screen (bounding radius over distance) a shape's coarse level is drawn.</summary>
    public const float LodBelow = 0.12f;
    /// <summary>Below this size on screen (bounding radius over distance: about 4 pixels at 720 lines) a part is not drawn.</summary>
    public const float TooSmall = 0.006f;
    private float _cullDistance;

    public Camera3D Camera { get; private set; }
    public Vector3 CameraPosition => _camPos;
    public Vector3 CameraForward => _camFwd;
    public float FieldOfView { get; private set; } = 60f;
    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }

    public WorldRenderer(MeshLibrary meshes, LitShader shader)
    {
        _meshes = meshes;
        _shader = shader;
        _rlMaterial = Raylib.LoadMaterialDefault();
        _caustics = LitShader.MakeCausticTexture();
        _rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _caustics;
    }

    /// <summary>Finds what to draw this frame; no GL work.</summary>
    public void Collect(Scene scene, RenderList list, RenderSettings settings, Vector3 camPos, Quaternion camRot, float fov)
    {
        _frame++;
        _camPos = camPos;
        _camFwd = Vector3.Transform(Vector3.UnitZ, camRot);
        FieldOfView = fov;
        Camera = RenderMath.Camera(camPos, camRot, fov);
        // the planet hides what lies behind it once its floor is drawn: the frame it first shows draws everything
        _view = new ViewBounds(camPos, camRot, fov, Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight()), ViewSlack, _floorCentre, _floorReach);
        _floorReach = 0f;
        Culled = 0;
        // past nine tenths of the fog nothing reads: what lies beyond is not drawn
        _cullDistance = settings.fog ? settings.fogStartDistance + 0.9f * (settings.fogEndDistance - settings.fogStartDistance) + 1f : 500f;
        for (int i = 0; i < _active.Count; i++) _active[i].count = 0;
        _active.Clear();
        _transparentCount = 0;
        _effects.Clear();

        float time = WaveClock.Phase(scene.Host.Time.timeAsDouble);
        var renderers = list.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!mr.isActiveAndEnabled) continue;
            var obj = mr.sceneObject;
            var anim = obj.GetComponent<AnimationController>();
            CollectRenderer(mr, obj.GetComponent<SkinnedMesh>(), anim is { enabled: true } ? anim : null, time);
        }
        // particle effects have no list of their own yet, so they are still looked for object by object
        var objects = scene.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy) continue;
            var comps = obj.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is ParticleEffect { enabled: true, particleCount: > 0 } fx) _effects.Add(fx);
        }
        if (_batches.Count > 1024) PruneBatches();
    }

    private void CollectRenderer(MeshRenderer mr, SkinnedMesh? skin, AnimationController? anim, float time)
    {
        var world = mr.transform.localToWorldMatrix;
        if (skin != null)
        {
            // Weight 50 gives w = 0.5: half the width in X and Z, a quarter of the height in Y. At
            // a weight of 0.1 or less nothing is drawn.
            float w = skin.GetBlendShapeWeight(0) / 100f;
            if (w <= 0.001f) return;
            // y by w² keeps a ring laid on a sphere on its surface while it widens (the drop grows with r²)
            world = Matrix4x4.CreateScale(w, w * w, w) * world;
        }
        var model = mr.model;
        if (model == null)
        {
            Add(mr.mesh, ShapeOf(mr.shape), mr.material, world);
            return;
        }
        string? clip = anim?.currentClip?.name;
        float nt = anim?.normalizedTime ?? 0f;
        // In System.Numerics the left factor acts first, so the root pose applies in the object's
        // own space, before its placement in the world.
        if (anim != null) world = PartPoser.Root(clip, nt, time) * world;
        var parts = model.parts;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            // Asked even without an animation, then with a null clip; a part for which Pose
            // returns false is left out this frame.
            if (!PartPoser.Pose(part.role, clip, nt, time, out var pose)) continue;
            // The order matters: the part is scaled, turned and posed while still at its own
            // origin, and only then moved to its place in the model. With the translation ahead of
            // the pose, a turning part would swing about the model's origin.
            var local = Matrix4x4.CreateScale(part.localScale) * Matrix4x4.CreateFromQuaternion(part.localRotation) * pose * Matrix4x4.CreateTranslation(part.localPosition);
            Add(part.kind, ShapeOf(part.shape), mr.overrideMaterial ? mr.material : part.material, local * world);
        }
    }

    private ViewBounds _view;
    private Vector3 _floorCentre;
    private float _floorReach;
    /// <summary>Instances left out last frame: out of the view, past the fog or behind the planet.</summary>
    public int Culled { get; private set; }
    /// <summary>More than the camera moves while drawing (the shake) from where it was when the frame was gathered.</summary>
    private const float ViewSlack = 0.5f;

    // the ball inside the floor's sphere: its facets lie within hundredths of its radius; a floor scaled unevenly
    // covers the ball of its shortest axis
    private float FloorReach(in Matrix4x4 world, int mesh)
    {
        _floorCentre = world.Translation;
        float shortest = MathF.Min(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Min(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return _meshes.Bound(mesh) * shortest * 0.995f;
    }

    private static float Stretch(in Matrix4x4 m) => MathF.Sqrt(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 + m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23 + m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);

    private MeshLibrary.ShapeEntry? ShapeOf(string shape)
    {
        // Null, for an empty name or a shape without meshes, makes Add use the primitive kind
        // instead.
        if (shape.Length == 0) return null;
        var e = _meshes.Shape(shape);
        return e.Lods.Length > 0 ? e : null;
    }

    private void Add(PrimitiveKind kind, MeshLibrary.ShapeEntry? shape, EMaterial material, in Matrix4x4 world)
    {
        var centre = world.Translation;
        // scale of the largest axis bounds the primitive (capsule: twice its height)
        float radius = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        var to = centre - _camPos;
        float dist = to.Length();
        if (material.color.a <= 0.001f) return;
        float screen = radius / MathF.Max(dist, 0.01f);
        // a speck of a few pixels far out in the fog (a pebble at the horizon) costs its vertices and shows nothing
        if (screen < TooSmall) return;
        int mesh;
        var mode = ShadeMode.Lit;
        if (shape != null)
        {
            // the coarse level once the shape is small on screen
            mesh = shape.Lods[shape.Lods.Length > 1 && screen < LodBelow ? 1 : 0];
            mode = shape.Mode;
        }
        else mesh = _meshes.Primitive(kind, screen);
        if (mode == ShadeMode.Floor) _floorReach = FloorReach(world, mesh);
        else
        {
            // the root of the axes' squared lengths bounds how far the matrix stretches (a part turned under an unevenly
            // scaled parent stretches more than its longest axis); a frond bends with the current by up to a third of
            // its size. A shape built at its size (a dome's wall) reaches far past its scale of 1.
            float reach = (_meshes.Bound(mesh) + (mode == ShadeMode.Sway ? 0.32f : 0f)) * Stretch(world);
            float far = MathF.Max(radius, reach);
            if (dist - far > _cullDistance || Vector3.Dot(to, _camFwd) < -far || _view.OutOfSight(centre, reach)) { Culled++; return; }
        }
        // glass and glow are the material's; the floor and the swaying fronds are their shape's
        if (material.surface != Surface.Lit) mode = material.surface == Surface.Glass ? ShadeMode.Glass : ShadeMode.Glow;
        var rl = RenderMath.ToRaylib(world);
        if (material.transparent || material.color.a < 0.999f || mode is ShadeMode.Glass or ShadeMode.Glow || _meshes.Translucent(mesh))
        {
            if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparentCount * 2);
            _transparent[_transparentCount++] = new TransparentItem { mesh = mesh, mode = mode, material = material, matrix = rl, distance = dist, order = _transparentCount };
            return;
        }
        var key = (mesh, material);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { mesh = mesh, mode = mode, material = material };
            _batches[key] = batch;
        }
        if (batch.count == 0) _active.Add(batch);
        batch.lastFrame = _frame;
        batch.Add(rl);
    }

    private void PruneBatches()
    {
        var stale = new List<(int, EMaterial)>();
        // Batches filled this frame carry the current number and stay, so what Draw is about to
        // read is not touched.
        foreach (var kv in _batches) if (_frame - kv.Value.lastFrame > 120) stale.Add(kv.Key);
        foreach (var k in stale) _batches.Remove(k);
    }

    /// <summary>Draws what Collect found, plus particles and snow. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene, RenderSettings settings, double clock, Vector3 shake)
    {
        float time = WaveClock.Phase(clock);
        DrawCalls = 0;
        Instances = 0;
        VerticesDrawn = 0;
        var cam = Camera;
        cam.Position += RenderMath.ToRaylib(shake);
        cam.Target += RenderMath.ToRaylib(shake);
        Camera = cam;
        Raylib.BeginMode3D(cam);
        float far = settings.fog ? MathF.Max(settings.fogEndDistance + 5f, 10f) : 400f;
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(FieldOfView * MathF.PI / 180f, Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight()), 0.1f, far));

        _shader.SetFrame(
            RenderMath.ToRaylib(settings.lightDirection),
            Rgb(settings.lightColor),
            Rgb(settings.ambientLight),
            Rgb(settings.fogColor),
            new Vector3(settings.fogStartDistance, settings.fogEndDistance, settings.fog ? 1f : 0f),
            cam.Position, clock);

        // mirrored matrices turn winding round: keep what GL calls back faces
        Rlgl.SetCullFace(0);
        // nothing opaque lets anything through, so blending would only read back every pixel it writes
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // the floor last: where models stand in front of it the depth test drops its pixels before they are shaded
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _active.Count; i++)
            {
                var b = _active[i];
                if ((b.mode == ShadeMode.Floor) != (pass == 1)) continue;
                _shader.SetMode(b.mode);
                DrawInstanced(b.mesh, b.material, b.matrices, b.count);
            }
        _shader.SetMode(ShadeMode.Lit);
        DrawWater(cam, settings, far);
        Rlgl.EnableColorBlend();

        DrawParticles();
        DrawSnow(time, clock);

        if (_transparentCount > 0)
        {
            _transparent.AsSpan(0, _transparentCount).Sort(FarFirst);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparentCount; i++)
            {
                ref var t = ref _transparent[i];
                _one[0] = t.matrix;
                _shader.SetMode(t.mode);
                if (t.mode == ShadeMode.Glow) Raylib.BeginBlendMode(BlendMode.Additive);
                // glass shows its outer side only: a dome from outside, and nothing over the world from inside it
                // (half the blended pixels of a surface that covers much of the screen)
                if (t.mode == ShadeMode.Glass) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableBackfaceCulling(); }
                DrawInstanced(t.mesh, t.material, _one, 1);
                if (t.mode == ShadeMode.Glass) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
                if (t.mode == ShadeMode.Glow) Raylib.EndBlendMode();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        DrawShafts(settings, time);
        _shader.SetMode(ShadeMode.Lit);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The water behind the planet, lighter toward the surface above and deeper below, from the top of the screen to its
    /// bottom: a quad filling the view at its far end, drawn after the opaque world so only the pixels nothing covers
    /// are shaded, and without writing depth so nothing drawn later is hidden by it.
    /// </summary>
    private static void DrawWater(Camera3D cam, RenderSettings settings, float far)
    {
        var water = settings.fog ? settings.fogColor : settings.skyColor;
        var top = ToRl(new EColor(MathF.Min(1f, water.r * 1.7f + 0.04f), MathF.Min(1f, water.g * 1.6f + 0.05f), MathF.Min(1f, water.b * 1.45f + 0.06f)));
        var bottom = ToRl(new EColor(water.r * 0.55f, water.g * 0.55f, water.b * 0.6f));
        var fwd = Vector3.Normalize(cam.Target - cam.Position);
        var right = Vector3.Normalize(Vector3.Cross(fwd, cam.Up));
        var up = Vector3.Cross(right, fwd);
        // at the far end of the view, so everything in front of it stays: a thousandth short keeps it clear of the
        // far clip and still behind any surface nearer than that in the depth buffer
        float d = far * 0.999f;
        // a hair larger than the view, so no pixel row at an edge is left out
        float hh = d * MathF.Tan(cam.FovY * MathF.PI / 360f) * 1.001f;
        float hw = hh * Raylib.GetScreenWidth() / Math.Max(1, Raylib.GetScreenHeight());
        var c = cam.Position + fwd * d;
        var t = c + up * hh;
        var b = c - up * hh;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(t.X - right.X * hw, t.Y - right.Y * hw, t.Z - right.Z * hw);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(b.X - right.X * hw, b.Y - right.Y * hw, b.Z - right.Z * hw);
        Rlgl.Vertex3f(b.X + right.X * hw, b.Y + right.Y * hw, b.Z + right.Z * hw);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(t.X + right.X * hw, t.Y + right.Y * hw, t.Z + right.Z * hw);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawInstanced(int mesh, EMaterial m, Matrix4x4[] matrices, int count)
    {
        if (count == 0) return;
        _rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        _shader.SetEmission(Rgb(m.emission));
        _rlMaterial.Shader = _shader.Current;
        Raylib.DrawMeshInstanced(_meshes[mesh], _rlMaterial, matrices, count);
        DrawCalls++;
        Instances += count;
        VerticesDrawn += count * _meshes.VertexCount(mesh);
    }

    private void DrawParticles()
    {
        for (int e = 0; e < _effects.Count; e++)
        {
            var live = _effects[e].LiveParticles;
            int n = live.Length;
            if (n == 0) continue;
            // The old contents need no copying, since the loop below writes each entry that is
            // drawn.
            if (n > _particleMatrices.Length) _particleMatrices = new Matrix4x4[n * 2];
            // An instanced draw has one colour, so the first live particle's colour stands for the
            // whole effect.
            var tint = live[0].color;
            for (int p = 0; p < n; p++)
            {
                ref readonly var part = ref live[p];
                // Particles shrink from full size to 40 percent as their time runs out; at half
                // their life the factor is 0.4 + 0.6 * 0.5 = 0.7. Without a start lifetime they
                // stay at full size.
                float life = part.startLifetime > 0 ? MathF.Max(0f, part.remainingLifetime / part.startLifetime) : 1f;
                float s = part.size * (0.4f + 0.6f * life);
                _particleMatrices[p] = RenderMath.ToRaylib(Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(part.position));
            }
            _scratchMaterial.color = tint.WithAlpha(1f);
            _scratchMaterial.emission = new EColor(tint.r * 0.4f, tint.g * 0.4f, tint.b * 0.4f);
            DrawInstanced(_meshes.Bubble, _scratchMaterial, _particleMatrices, n);
        }
    }

    /// <summary>
    /// Rewritten for each effect just before its draw, so no material is made per frame.
    /// </summary>
    private readonly EMaterial _scratchMaterial = new("particle", EColor.White);
    private readonly EMaterial _snowMaterial = new("snow", new EColor(0.6f, 0.75f, 0.8f)) { emission = new EColor(0.15f, 0.2f, 0.22f) };

    /// <summary>Marine snow: specks in a box that wraps round the camera, drifting slowly down.</summary>
    private void DrawSnow(float time, double clock)
    {
        for (int i = 0; i < SnowCount; i++)
        {
            float hx = Hash(i * 3 + 1), hy = Hash(i * 3 + 2), hz = Hash(i * 3 + 3);
            var p = new Vector3(hx, hy, hz) * SnowBox;
            p += new Vector3(MathF.Sin(time * 0.3f + i) * 0.6f, -WaveClock.Drift(clock, 0.25f + 0.2f * hx, SnowBox), MathF.Cos(time * 0.23f + i * 0.7f) * 0.6f);
            var rel = p - _camPos;
            rel.X = Wrap(rel.X); rel.Y = Wrap(rel.Y); rel.Z = Wrap(rel.Z);
            float s = 0.03f + 0.035f * hy;
            _snow[i] = RenderMath.ToRaylib(Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(i) * Matrix4x4.CreateTranslation(_camPos + rel));
        }
        if (_moteMesh < 0) _moteMesh = _meshes.Shape("mote").Lods[0];
        DrawInstanced(_moteMesh, _snowMaterial, _snow, SnowCount);
    }

    // ---------- light shafts ----------

    private const int ShaftCount = 4;
    private readonly Matrix4x4[] _shafts = new Matrix4x4[ShaftCount];
    private int _shaftMesh = -1, _moteMesh = -1;
    private readonly EMaterial _shaftMaterial = new("shaft", new EColor(0.6f, 0.8f, 0.85f, 0.35f), true) { surface = Surface.Glow };

    /// <summary>Soft beams of light around the sand in view, leaning with the light and swaying slowly; added on top.</summary>
    private void DrawShafts(RenderSettings settings, float time)
    {
        if (_shaftMesh < 0) _shaftMesh = _meshes.Shape("shaft").Lods[0];
        // around the sand the camera looks at, not the spot below it: a camera looking down sees nothing beside itself
        var seen = _camPos + _camFwd * 14f;
        var up = seen.LengthSquared() > 1e-6f ? Vector3.Normalize(seen) : Vector3.UnitY;
        var ground = up * Game.Scenes.WorldPlacement.PlanetRadius;
        var tangent = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
        var bitangent = Vector3.Cross(up, tangent);
        var axis = Vector3.Normalize(up * 1.6f - settings.lightDirection * 0.4f);
        for (int i = 0; i < ShaftCount; i++)
        {
            float a = i * 2.4f + time * 0.02f;
            float r = 5f + 6f * Hash(i * 7 + 1);
            var foot = ground + (tangent * MathF.Cos(a) + bitangent * MathF.Sin(a)) * r + tangent * MathF.Sin(time * 0.3f + i) * 0.6f;
            var centre = foot + axis * 8f;
            var toCam = _camPos - centre;
            var right = Vector3.Cross(axis, toCam);
            right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : tangent;
            var normal = Vector3.Cross(right, axis);
            float width = 1.6f + 1.8f * Hash(i * 7 + 2);
            var m = new Matrix4x4(
                right.X * width, right.Y * width, right.Z * width, 0,
                axis.X * 16f, axis.Y * 16f, axis.Z * 16f, 0,
                normal.X, normal.Y, normal.Z, 0,
                centre.X, centre.Y, centre.Z, 1);
            _shafts[i] = RenderMath.ToRaylib(m);
        }
        _shader.SetMode(ShadeMode.Glow);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawInstanced(_shaftMesh, _shaftMaterial, _shafts, ShaftCount);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Brings v into the range from -14 up to 14: 20 becomes -8 and -15 becomes 13.
    /// </summary>
    private static float Wrap(float v) => v - SnowBox * MathF.Floor(v / SnowBox + 0.5f);

    private static float Hash(int n)
    {
        // Scrambles n into a repeatable number and relies on unsigned multiplication wrapping
        // round. The low 24 bits, which a float holds exactly, give a value from 0 to 1, both
        // included.
        uint x = (uint)n * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return (x & 0xFFFFFF) / (float)0xFFFFFF;
    }

    // ---------- what the plain-loop benchmark replays ----------

    /// <summary>Every matrix and colour drawn this frame, for the plain-loop comparison.</summary>
    public void CopyDrawList(List<(int mesh, Matrix4x4 m, EColor c)> into)
    {
        // Call it after Draw, which fills the snow and shaft matrices and looks up their meshes.
        // Particle matrices are not copied, and the batches come in the order they were collected,
        // not with the floor last.
        into.Clear();
        for (int i = 0; i < _active.Count; i++)
            for (int k = 0; k < _active[i].count; k++) into.Add((_active[i].mesh, _active[i].matrices[k], _active[i].material.color));
        for (int i = 0; i < _transparentCount; i++) into.Add((_transparent[i].mesh, _transparent[i].matrix, _transparent[i].material.color));
        for (int i = 0; i < SnowCount; i++) into.Add((_moteMesh, _snow[i], _snowMaterial.color));
        for (int i = 0; i < ShaftCount; i++) into.Add((_shaftMesh, _shafts[i], _shaftMaterial.color));
    }

    /// <summary>Vertices drawn in the last frame (instances times their mesh's vertices).</summary>
    public int VerticesDrawn { get; private set; }

    /// <summary>
    /// Rounds to the nearest step and clamps, so 0.5 gives 128 and a brightened 1.2 gives 255.
    /// </summary>
    public static Raylib_cs.Color ToRl(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>
    /// Not clamped, so values above 1 reach the shader as they are.
    /// </summary>
    private static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    private readonly Texture2D _caustics;

    /// <summary>
    /// The mesh library and the shader were handed in by the caller and are left alone here.
    /// </summary>
    public void Dispose() => Raylib.UnloadTexture(_caustics);
}
