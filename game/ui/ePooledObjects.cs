/// <summary>The game's pools; each name is also the name of the child object that holds that pool.</summary>
public enum ePooledObjects
{
    /// <summary>Customer cars.</summary>
    CAR = 0,

    /// <summary>Customers on foot.</summary>
    CHARACTER = 1,

    /// <summary>The number of pools, not a pool.</summary>
    NUM_POOLS = 2,
}
