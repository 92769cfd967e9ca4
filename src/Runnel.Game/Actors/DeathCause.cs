namespace Runnel.Game;

/// <summary>What the runner's contact handlers judged fatal: the run's end as the character itself decided it.</summary>
public enum DeathCause
{
    /// <summary>Not killed since the run began (still running, or won).</summary>
    None,
    /// <summary>Ran into a ground block's side, too low to be lifted onto it.</summary>
    Wall,
    /// <summary>Touched a deadly object (a spike row).</summary>
    Spikes,
    /// <summary>Fell into the water.</summary>
    Water,
    /// <summary>Struck by a walker it did not stomp.</summary>
    Enemy,
}
