using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Toolkit;

/// <summary>Starts a random clip each time its object is shown.</summary>
public sealed class CharacterAnimationPlay : Component
{
    public AnimationClip[] clips = Array.Empty<AnimationClip>();
    public AnimationController? anim;
    public string animStateName = "State";

    protected override void OnEnable()
    {
        if (anim == null || clips.Length == 0) return;
        int a = Rng.Range(0, clips.Length);
        anim.SetInteger(animStateName, a + 1);
        anim.Play(clips[a].name);
    }

    private void TurnOff() => anim?.SetInteger(animStateName, 0);
}

/// <summary>The animation state numbers of a presentation character.</summary>
public sealed class StateAnimation
{
    public int idleState;
    public int FlyState;
    public int SwimIdleState;
    public int SwimState;
}

/// <summary>Bundles a character's controller, skins, hand effects, bones and ragdoll.</summary>
public sealed class CharacterMeshProperties : Component
{
    /// <summary>The controller parameter the state numbers go to (the engine addresses parameters by name).</summary>
    public const string State = "State";

    public StateAnimation animationStates = new();
    public RagdollContainer? myRagDoll;
    public AnimationController? myAnimator;
    public SkinnedMesh[] skins = Array.Empty<SkinnedMesh>();
    public ParticleEffect? leftHandParticle, rightHandParticle;
    public Transform[] allBoneTransforms = Array.Empty<Transform>();

    public void ParticlePlayStatus(bool status)
    {
        if (status) { leftHandParticle?.Play(); rightHandParticle?.Play(); }
        else { leftHandParticle?.Stop(); rightHandParticle?.Stop(); }
    }

    public void SetAnimation(int index)
    {
        if (myAnimator != null && myAnimator.enabled) myAnimator.SetInteger(State, index);
    }

    /// <summary>The material sits on the renderer beside each skinned mesh.</summary>
    public void SetMySkinColor(Material singleMat)
    {
        for (int i = 0; i < skins.Length; i++)
        {
            var r = skins[i]?.GetComponent<MeshRenderer>();
            if (r != null) r.material = singleMat;
        }
    }

    public void SetBonesDefaultPos(Vector3[] allPositions)
    {
        if (allPositions.Length < allBoneTransforms.Length)
            throw new ArgumentException($"{allBoneTransforms.Length} bones need as many positions, got {allPositions.Length}; no bone was moved.", nameof(allPositions));
        for (int i = 0; i < allBoneTransforms.Length; i++) allBoneTransforms[i].localPosition = allPositions[i];
    }

    public void SetMyParticleBlast(int index) { }
}

/// <summary>Switches a character between animated and loose physical limbs.</summary>
public sealed class RagdollContainer : Component
{
    private static readonly Vector3 KickUp = new(0f, 25f, 0f);
    private static readonly Vector3 KickBack = new(0f, 0f, -25f);

    public Rigidbody[] parts = Array.Empty<Rigidbody>();
    public Collider[] colliderParts = Array.Empty<Collider>();
    private bool ragDollStatus;

    public bool ActivateRagDoll
    {
        get => ragDollStatus;
        set { ragDollStatus = value; DoRagDoll(); }
    }

    private void DoRagDoll()
    {
        bool status = ragDollStatus;
        for (int i = 0; i < parts.Length; i++)
        {
            // a part without its collider still switches its body
            if (i < colliderParts.Length && colliderParts[i] != null)
            {
                colliderParts[i].enabled = status;
                colliderParts[i].isTrigger = !status;
            }
            var body = parts[i];
            if (body == null) continue;
            body.isKinematic = !status;
            if (status)
            {
                body.AddForce(KickUp, ForceMode.VelocityChange);
                body.AddForce(KickBack, ForceMode.VelocityChange);
            }
        }
    }
}

/// <summary>Shows a random win or lose emoji particle.</summary>
public sealed class EmojiSelector : Component
{
    public const string MainTex = "_MainTex";

    public ParticleEffect? emojiParticle;
    /// <summary>Sprite names.</summary>
    public string[] loseEmoji = Array.Empty<string>();
    public string[] winEmoji = Array.Empty<string>();
    public Material? emojiMat;

    /// <summary>The texture the emoji material draws with; the engine material has no texture slot of its own.</summary>
    public string? mainTexture { get; private set; }

    public void SelectEmoji(bool win)
    {
        var set = win ? winEmoji : loseEmoji;
        if (set.Length == 0) return;
        mainTexture = set[Rng.Range(0, set.Length)];
        emojiParticle?.Play();
    }
}
