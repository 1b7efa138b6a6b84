using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Shell;
using Seafloor.Game.Trade;
using Seafloor.Game.Tutorial;

namespace Seafloor.Game.Scenes;

/// <summary>What the content builders have made so far, so later areas can refer to it.</summary>
public sealed class GameSceneContext
{
    public readonly Scene scene;
    public GameSceneContext(Scene scene) { this.scene = scene; }

    /// <summary>The level the scene is built for: its floor, and how its sites are named and scaled.</summary>
    public LevelPlan level = LevelPlan.First;

    public SceneObject managers = null!;
    public GameManager gameManager = null!;
    public AudioManager audioManager = null!;
    public VibrationController vibration = null!;
    public UiManager uiManager = null!;
    public InventoryManager inventory = null!;
    public TutorialMain tutorial = null!;
    public SceneObject planet = null!;
    public SceneObject player = null!;
    public FirstPersonController controller = null!;
    public VirtualCamera mainCamera = null!;
    public CameraBrain cameraBrain = null!;
    public Canvas overlayCanvas = null!;
    public Canvas playCanvas = null!;
    public PlayCanvas playArea = null!;
    public PersistentCanvas persistent = null!;
    public DragController joystick = null!;
}
