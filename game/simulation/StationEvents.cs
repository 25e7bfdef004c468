using Forecourt.Engine;

/// <summary>
/// What happens on the station, told to listeners that only react to it (the station's sounds, the floating sums). Nothing in the
/// simulation reads these; a listener subscribes once and unsubscribes when it goes.
/// </summary>
public static class StationEvents
{
    /// <summary>A customer has paid at a till.</summary>
    public static event Action<AreaBase>? CustomerPaid;

    /// <summary>A car wash has been paid for a finished wash.</summary>
    public static event Action<AreaBase>? CarWashPaid;

    /// <summary>A till or a car wash has been paid this much (what the balance gained), before its own paid event.</summary>
    public static event Action<AreaBase, double>? Paid;

    /// <summary>A customer has stepped out of the car at a pump.</summary>
    public static event Action<Character>? CustomerSteppedOut;

    /// <summary>A customer has started or stopped filling up at a pump (true while filling).</summary>
    public static event Action<AreaBase, bool>? Filling;

    /// <summary>A car wash's brushes have started or stopped (true while washing).</summary>
    public static event Action<AreaBase, bool>? Washing;

    /// <summary>A hero car has come onto the road.</summary>
    public static event Action<Car>? HeroCarArrived;

    /// <summary>A tap on a speed-boost button or a customer's progress bubble (the component tapped).</summary>
    public static event Action<Component>? BoostTapped;

    /// <summary>An area has been bought or upgraded (its new level is set).</summary>
    public static event Action<AreaBase>? AreaUpgraded;

    /// <summary>The area panel has opened (true) or closed.</summary>
    public static event Action<bool>? AreaPanelShown;

    internal static void OnCustomerPaid(AreaBase till) => CustomerPaid?.Invoke(till);
    internal static void OnCarWashPaid(AreaBase wash) => CarWashPaid?.Invoke(wash);
    internal static void OnPaid(AreaBase area, double amount) => Paid?.Invoke(area, amount);
    internal static void OnCustomerSteppedOut(Character customer) => CustomerSteppedOut?.Invoke(customer);
    internal static void OnFilling(AreaBase pump, bool filling) => Filling?.Invoke(pump, filling);
    internal static void OnWashing(AreaBase wash, bool washing) => Washing?.Invoke(wash, washing);
    internal static void OnHeroCarArrived(Car car) => HeroCarArrived?.Invoke(car);
    internal static void OnBoostTapped(Component tapped) => BoostTapped?.Invoke(tapped);
    internal static void OnAreaUpgraded(AreaBase area) => AreaUpgraded?.Invoke(area);
    internal static void OnAreaPanelShown(bool shown) => AreaPanelShown?.Invoke(shown);

    internal static void ResetStatics()
    {
        CustomerPaid = null;
        CarWashPaid = null;
        Paid = null;
        CustomerSteppedOut = null;
        Filling = null;
        Washing = null;
        HeroCarArrived = null;
        BoostTapped = null;
        AreaUpgraded = null;
        AreaPanelShown = null;
    }
}
