/*
 * Takes goods from the player's bag one at a time while the player stands in the trigger, and
 * opens the passage when the count still owed reaches zero. The trigger callbacks only set
 * isCollecting, and a single polling routine does the taking, storing the count after each item.
 * CheckForOpen then schedules Opened, which swaps the blocking object for the open one and reports
 * to the tutorial. While goods are going in, the gate's own camera replaces the main one. Once
 * open, the trigger only switches the gate's material as the player enters and leaves.
 */
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.World;

/// <summary>A blocked passage that opens once it has been paid its barrels.</summary>
public sealed class GateBreak : Component, UsedPlayerProperty, INeedGoods
{
    public CollectableTypes collectable;
    public int maxObjects;
    /// <summary>
    /// Counts down: what is still owed, not what has been paid.
    /// </summary>
    public int curObjects;
    public bool isCollecting;
    public bool open;
    public Transform? player;
    public TextLabel? text;
    public BoxCollider? triggerCollider;
    public SceneObject? disableObj;
    public SceneObject? partOpen;
    /// <summary>Plays once the gate is open, swinging its door leaves.</summary>
    public Seafloor.Engine.Animation.AnimationController? doors;
    public VirtualCamera? objCamera;
    public Transform? spawnParent;
    public string areaName = "unlockarea1";
    public MeshRenderer? gateMesh;
    public Material? matStone;
    public Material? matTrasparentStone;
    public bool isTrans;

    private Routine? _loop;
    private Action? _opened;

    public Transform ObjectParent() => spawnParent ?? transform;

    // written at every barrel: kept, not built each time
    private SaveKey _key;
    /// <summary>
    /// Built on the object's name, so renaming a gate cuts it off from its stored count.
    /// </summary>
    private string Key => _key.Of(name, "curObjects");

    protected override void OnStart()
    {
        // With nothing stored the full price is owed. A stored 0 means paid, and CheckForOpen
        // opens the gate again, since open itself is not stored.
        curObjects = Host.Save.GetInt(Key, maxObjects);
        CheckForOpen();
        // Comes after CheckForOpen, which raises a count below zero to 0 before it is shown.
        WorldText.Set(text, curObjects);
    }

    protected override void OnTriggerEntered(Collider other) => PlayerInside(other);

    protected override void OnTriggerStaying(Collider other) => PlayerInside(other);

    private void PlayerInside(Collider other)
    {
        if (other.sceneObject.tag != "Player") return;
        if (!isCollecting && !open)
        {
            player = other.sceneObject.transform;
            isCollecting = true;
            // The routine outlives each visit, so later entries only set isCollecting again;
            // starting another would take items at double the pace.
            _loop ??= StartRoutine(TakeFromPlayer());
            CheckForOpen();
        }
        else if (open && !isTrans)
        {
            if (gateMesh != null && matTrasparentStone != null) gateMesh.material = matTrasparentStone;
            isTrans = true;
        }
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.sceneObject.tag != "Player") return;
        isCollecting = false;
        if (ShotShown) ReturnToMainCamera();
        if (open && isTrans)
        {
            if (gateMesh != null && matStone != null) gateMesh.material = matStone;
            isTrans = false;
        }
    }

    private bool ShotShown => objCamera != null && objCamera.sceneObject.activeSelf;

    private static VirtualCamera? MainCam => InventoryManager.instance?.tutorial?.mainCam;

    private void ShowShot()
    {
        MainCam?.sceneObject.SetActive(false);
        objCamera?.sceneObject.SetActive(true);
    }

    private void ReturnToMainCamera()
    {
        MainCam?.sceneObject.SetActive(true);
        objCamera?.sceneObject.SetActive(false);
    }

    /// <summary>One loop per gate for its whole life: a barrel every 0.1 s while the player is inside.</summary>
    private IEnumerator<Wait?> TakeFromPlayer()
    {
        while (true)
        {
            // open turns true only 0.3 s after the last item, so the count must be tested too or
            // the loop would take more than the price.
            if (curObjects > 0 && !open && isCollecting)
            {
                // any kind of the kinds table opens a gate (the vault's takes pearls), one item at a time
                if (Kinds.IsKnown(collectable))
                {
                    var bag = InventoryManager.instance;
                    if (bag != null && bag.CountOf(collectable) >= 1)
                    {
                        bag.RemoveInventory(collectable, 1);
                        curObjects--;
                        if (player != null)
                        {
                            var offset = GameManager.instance?.objJumpOffset ?? System.Numerics.Vector3.Zero;
                            CollectableSpawn.SpawnSingle(collectable, player.position + offset, null, ObjectParent());
                        }
                        // Stored with each item, so a part payment survives leaving the game.
                        Host.Save.SetInt(Key, curObjects);
                        if (!ShotShown) ShowShot();
                    }
                    else
                    {
                        if (ShotShown) ReturnToMainCamera();
                        // An empty bag only pauses the taking: the next OnTriggerStaying sets the
                        // flag again, so goods gained while standing here are still taken.
                        isCollecting = false;
                    }
                }
                WorldText.Set(text, curObjects);
                CheckForOpen();
            }
            else if (ShotShown)
            {
                ReturnToMainCamera();
            }
            yield return Wait.Seconds(0.1f);
        }
    }

    private void CheckForOpen()
    {
        if (curObjects > 0) return;
        curObjects = 0;
        if (ShotShown) ReturnToMainCamera();
        _opened ??= Opened;
        // With 3 owed and 3 in the bag, the items go about 0.1 s apart and the gate opens about
        // 0.3 s after the third.
        Extensions.Wait(this, 0.3f, _opened);
    }

    private void Opened()
    {
        open = true;
        disableObj?.SetActive(false);
        partOpen?.SetActive(true);
        if (doors != null) doors.enabled = true;
        var audio = AudioManager.Instance;
        audio?.PlayTrivialSounds(audio.upgradeBtSource);
        audio?.MakeVibrate(VibrationType.Custom, 15);
        InventoryManager.instance?.tutorial?.TutoTaskComplete(areaName, false, 0, true);
    }

    public void AddNeeds(int[] need)
    {
        // Adds only the remainder: a gate priced at 10 with 4 paid asks for 6.
        if (!open) Needs.Add(need, collectable, curObjects);
    }
}
