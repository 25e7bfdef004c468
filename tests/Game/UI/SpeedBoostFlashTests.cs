/*
 * Checks the colour flash that SpeedBoostTappable plays on its overlay image when pressed, and the
 * event it raises. The flash climbs from transparent to its peak in 0.15 s and falls back in
 * another 0.15 s, so the tests sample those two moments. A counter fed by the event shows how
 * often the owner was called.
 */
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>The flash of a speed-boost button, timed against the tween service at 1/60 s frames.</summary>
public sealed class SpeedBoostFlashTests : IDisposable
{
    static readonly Color Flash = Color.FromBytes(87, 255, 0, 50);
    readonly HeadlessHost _host = StationView.NewHost();
    int _boosts;

    public void Dispose() => _host.Dispose();

    SpeedBoostTappable Tappable(bool feedback, bool withImage, out Image image)
    {
        // The lambda below needs this local, since C# does not let a lambda capture an out
        // parameter. The image is handed back even when it is not wired, so a test can see that it
        // was left alone.
        var overlay = new SceneObject("Overlay").AddComponent<Image>();
        image = overlay;
        var tappable = StationView.Make<SpeedBoostTappable>("Pump", t =>
        {
            t._showPressedFeedback = feedback;
            t._pressedImage = withImage ? overlay : null;
        });
        tappable._OnPressed += () => _boosts++;
        return tappable;
    }

    /// <summary>
    /// Compares to three decimals, because a tweened colour need not land on exactly the same
    /// floats.
    /// </summary>
    static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void A_press_calls_the_owner_at_once_and_flashes_green_for_three_tenths_of_a_second()
    {
        var tappable = Tappable(feedback: true, withImage: true, out var image);
        AssertColour(Color.Clear, image.Color);

        tappable.BtnOnPressed();
        // Checked before any frame runs: the owner is told during the press itself, not when the
        // flash ends.
        Assert.Equal(1, _boosts);
        _host.RunSeconds(0.15f);
        AssertColour(Flash, image.Color);
        _host.RunSeconds(0.15f);
        AssertColour(Color.Clear, image.Color);
        Assert.Equal(0, Tween.PlayingCount);
    }

    [Fact]
    public void A_second_press_during_the_flash_starts_it_again_from_transparent()
    {
        var tappable = Tappable(feedback: true, withImage: true, out var image);
        tappable.BtnOnPressed();
        _host.RunSeconds(0.1f);

        // Pressed 0.1 s in, while the first flash is still rising. The peak is then due 0.15 s
        // after this press, at 0.25 s overall, when the first flash alone would already be fading.
        tappable.BtnOnPressed();
        AssertColour(Color.Clear, image.Color);
        _host.RunSeconds(0.15f);
        AssertColour(Flash, image.Color);
        _host.RunSeconds(0.15f);
        AssertColour(Color.Clear, image.Color);
        Assert.Equal(2, _boosts);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_feedback_or_without_an_image_a_press_only_calls_the_owner(bool feedback, bool withImage)
    {
        var tappable = Tappable(feedback, withImage, out var image);

        tappable.BtnOnPressed();
        // At 0.1 s a flash would still be running, so a tween count of zero means that none was
        // started.
        _host.RunSeconds(0.1f);

        Assert.Equal(1, _boosts);
        Assert.Equal(0, Tween.PlayingCount);
        Assert.Equal(withImage ? Color.Clear : Color.White, image.Color); // made transparent at creation only when it is the overlay
    }
}
