/// <summary>
/// How big a station the builder lays out: the standard station, or a bigger one for stress runs. Pumps come in
/// rows of four under a canopy, one row after another along the road; tills stand in a row in one shop; car washes
/// stand side by side at the head of the one car-wash lane.
/// </summary>
/// <param name="CarPoolSize">The most cars out at once: as many as the road, the pumps, the wash lane and the washes hold without jams.</param>
/// <param name="CustomerPoolSize">At least one per pump, so every parked car gets its customer.</param>
public sealed record StationLayout(int Pumps, int Tills, int CarWashes, int CarPoolSize, int CustomerPoolSize)
{
    /// <summary>Four pumps, three tills, two car washes.</summary>
    public static readonly StationLayout Standard = new(4, 3, 2, 40, 4);

    /// <summary>Forty pumps, ten tills and ten car washes with two hundred cars.</summary>
    public static readonly StationLayout Stress = new(40, 10, 10, 200, 40);
}
