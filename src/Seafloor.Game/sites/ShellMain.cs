using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Sites;

/// <summary>A pearl shell: staying beside it for timeToCollect seconds gives a pearl; it closes and reopens time seconds later.</summary>
public sealed class ShellMain : Component
{
    public bool collecting;
    public bool isCollected;
    public Transform? player;
    public float time = 80f;
    /// <summary>
    /// Seconds of the current stay; leaving early or being paid resets it, so partial stays do not
    /// add up.
    /// </summary>
    public float _time;
    public float timeToCollect = 2f;
    public Collider? triggerCol;
    public SceneObject[] hideObjects = Array.Empty<SceneObject>();
    public SceneObject? canvas;
    public Image? fillBar;

    // the reopening call, armed again at every pearl
    private KeptCall? _reopen;

    protected override void OnStart()
    {
        canvas?.SetActive(false);
        // made with the level, not at the first pearl taken in play
        _reopen ??= new KeptCall(this, Active);
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (!other.CompareTag("Player") || collecting || isCollected) return;
        collecting = true;
        player = other.transform;
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (!other.CompareTag("Player") || !collecting) return;
        _time = 0f;
        collecting = false;
    }

    protected override void OnFrame()
    {
        if (collecting && !isCollected)
        {
            _time += Time.deltaTime;
            if (canvas != null && !canvas.activeSelf) canvas.SetActive(true);
            // The bar drains as time passes: with 2 seconds to collect and 0.5 elapsed, it shows
            // (2 - 0.5) / 2 = 0.75.
            if (fillBar != null) fillBar.fillAmount = (timeToCollect - _time) / timeToCollect;
            var bag = InventoryManager.instance;
            // Holding the clock at the limit makes a later frame pass this test again, so room is
            // rechecked without a new wait. With no bag instance the payout branch runs instead
            // and the shell still closes.
            if (_time > timeToCollect && bag != null && !bag.HasRoom)
            {
                // a full bag leaves the pearl in the open shell until there is room
                _time = timeToCollect;
                bag.ShowFull();
            }
            else if (_time > timeToCollect)
            {
                _time = 0f;
                collecting = false;
                isCollected = true;
                bag?.AddInventory(CollectableTypes.Pearl, 1);
                if (player != null) CollectableSpawn.CreateJumpToPlayer(CollectableTypes.Pearl, transform.position, player);
                SiteDisplay.SetAll(hideObjects, false);
                if (triggerCol != null) triggerCol.enabled = false;
                (_reopen ??= new KeptCall(this, Active)).Arm(time);
            }
        }
        else if (canvas != null && canvas.activeSelf) canvas.SetActive(false);
    }

    public void Active()
    {
        SiteDisplay.SetAll(hideObjects, true);
        if (triggerCol != null) triggerCol.enabled = true;
        isCollected = false;
    }
}
