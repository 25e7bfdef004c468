/// <summary>
/// Where a sound stands in the mix, quietest first: each rank plays under the next, so the music and the loops
/// that run for minutes sit under what happens, everyday events under the rare rewards, and the interface's
/// ticks under everything.
/// </summary>
public enum SoundRank
{
    /// <summary>Taps and the panel's clicks: heard because they answer the player's own touch.</summary>
    Tick,

    /// <summary>The music and the loops that run while pumps fill and washes turn.</summary>
    Bed,

    /// <summary>What happens again and again on the station: payments, doors, horns.</summary>
    Routine,

    /// <summary>Buying, upgrading and reaching the top level: rare, and meant to stand out.</summary>
    Reward,
}
