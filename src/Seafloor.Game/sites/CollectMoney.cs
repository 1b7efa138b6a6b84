using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Sites;

/// <summary>The money machine's collection spot: pays every bundle on the stack to the diver.</summary>
public sealed class CollectMoney : Component
{
    public MoneyMachine? moneyMachine;
    public bool isCollecting;
    public Transform? player;

    // the running pay-out, so leaving can end it even inside its wait
    private Routine? _payout;

    protected override void OnTriggerStaying(Collider other)
    {
        if (!other.CompareTag("Player") || isCollecting || moneyMachine == null) return;
        player = other.transform;
        isCollecting = true;
        _payout = StartRoutine(GiveMoneyToPlayer());
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (!other.CompareTag("Player") || !isCollecting) return;
        isCollecting = false;
        // a player back within the 0.1 s wait must not find a second pay-out beside this one
        StopRoutine(_payout);
        _payout = null;
    }

    private IEnumerator<Wait?> GiveMoneyToPlayer()
    {
        var mm = moneyMachine!;
        for (int i = mm.activeMoney; i >= 0; i--)
        {
            if (!isCollecting || player == null) continue;
            mm.SetSlot(i, false);
            var gm = GameManager.instance;
            int reward = gm?.moneyMachineReward ?? mm.moneyReward;
            if (gm?.MoneyPrefab != null)
            {
                var coin = Scene.Spawn(gm.MoneyPrefab, transform.position, Quaternion.Identity, player);
                var jump = coin.GetComponent<SingleJump>();
                if (jump != null) jump.target = player;
            }
            ShowPopup(gm, reward);
            Extensions.ScoreAdder(reward);
            mm.activeMoney--;
            mm.moneyToSpawn--;
            mm.storedMoney -= reward;
            var audio = AudioManager.Instance;
            audio?.PlayTrivialSounds(audio.Swing);
            SiteTasks.Report("moneymachinehint", false, 0, true);
            yield return Wait.Seconds(0.1f);
        }
        isCollecting = false;
        _payout = null;
    }

    private void ShowPopup(GameManager? gm, int reward)
    {
        var tpl = gm?.MoneyAnim;
        var canvas = UiManager.Instance?.allCanvas.playArea;
        if (tpl == null || canvas == null) return;
        var popup = Scene.Spawn(tpl, canvas.transform);
        PopupMoney.Set(popup, reward);
        popup.SetActive(true);
        // parked for the next bundle's pop-up instead of built again
        Scene.Recycle(popup, 1f);
    }
}
