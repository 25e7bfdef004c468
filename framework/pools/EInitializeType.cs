namespace KeltraEngine;

/// <summary>When a component initialises itself.</summary>
public enum EInitializeType
{
    /// <summary>At creation.</summary>
    AWAKE = 0,

    /// <summary>When first enabled, before its first frame.</summary>
    START = 1,

    /// <summary>Only when asked.</summary>
    MANUAL = 2,

    /// <summary>As a boot job of the initialisation facade.</summary>
    INIT_FACADE = 3,
}
