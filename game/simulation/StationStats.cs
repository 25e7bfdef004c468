/// <summary>
/// Counts of what happened on the station this run, for the run report: cars spawned and how their visits went,
/// the money earned in play, and the most cars and customers out of their pools at once. Counting only: nothing
/// in the simulation reads these.
/// </summary>
public static class StationStats
{
    public static int _pCarsSpawned { get; private set; }
    public static int _pHeroCars { get; private set; }
    public static int _pCarsRefuelled { get; private set; }
    public static int _pCarsWashed { get; private set; }
    public static int _pCarsLeftUnserved { get; private set; }
    public static int _pCustomersPaid { get; private set; }
    public static double _pMoneyEarned { get; private set; }
    public static int _pMostCarsOut { get; private set; }
    public static int _pMostCustomersOut { get; private set; }
    /// <summary>What the balance lost at the sales of the station (its balance less the new station's start money): gone, but not spent.</summary>
    public static double _pMoneyLeftAtSales { get; private set; }

    internal static void CarSpawned(int carsOut)
    {
        _pCarsSpawned++;
        if (carsOut > _pMostCarsOut) _pMostCarsOut = carsOut;
    }

    internal static void CustomerSpawned(int customersOut)
    {
        if (customersOut > _pMostCustomersOut) _pMostCustomersOut = customersOut;
    }

    internal static void HeroCarSpawned() => _pHeroCars++;
    internal static void CarRefuelled() => _pCarsRefuelled++;
    internal static void CarWashed() => _pCarsWashed++;
    internal static void CarLeftUnserved() => _pCarsLeftUnserved++;
    internal static void CustomerPaid() => _pCustomersPaid++;
    internal static void MoneyEarnedInPlay(double amount) => _pMoneyEarned += amount;
    internal static void StationSold(double balance) => _pMoneyLeftAtSales += balance;

    internal static void ResetStatics()
    {
        _pCarsSpawned = _pHeroCars = _pCarsRefuelled = _pCarsWashed = _pCarsLeftUnserved = _pCustomersPaid = 0;
        _pMoneyEarned = _pMoneyLeftAtSales = 0;
        _pMostCarsOut = _pMostCustomersOut = 0;
    }
}
