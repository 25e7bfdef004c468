namespace GameDefines;

/// <summary>The kind of a service area. Pumps, tills and car washes have levels; the road and the car-wash lane do not.</summary>
public enum EAreaType
{
    SPAWN = 0,
    PUMP = 1,
    PAY = 2,
    CAR_WASH = 3,
    CAR_WASH_QUEUE = 4,
}
