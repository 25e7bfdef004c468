using System.Globalization;
using Forecourt.Engine;

/// <summary>
/// The reward multiplier beside the balance ("x2.0") while stars are owned; hidden without stars, so a station
/// never sold looks as it always has.
/// </summary>
public class MultiplierBadge : Component
{
    /// <summary>The badge's own object, shown and hidden with the stars.</summary>
    public SceneObject? _badge;
    public Text? _text;

    [NonSerialized] int _shownStars = -1;

    /// <summary>"x2.0": one decimal, in the player's culture.</summary>
    public static string Format(double multiplier) => "x" + multiplier.ToString("0.0", CultureInfo.CurrentCulture);

    protected override void LateUpdate()
    {
        int stars = Franchise._pInstance?._pStars ?? 0;
        if (stars == _shownStars) return;
        _shownStars = stars;
        _badge?.SetActive(stars > 0);
        if (stars > 0 && _text is not null) _text.Value = Format(Franchise.MultiplierFor(stars));
    }
}
