using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Tweens;
using Seafloor.Game.Core;

namespace Seafloor.Game.Player;

/// <summary>A harvestable object: three stages, gone after the small one, grows back after time seconds.</summary>
public sealed class TakeDamage : Component
{
    public CollectableTypes collectableTypes = CollectableTypes.Stone;
    public string customTag = "Boat";
    public SceneObject? Lerge, Medium, Small;
    public float time = 15f;
    public SceneObject? blastPart;
    public VirtualCamera? targetCamera;
    public SceneObject? _collider;

    // the regrowth call, armed again at every break
    private KeptCall? _regrow;

    /// <summary>Pieces flying under it at once that it has room for from the start.</summary>
    public const int PiecesAtOnce = 8;

    protected override void OnStart()
    {
        // made with the level, not at the first break in play
        transform.ReserveChildren(transform.childCount + PiecesAtOnce);
        _regrow ??= new KeptCall(this, Active);
    }

    public void Damage()
    {
        if (Lerge != null && Lerge.activeSelf)
        {
            Lerge.SetActive(false);
            Medium?.SetActive(true);
        }
        else if (Medium != null && Medium.activeSelf)
        {
            Medium.SetActive(false);
            Small?.SetActive(true);
        }
        else if (Small != null && Small.activeSelf)
        {
            Small.SetActive(false);
            _collider?.SetActive(false);
            // Active puts customTag back when the object has regrown.
            tag = "Untagged";
            if (targetCamera != null) targetCamera.Priority = 1;
            (_regrow ??= new KeptCall(this, Active)).Arm(time);
        }
    }

    public void Active()
    {
        Lerge?.SetActive(true);
        _collider?.SetActive(true);
        tag = customTag;
    }

    public void MakeItVibrate()
    {
        Shake(Lerge);
        Shake(Medium);
        Shake(Small);
        // Plays only when found inactive, so a burst still showing is not restarted.
        if (blastPart != null && !blastPart.activeSelf)
        {
            blastPart.SetActive(true);
            blastPart.GetComponent<ParticleEffect>()?.Play();
        }
    }

    private static void Shake(SceneObject? stage)
    {
        if (stage != null && stage.activeSelf) stage.transform.DoShakeScale(0.5f, 0.2f, 10, 90f, true);
    }

    /// <summary>Landing point of a new piece in this object's local space (z divided by the y scale, height unscaled).</summary>
    public Vector3 GetRandBreakPoint()
    {
        var uv = Rng.InsideUnitCircle();
        var s = transform.lossyScale;
        float y = GameManager.instance?.breakObjYOffset ?? 0.5f;
        // Dividing by the scale keeps the spread within 5 world units: at scale 2, uv.X = 1 gives
        // 2.5 locally.
        return new Vector3(5f * uv.X / s.X, y, 5f * uv.Y / s.Y);
    }
}
