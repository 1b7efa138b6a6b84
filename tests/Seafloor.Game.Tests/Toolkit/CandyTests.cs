/*
 * Covers how a touch on a row of cells spreads to its neighbours, and how a particle stream is
 * steered to a target. A hit starts in CandyMachine, which works out the slots around the touched
 * cell; the colliders in those slots widen and the matching blend weights of the mesh go down. In
 * the stream tests ParticleManipulator picks the nearest active target and sets particle
 * velocities after the effect's own step. Machine and Stream build the scene for each half.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;
using Seafloor.Game.Toolkit;

namespace Seafloor.Game.Tests.Toolkit;

public class CandyTests : IDisposable
{
    private const int E = CandyMachine.EmptySlot;
    private readonly ToolkitFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Each cell is 0.1 wide, and its index is also the number of its blend shape. A colliderWidth
    /// of 1 keeps weights easy to follow: a hit of 0.06 lowers one by 6. After the closing frame
    /// totalBlock is 2 × p + 1, so 5 for the default p.
    /// </summary>
    private (CandyMachine machine, SkinnedMesh mesh) Machine(int cells, int p = 2, float hit = 0.06f)
    {
        var machine = f.Add<CandyMachine>("Machine");
        machine.hitAmount = hit;
        machine.PreviousAndNextAmount = p;
        var maker = f.Add<CandyMaker>("Candy");
        var mesh = maker.sceneObject.AddComponent<SkinnedMesh>();
        mesh.blendShapeCount = cells;
        maker.myCandyMesh = mesh;
        maker.colliderWidth = 1f;
        machine.myCandyMaker = maker;
        for (int i = 0; i < cells; i++)
        {
            var cell = f.Add<ColliderHandler>("Cell" + i);
            cell.MainIndex = i;
            cell.knownIndex = new[] { i };
            cell.myCollider = cell.sceneObject.AddComponent<BoxCollider>();
            cell.myCollider.size = new Vector3(0.1f, 1, 1);
            machine.allColliders.Add(cell);
        }
        f.Frames(1);
        return (machine, mesh);
    }

    /// <summary>
    /// Slot i holds cell touched - 2 + i, or E where that falls outside the row: touching 5 of 6
    /// gives 3, 4, 5 and then two empties.
    /// </summary>
    [Theory]
    // cells, touched cell, slots
    [InlineData(6, 0, new[] { E, E, 0, 1, 2 })]
    [InlineData(6, 1, new[] { E, 0, 1, 2, 3 })]
    [InlineData(6, 3, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(6, 5, new[] { 3, 4, 5, E, E })]
    [InlineData(1, 0, new[] { E, E, 0, E, E })]
    public void Slots_around_the_touched_cell(int cells, int touched, int[] slots)
    {
        var (machine, _) = Machine(cells);
        Assert.Equal(5, machine.totalBlock);
        machine.Hit(touched);
        Assert.Equal(slots, machine.totalSlots);
    }

    [Fact]
    public void The_hit_falls_off_alike_on_both_sides()
    {
        // The slots cover cells 1 to 5, so 0 and 6 keep width 0.1 and weight 0. Cell 1 gets 0.06 /
        // 3 = 0.02 and cell 2 gets 0.03; the weights are the same shares times -100.
        var (machine, mesh) = Machine(7, hit: 0.06f);
        machine.Hit(3);
        // divisors 3, 2, 1, 2, 3
        float[] widened = { 0.1f, 0.12f, 0.13f, 0.16f, 0.13f, 0.12f, 0.1f };
        for (int i = 0; i < 7; i++) Assert.Equal(widened[i], machine.allColliders[i].myCollider!.size.X, 5);
        float[] weights = { 0, -2, -3, -6, -3, -2, 0 };
        for (int i = 0; i < 7; i++) Assert.Equal(weights[i], mesh.GetBlendShapeWeight(i), 4);
    }

    /// <summary>
    /// A hit that would reach 0.5 is refused whole, not clamped: 0.4 + 0.1 stays 0.4. Height and
    /// depth are left alone.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.1f, 0.45f)]
    [InlineData(0.39f, 0.1f, 0.49f)]
    [InlineData(0.4f, 0.1f, 0.4f)]
    public void A_cell_widens_only_while_it_stays_below_half_a_unit(float width, float hit, float expected)
    {
        var cell = f.Add<ColliderHandler>("Cell");
        cell.myCollider = cell.sceneObject.AddComponent<BoxCollider>();
        cell.myCollider.size = new Vector3(width, 2, 3);
        cell.onHitCotton(hit);
        Near.Equal(new Vector3(expected, 2, 3), cell.myCollider.size);
    }

    /// <summary>
    /// The weight falls by hit / width × 100. 0.0012 / 0.02 gives 6, and since -36 is past the
    /// limit, -30 stays; 0.001 gives 5 and lands on -35 exactly. A negative hit raises the weight,
    /// and a zero width changes nothing.
    /// </summary>
    [Theory]
    // weight before, hit, width, weight after
    [InlineData(-30f, 0.0012f, 0.02f, -30f)]
    [InlineData(-30f, 0.001f, 0.02f, -35f)]
    [InlineData(0f, 0.002f, 0.02f, -10f)]
    [InlineData(-10f, -0.002f, 0.02f, 0f)]
    [InlineData(-5f, 0f, 0f, -5f)]
    [InlineData(-5f, 0.1f, 0f, -5f)]
    public void Blend_weights_stop_at_minus_35(float before, float hit, float width, float after)
    {
        var maker = f.Add<CandyMaker>("Candy");
        maker.colliderWidth = width;
        maker.myCandyMesh = maker.sceneObject.AddComponent<SkinnedMesh>();
        maker.myCandyMesh.SetBlendShapeWeight(0, before);
        maker.HitOnBlend(0, hit);
        Assert.Equal(after, maker.myCandyMesh.GetBlendShapeWeight(0), 4);
    }

    [Fact]
    public void A_touch_with_an_index_outside_the_cells_is_ignored()
    {
        var (machine, mesh) = Machine(3);
        // Both indices have a neighbour inside the row, 2 beside 3 and 0 beside -1, so the
        // unchanged widths show that the whole hit is dropped, not just the missing cell.
        machine.Hit(3);
        machine.Hit(-1);
        Assert.All(machine.allColliders, c => Assert.Equal(0.1f, c.myCollider!.size.X));
    }

    /// <summary>
    /// The far target stands first in the list, so choosing near takes a comparison of distances.
    /// With startSpeed 0 the particles have no motion of their own, and what velocity they show
    /// comes from the steering.
    /// </summary>
    private (ParticleManipulator pm, ParticleEffect fx, Transform near) Stream(bool targetActive = true)
    {
        var ui = f.Add<UiManager>("UiManager");
        ui.stGame = GameState.Play;
        // the effect first, so its own step runs before the steering and the read-back shows the steered state
        var fx = f.Add<ParticleEffect>("Particles");
        var pm = f.Add<ParticleManipulator>("Stream");
        fx.maxParticles = 8;
        fx.loop = true;
        fx.burstCount = 8;
        fx.startLifetime = 10f;
        fx.startSpeed = 0f;
        pm.myParticles = fx;
        pm.myCottonCloud = f.Add<ParticleEffect>("Cloud");
        var near = f.Obj("Near", new Vector3(0, 10, 0)).transform;
        var far = f.Obj("Far", new Vector3(50, 0, 0)).transform;
        near.sceneObject.SetActive(targetActive);
        far.sceneObject.SetActive(targetActive);
        pm.Target = new List<Transform> { far, near };
        return (pm, fx, near);
    }

    [Fact]
    public void Particles_head_for_the_nearest_target_faster_the_older_and_farther_they_are()
    {
        var (pm, fx, near) = Stream();
        fx.Play();
        f.Frames(1);
        Assert.Same(near, pm.nearestTarget);
        Assert.True(fx.particleCount > 0);
        var buf = new Particle[8];
        int n = fx.GetParticles(buf);
        for (int i = 0; i < n; i++)
        {
            var v = near.position - buf[i].position;
            float age = buf[i].startLifetime - buf[i].remainingLifetime;
            // Direction times length is v itself, so the speed is age × distance × 10: at age 0.1
            // and distance 10 it is 10 units per second.
            Near.Equal(Vector3.Normalize(v) * age * v.Length() * 10f, buf[i].velocity, 1e-3f);
            Assert.True(Vector3.Dot(buf[i].velocity, v) > 0f);
        }
    }

    [Fact]
    public void Without_an_active_target_the_stream_keeps_its_own_motion()
    {
        var (pm, fx, _) = Stream(targetActive: false);
        fx.startSpeed = 2f;
        fx.Play();
        f.Frames(2);
        Assert.Null(pm.nearestTarget);
        var buf = new Particle[8];
        int n = fx.GetParticles(buf);
        Assert.True(n > 0);
        // With no target there is no direction to normalize; a NaN here would mean one was worked
        // out anyway.
        for (int i = 0; i < n; i++) Assert.False(float.IsNaN(buf[i].velocity.X) || float.IsNaN(buf[i].position.X));
    }

    [Fact]
    public void Target_search_repeats_while_playing_and_stops_otherwise()
    {
        var (pm, _, near) = Stream();
        f.Frames(1);
        pm.StartFindingNewTargets();
        var closer = f.Obj("Closer", new Vector3(0, 1, 0)).transform;
        pm.Target.Add(closer);
        f.host.RunSeconds(0.3f);
        Assert.Same(closer, pm.nearestTarget);

        // The state change gets 0.3 s to end the search. Then closer is switched off: another
        // search would drop it for near, so its staying nearest shows that none ran.
        UiManager.Instance!.stGame = GameState.Win;
        f.host.RunSeconds(0.3f);
        closer.sceneObject.SetActive(false);
        f.host.RunSeconds(0.5f);
        Assert.Same(closer, pm.nearestTarget);
    }

    [Fact]
    public void Stream_switch_shows_the_cloud_and_plays_the_particles()
    {
        var (pm, fx, _) = Stream();
        pm.ParticleEnableStatus(false);
        Assert.False(pm.myCottonCloud!.sceneObject.activeSelf);
        Assert.False(fx.isPlaying);
        pm.ParticleEnableStatus(true);
        Assert.True(pm.myCottonCloud.sceneObject.activeSelf);
        Assert.True(fx.isPlaying);
    }
}
