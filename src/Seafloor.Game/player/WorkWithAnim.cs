using Seafloor.Engine;
using Seafloor.Game.Core;

namespace Seafloor.Game.Player;

/// <summary>The diver's hit handler, called by the strike event of the working clip.</summary>
public sealed class WorkWithAnim : Component
{
    public int hit;
    public int maxHit = 2;
    public SceneObject? target;
    public Transform? player;
    public TakeDamage? targetScript;
    /// <summary>The ring under the target, which jumps at every strike.</summary>
    public TargetMark? mark;

    public void BoatHit()
    {
        if (target == null) return;
        targetScript = target.GetComponent<TakeDamage>();
        if (targetScript == null) return;
        int n = Rng.Range(1, 3);
        // a full bag stops the harvest: no pile grows beside the object to refill the bag after every sale
        var bag = Trade.InventoryManager.instance;
        if (bag != null)
        {
            int room = bag.RoomForPieces;
            if (room <= 0) { bag.ShowFull(); return; }
            if (n > room) n = room;
        }
        hit++;
        mark?.Pulse();
        for (int i = 0; i < n; i++) CollectableSpawn.SpawnPiece(targetScript, player);
        if (hit >= maxHit)
        {
            hit = 0;
            targetScript.Damage();
        }
        targetScript.MakeItVibrate();
        var audio = AudioManager.Instance;
        if (audio != null)
        {
            audio.PlayTrivialSounds(audio.cut);
            audio.MakeVibrate(VibrationType.Custom, 10);
        }
    }
}
