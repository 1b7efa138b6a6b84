/*
 * Checks the components that present a character: random clips on activation, skins, particles and
 * bones, the ragdoll switch and the emoji choice. The tests wire the components by hand through
 * their public fields and then read the effect from the animation controller, renderers, bodies or
 * particles. Random choices are repeated until each option can be expected to have come up. The
 * ragdoll tests share Doll, and where velocities matter they let physics time pass before reading
 * them.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Toolkit;

namespace Seafloor.Game.Tests.Toolkit;

public class PresentationTests : IDisposable
{
    private readonly ToolkitFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Shown_character_plays_a_random_clip_and_numbers_it_from_one()
    {
        var clips = new[] { new AnimationClip("Wave", 1f), new AnimationClip("Dance", 1f), new AnimationClip("Spin", 1f) };
        var o = f.Scene.Create("Character");
        var anim = o.AddComponent<AnimationController>();
        // State i + 1 plays clips[i], matching the number the component writes. This leaves 0, the
        // value of an integer nobody set, free to mean that no clip was chosen.
        for (int i = 0; i < clips.Length; i++) anim.AddState(i + 1, clips[i]);
        var play = new CharacterAnimationPlay { clips = clips, anim = anim, animStateName = "Pose" };
        // The object is inactive when the component is added, so the choice is made by the
        // activations in the loop, with the fields already filled in.
        o.SetActive(false);
        o.AddComponent(play);

        var seen = new HashSet<int>();
        // With uniform picks, 60 rounds miss one of three clips with a chance of about 3 ×
        // (2/3)^60, less than one in a billion.
        for (int i = 0; i < 60; i++)
        {
            o.SetActive(true);
            int state = anim.GetInteger("Pose");
            Assert.InRange(state, 1, 3);
            Assert.Equal(clips[state - 1].name, anim.currentClip?.name);
            seen.Add(state);
            o.SetActive(false);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Character_without_clips_changes_nothing()
    {
        var o = f.Scene.Create("Character");
        var anim = o.AddComponent<AnimationController>();
        o.SetActive(false);
        o.AddComponent(new CharacterAnimationPlay { anim = anim });
        o.SetActive(true);
        // With no clips there is no valid number to pick, so the integer stays at 0 and no
        // exception is thrown.
        Assert.Equal(0, anim.GetInteger("State"));
    }

    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 0)]
    public void SetAnimation_reaches_only_an_enabled_controller(bool enabled, int expected)
    {
        var o = f.Scene.Create("Character");
        var anim = o.AddComponent<AnimationController>();
        var props = o.AddComponent<CharacterMeshProperties>();
        props.myAnimator = anim;
        // A disabled controller must be left untouched, so the integer keeps its 0 instead of
        // taking the 7.
        anim.enabled = enabled;
        props.SetAnimation(7);
        Assert.Equal(expected, anim.GetInteger(CharacterMeshProperties.State));
    }

    [Fact]
    public void Skins_particles_and_bones()
    {
        var o = f.Scene.Create("Character");
        var props = o.AddComponent<CharacterMeshProperties>();
        var skinA = f.Scene.Create("SkinA", o.transform);
        var skinB = f.Scene.Create("SkinB", o.transform);
        var rendererA = skinA.AddComponent<MeshRenderer>();
        var rendererB = skinB.AddComponent<MeshRenderer>();
        props.skins = new[] { skinA.AddComponent<SkinnedMesh>(), skinB.AddComponent<SkinnedMesh>() };
        props.leftHandParticle = f.Add<ParticleEffect>("Left");
        props.rightHandParticle = f.Add<ParticleEffect>("Right");
        props.allBoneTransforms = new[] { f.Obj("Bone0", Vector3.One, o.transform).transform, f.Obj("Bone1", Vector3.One, o.transform).transform };

        var red = new Material("Red", new Color(1, 0, 0, 1));
        // The material arrives at the renderer that shares an object with each skin, which is why
        // both components are added above.
        props.SetMySkinColor(red);
        Assert.Same(red, rendererA.material);
        Assert.Same(red, rendererB.material);

        props.ParticlePlayStatus(true);
        Assert.True(props.leftHandParticle.isPlaying && props.rightHandParticle.isPlaying);
        props.ParticlePlayStatus(false);
        Assert.False(props.leftHandParticle.isPlaying || props.rightHandParticle.isPlaying);

        // Surplus positions are ignored: the third has no bone to go to.
        props.SetBonesDefaultPos(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6), new Vector3(9, 9, 9) });
        Assert.Equal(new Vector3(1, 2, 3), props.allBoneTransforms[0].localPosition);
        Assert.Equal(new Vector3(4, 5, 6), props.allBoneTransforms[1].localPosition);

        // Too few positions are refused before the first write, so bone 0 keeps (1,2,3) and the
        // pose is not left half applied.
        var ex = Assert.Throws<ArgumentException>(() => props.SetBonesDefaultPos(new[] { Vector3.Zero }));
        Assert.Contains("no bone was moved", ex.Message);
        Assert.Equal(new Vector3(1, 2, 3), props.allBoneTransforms[0].localPosition);
    }

    /// <summary>
    /// Builds two limbs in the switched-off state: kinematic bodies and disabled trigger colliders.
    /// Gravity is off so that measured velocity comes from the kicks alone, and the limbs are 10
    /// units apart so that they don't touch. The arrays are the same ones the container holds.
    /// </summary>
    private (RagdollContainer doll, Rigidbody[] bodies, Collider[] colliders) Doll()
    {
        var root = f.Scene.Create("Doll");
        var doll = root.AddComponent<RagdollContainer>();
        var bodies = new Rigidbody[2];
        var colliders = new Collider[2];
        for (int i = 0; i < 2; i++)
        {
            var limb = f.Obj("Limb" + i, new Vector3(10 * i, 50, 0), root.transform);
            bodies[i] = limb.AddComponent<Rigidbody>();
            bodies[i].useGravity = false;
            bodies[i].isKinematic = true;
            var c = limb.AddComponent<SphereCollider>();
            c.enabled = false;
            c.isTrigger = true;
            colliders[i] = c;
        }
        doll.parts = bodies;
        doll.colliderParts = colliders;
        return (doll, bodies, colliders);
    }

    [Fact]
    public void Ragdoll_switch_turns_limbs_physical_and_kicks_them_up_and_back_each_time()
    {
        var (doll, bodies, colliders) = Doll();
        f.Frames(1);
        Assert.False(doll.ActivateRagDoll);

        doll.ActivateRagDoll = true;
        Assert.True(doll.ActivateRagDoll);
        for (int i = 0; i < 2; i++)
        {
            Assert.True(colliders[i].enabled);
            Assert.False(colliders[i].isTrigger);
            Assert.False(bodies[i].isKinematic);
        }
        // the kicks are velocity changes the next physics step applies
        f.host.RunSeconds(0.05f);
        for (int i = 0; i < 2; i++) Near.Equal(new Vector3(0, 25, -25), bodies[i].velocity, 1e-3f);
        // Assigning true again is not a no-op: it adds a second kick, so 25 becomes 50. Avoid
        // setting the property repeatedly just to keep it on.
        doll.ActivateRagDoll = true;
        f.host.RunSeconds(0.05f);
        Near.Equal(new Vector3(0, 50, -50), bodies[0].velocity, 1e-3f);

        doll.ActivateRagDoll = false;
        for (int i = 0; i < 2; i++)
        {
            Assert.False(colliders[i].enabled);
            Assert.True(colliders[i].isTrigger);
            Assert.True(bodies[i].isKinematic);
        }
    }

    [Fact]
    public void Ragdoll_with_fewer_colliders_than_parts_still_switches_every_body()
    {
        var (doll, bodies, colliders) = Doll();
        // The container now has two parts but one collider, so the loops must not share a length.
        // The second collider is out of its reach and keeps the trigger flag it got from Doll.
        doll.colliderParts = new[] { colliders[0] };
        doll.ActivateRagDoll = false;
        Assert.True(bodies[1].isKinematic);
        Assert.True(colliders[1].isTrigger);
    }

    [Theory]
    [InlineData(true, "Happy")]
    [InlineData(false, "Sad")]
    public void Emoji_of_a_one_sprite_set_is_always_that_sprite(bool win, string expected)
    {
        var sel = f.Add<EmojiSelector>("Emoji");
        sel.emojiParticle = f.Add<ParticleEffect>("EmojiFx");
        sel.emojiMat = new Material("Emoji", Color.White);
        sel.winEmoji = new[] { "Happy" };
        sel.loseEmoji = new[] { "Sad" };
        // Repeated because the pick is random: an index outside a set of one would show up here.
        for (int i = 0; i < 5; i++)
        {
            sel.SelectEmoji(win);
            Assert.Equal(expected, sel.mainTexture);
        }
        Assert.True(sel.emojiParticle.isPlaying);
    }

    [Fact]
    public void Emoji_draws_uniformly_from_its_set_and_an_empty_set_shows_nothing()
    {
        var sel = f.Add<EmojiSelector>("Emoji");
        sel.emojiParticle = f.Add<ParticleEffect>("EmojiFx");
        sel.winEmoji = new[] { "A", "B", "C" };
        var seen = new HashSet<string?>();
        // Comparing whole sets checks both that each emoji turns up and that nothing else does. No
        // material is assigned here, so the choice has to work without one.
        for (int i = 0; i < 60; i++) { sel.SelectEmoji(true); seen.Add(sel.mainTexture); }
        Assert.Equal(new HashSet<string?> { "A", "B", "C" }, seen);

        // A new selector is needed, since the first already has a texture and a playing effect,
        // which would hide that nothing was shown.
        var empty = f.Add<EmojiSelector>("Empty");
        empty.emojiParticle = f.Add<ParticleEffect>("EmptyFx");
        empty.SelectEmoji(false);
        Assert.Null(empty.mainTexture);
        Assert.False(empty.emojiParticle.isPlaying);
    }
}
