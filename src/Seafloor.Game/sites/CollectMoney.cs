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
    /// <summary>The task a collected bundle finishes.</summary>
    public string taskName = "moneymachinehint";

    // the running pay-out, so leaving can end it even inside its wait; the pay-outs are kept across visits
    private Payout? _payout;
    private KeptRoutines<Payout>? _payouts;
    private KeptRoutines<Payout> Payouts => _payouts ??= new(() => new Payout(this));

    // made with the level, not at the first pay-out in play
    protected override void OnStart() => Payouts.Ready();

    protected override void OnTriggerStaying(Collider other)
    {
        if (!other.CompareTag("Player") || isCollecting || moneyMachine == null) return;
        player = other.transform;
        isCollecting = true;
        _payout = Payouts.Start(this);
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (!other.CompareTag("Player") || !isCollecting) return;
        isCollecting = false;
        // a player back within the 0.1 s wait must not find a second pay-out beside this one
        StopRoutine(_payout?.Handle);
        _payout = null;
    }

    /// <summary>From the top stored bundle down to slot 0, one every 0.1 s while the diver stays; then the spot is free again.</summary>
    private sealed class Payout(CollectMoney spot) : KeptRoutine
    {
        private MoneyMachine? _mm;
        private int _slot;

        public override bool MoveNext()
        {
            if (step == 0)
            {
                _mm = spot.moneyMachine!;
                _slot = _mm.activeMoney;
                step = 1;
            }
            else if (step == 1) _slot--;
            else return false;
            for (; _slot >= 0; _slot--)
            {
                if (!spot.isCollecting || spot.player == null) continue;
                // a slot no longer stored (paid meanwhile) pays nothing
                if (!spot.PayBundle(_mm!, _slot, spot.player)) continue;
                Current = Wait.Seconds(0.1f);
                return true;
            }
            step = 2;
            Current = null;
            _mm = null;
            spot.isCollecting = false;
            spot._payout = null;
            return false;
        }
    }

    private bool PayBundle(MoneyMachine mm, int i, Transform player)
    {
        if (i > mm.activeMoney || !mm.TakeBundle(out int reward)) return false;
        // the top slot goes, even when a bundle was minted above i meanwhile
        mm.SetSlot(mm.activeMoney + 1, false);
        var gm = GameManager.instance;
        if (gm?.MoneyPrefab != null)
        {
            var coin = Scene.Spawn(gm.MoneyPrefab, transform.position, Quaternion.Identity, player);
            var jump = coin.GetComponent<SingleJump>();
            if (jump != null) jump.target = player;
        }
        ShowPopup(gm, reward);
        Extensions.ScoreAdder(reward);
        var audio = AudioManager.Instance;
        audio?.PlayTrivialSounds(audio.Swing);
        SiteTasks.Report(taskName, false, 0, true);
        return true;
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
