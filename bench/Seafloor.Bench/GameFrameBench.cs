namespace Seafloor.Bench;

/// <summary>Headless frame benchmark of the game scene.</summary>
public static class GameFrameBench
{
    public static void Run(string[] args) { }
}
