namespace Forecourt.Engine;

/// <summary>What a clip curve drives on its object.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Local rotation as Euler angles in degrees, so a key of 360 is a full turn.</summary>
    LocalRotation,
    LocalScale,

    /// <summary>The colour of the object's <see cref="IColorTweenable"/> (a UI image).</summary>
    Color,

    /// <summary>The alpha of the object's <see cref="IAlphaTweenable"/> (a UI canvas group).</summary>
    Alpha,
}
