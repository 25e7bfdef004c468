namespace GameDefines;

/// <summary>Why money was deducted.</summary>
public enum EMoneyDeductedAction
{
    /// <summary>The price of buying or upgrading an area.</summary>
    AREA_UPGRADE = 0,
}
