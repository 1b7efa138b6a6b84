/*
 * Fixes the game's physics layers as the numbers 8 to 15 and hands the engine a name for each.
 */
using Seafloor.Engine.Physics;

namespace Seafloor.Game.Core;

/// <summary>The physics layers the game uses, named in one place.</summary>
public static class GameLayers
{
    public const int Wall = 8;
    public const int Button = 9;
    public const int Player = 10;
    public const int Collectable = 11;
    public const int Harvestable = 12;
    public const int Planet = 13;
    public const int Helper = 14;
    public const int Trigger = 15;

    /// <summary>
    /// Pairs each constant with its name, so a new layer needs both an unused number above and a
    /// line here.
    /// </summary>
    public static void Register()
    {
        LayerMask.SetLayerName(Wall, "Wall");
        LayerMask.SetLayerName(Button, "Button");
        LayerMask.SetLayerName(Player, "Player");
        LayerMask.SetLayerName(Collectable, "Collectable");
        LayerMask.SetLayerName(Harvestable, "Harvestable");
        LayerMask.SetLayerName(Planet, "Planet");
        LayerMask.SetLayerName(Helper, "Helper");
        LayerMask.SetLayerName(Trigger, "Trigger");
    }
}
