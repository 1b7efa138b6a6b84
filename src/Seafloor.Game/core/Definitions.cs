namespace Seafloor.Game.Core;

/// <summary>How a price, capacity, stat or need grows per upgrade.</summary>
public enum IncrementType
{
    Simple = 0,
    Double = 1,
    Percent = 2,
    Exponential = 3,
}

public enum GameState
{
    Splash = 0,
    BeforePlay = 1,
    Play = 2,
    Closed = 3,
    Win = 4,
    Loss = 5,
}

public enum VibrationType
{
    Light = 0,
    Low = 1,
    Medium = 2,
    Custom = 3,
}

/// <summary>A site that receives flying items.</summary>
public interface UsedPlayerProperty
{
    /// <summary>The site's spawnParent if set, else its own transform.</summary>
    Seafloor.Engine.Transform ObjectParent();
}

/// <summary>A site the diver brings goods to: it says what it still asks for.</summary>
public interface INeedGoods
{
    /// <summary>Adds what the site asks for now into need, indexed by kind; adds nothing when it takes nothing now.</summary>
    void AddNeeds(int[] need);
}

public static class Needs
{
    public static void Add(int[] need, CollectableTypes kind, int n)
    {
        if ((uint)kind < (uint)need.Length && n > 0) need[(int)kind] += n;
    }
}
