using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Looks;

namespace Seafloor.Game.Scenes;

/// <summary>The diver with its model, animation states, tool and the main follow camera.</summary>
public static class PlayerContent
{
    // state numbers of the diver's controller
    public const int Idle = 0, Idle2 = 1, Idle3 = 2, Run = 3, Run2 = 4, Run3 = 5, IdleCut = 6, IdleCut2 = 7,
        RunNCut = 8, IdleCarry = 9, RunNCarry = 10, Happy = 11, Sad = 12, Dead = 13;

    /// <summary>Length of the working clip at tool speed 1 and the point of its strike.</summary>
    public const float WorkClipLength = 0.8f;
    /// <summary>
    /// A fraction of the clip and not a time: the strike falls at 0.55 * 0.8 = 0.44 seconds, and
    /// moves along if the length changes.
    /// </summary>
    public const float StrikeAt = 0.55f;

    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var player = scene.Create("Player");
        player.tag = "Player";
        player.layer = GameLayers.Player;
        player.transform.SetPositionAndRotation(WorldPlacement.Position(0, 0), WorldPlacement.Rotation(0, 0));

        var rb = player.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        player.AddComponent<GravityBody>();

        var model = scene.Create("DiverModel", player.transform);
        model.AddComponent<MeshRenderer>().model = Look.Diver;
        var animator = model.AddComponent<AnimationController>();

        // air rising from the helmet's valve
        var bubbles = scene.Create("HelmetBubbles", model.transform);
        bubbles.transform.localPosition = new Vector3(0.05f, 1.95f, -0.05f);
        Effects.HelmetBubbles.AddTo(bubbles);

        var tool = scene.Create("Tool", model.transform);
        tool.transform.localPosition = new Vector3(0.45f, 0.75f, 0.15f);
        tool.AddComponent<MeshRenderer>().model = Look.Tool;

        var states = player.AddComponent<AnimationStatesHolder>();
        states.MainAnimator = animator;
        states.AnimationStates = new AnimatorStateIndex
        {
            idleState = Idle, idleState2 = Idle2, idleState3 = Idle3,
            runState = Run, runState2 = Run2, runState3 = Run3,
            idleCut = IdleCut, idleCut2 = IdleCut2, runNCut = RunNCut,
            idleCarry = IdleCarry, RunNCarry = RunNCarry,
            happyState = Happy, sadState = Sad, dieState = Dead,
        };

        var controller = player.AddComponent<FirstPersonController>();
        controller.rotationSpeed = 10f;
        controller.Range = 3.5f;
        controller.toRotate = model.transform;
        controller.tools = tool;
        controller.stateAnimations = states;

        var work = player.AddComponent<WorkWithAnim>();
        work.player = player.transform;
        controller.working = work;

        // what he works on is marked from the first moment, and every strike shows on the mark
        var markObj = scene.Create("TargetMark");
        var mark = markObj.AddComponent<TargetMark>();
        var ring = scene.Create("Ring", markObj.transform);
        var ringLook = ring.AddComponent<MeshRenderer>();
        ringLook.mesh = PrimitiveKind.Ring;
        ringLook.material = Look.TutoArrow;
        ringLook.castShadows = false;
        ring.SetActive(false);
        mark.diver = controller;
        mark.ring = ring;
        work.mark = mark;

        AddClips(animator, work);

        var camObj = scene.Create("MainFollowCam");
        var cam = camObj.AddComponent<VirtualCamera>();
        cam.Priority = 5;
        cam.fieldOfView = 60f;
        cam.Follow = player.transform;
        cam.LookAt = player.transform;
        cam.offset = new Vector3(0, 12, -9);
        cam.followInTargetFrame = true;
        // a short lag, so the view has settled a quarter of a second after the diver stops and he stays in the middle
        cam.damping = 0.05f;
        // walking over the small sphere turns the view gently, never in a jump
        cam.turnDamping = 0.05f;
        cam.maxTurnSpeed = 90f;
        camObj.transform.position = player.transform.TransformPoint(cam.offset);

        ctx.player = player;
        ctx.controller = controller;
        ctx.mainCamera = cam;
    }

    private static void AddClips(AnimationController animator, WorkWithAnim work)
    {
        var idle = new AnimationClip("idle", 2f);
        var idle2 = new AnimationClip("idle_look", 2.5f);
        var idle3 = new AnimationClip("idle_breathe", 3f);
        var run = new AnimationClip("run", 0.6f);
        // the working clip strikes once per pass; the bag's tool speed drives its playback speed
        var workClip = new AnimationClip("work", WorkClipLength).AddEvent(StrikeAt * WorkClipLength, work.BoatHit);
        // A second clip with its own event, so either cutting state strikes once per pass.
        var workClip2 = new AnimationClip("work", WorkClipLength).AddEvent(StrikeAt * WorkClipLength, work.BoatHit);
        var carry = new AnimationClip("carry", 1f);
        var runCarry = new AnimationClip("run_carry", 0.6f);
        // Carries no strike event, so running in the cutting state does not hit by itself.
        var runCut = new AnimationClip("run", 0.6f);
        animator.AddState(Idle, idle);
        animator.AddState(Idle2, idle2);
        animator.AddState(Idle3, idle3);
        animator.AddState(Run, run);
        // The three run states share one clip object, so a change to it, such as an added event,
        // shows in all of them.
        animator.AddState(Run2, run);
        animator.AddState(Run3, run);
        animator.AddState(IdleCut, workClip);
        animator.AddState(IdleCut2, workClip2);
        animator.AddState(RunNCut, runCut);
        animator.AddState(IdleCarry, carry);
        animator.AddState(RunNCarry, runCarry);
        animator.AddState(Happy, new AnimationClip("happy", 1.2f));
        animator.AddState(Sad, new AnimationClip("sad", 1.2f));
        animator.AddState(Dead, new AnimationClip("die", 1f, false));
    }
}
