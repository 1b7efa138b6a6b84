// Minimal stand-in: the operations the gameplay calls, with empty bodies.
// Tutorial developer: replace this file with the real task tutorial (same names and signatures).
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Game.Core;

namespace Seafloor.Game.Tutorial;

public sealed class TutorialMain : Component
{
    public VirtualCamera? mainCam;

    /// <summary>Counts the calls, so the bag's reports can be checked before the real tutorial lands.</summary>
    internal int inventoryAddedCalls;
    internal int blinkStarts;
    internal int blinkStops;

    public void TutoTaskComplete(string name, bool isWait, float waitTime, bool isRandom) { }
    public void InventoryAdded(CollectableTypes goods, int no) => inventoryAddedCalls++;
    public void UpgradeCenterPoint(int upgradeLevel, int no) { }
    public bool CheckTutoIsComplete(string name) => false;
    public void StartTutoBlink() => blinkStarts++;
    public void StopTutoBlink() => blinkStops++;
    public void NpcHungry(string name) { }
    public void EventTutoComplete(string name) { }
    public void HintTextClicked() { }
    public void StartHintTutorial(string name) { }
}
