/*
 * Times Popup's scale tweens by running the host for set durations and reading the container's
 * active flag and scale. A show takes 0.75 s and a hide 0.25 s, and the tests cut into these spans
 * to see which calls are ignored. The progress bar, the tap pulse and a popup with no parts wired
 * are covered as well.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>The progress bubble and the speed-boost flash, timed against the tween service at 1/60 s frames.</summary>
public sealed class PopupTests : IDisposable
{
    readonly HeadlessHost _host = StationView.NewHost();

    public void Dispose() => _host.Dispose();

    static Popup MakePopup(Action<Popup>? setUp = null)
    {
        var container = new SceneObject("Bubble");
        // The container is wired in the setup callback so that the popup has it when it starts;
        // the first test finds it hidden before any frame has run.
        return StationView.Make<Popup>("Customer", p =>
        {
            container.Transform.SetParent(p.Transform, false);
            p._popupContainer = container;
            setUp?.Invoke(p);
        });
    }

    static float Scale(Popup p) => p._popupContainer!.Transform.LocalScale.X;

    [Fact]
    public void A_popup_starts_hidden_bounces_in_over_three_quarters_of_a_second_and_shrinks_away_in_a_quarter()
    {
        var popup = MakePopup();
        Assert.False(popup._popupContainer!.ActiveSelf);

        popup.ShowPopup();
        Assert.True(popup._popupContainer.ActiveSelf);
        Assert.Equal(0f, Scale(popup));
        // At 0.7 s the bounce must be near its end but not there, and 0.05 s later exactly at 1.
        // The hide is sampled the same way, at 0.2 s and 0.25 s, and the container stays active
        // until the shrink is over.
        _host.RunSeconds(0.7f);
        Assert.InRange(Scale(popup), 0.5f, 0.999f);
        _host.RunSeconds(0.05f);
        Assert.Equal(1f, Scale(popup));

        popup.HidePopup();
        _host.RunSeconds(0.2f);
        Assert.True(popup._popupContainer.ActiveSelf);
        Assert.InRange(Scale(popup), 0.001f, 0.5f);
        _host.RunSeconds(0.05f);
        Assert.False(popup._popupContainer.ActiveSelf);
        Assert.Equal(0f, Scale(popup));
    }

    [Fact]
    public void Showing_twice_in_a_row_plays_the_scale_in_once()
    {
        var popup = MakePopup();
        popup.ShowPopup();
        _host.RunSeconds(0.5f);

        // A restart here would drop the scale to about zero and last until 1.25 s. The original
        // tween ends at 0.75 s, and the check comes at about 0.77 s.
        popup.ShowPopup();
        _host.Step();

        Assert.True(Scale(popup) > 0.5f, $"the scale went back to {Scale(popup)}");
        _host.RunSeconds(0.25f);
        Assert.Equal(1f, Scale(popup));
    }

    [Fact]
    public void A_show_while_hiding_is_ignored_and_the_popup_ends_hidden()
    {
        var popup = MakePopup();
        popup.ShowPopup();
        _host.RunSeconds(1f);
        popup.HidePopup();
        _host.RunSeconds(0.1f);

        // Comes 0.1 s into the hide; the next 0.15 s complete it. The further second shows that
        // the ignored call was not kept for later.
        popup.ShowPopup();
        _host.RunSeconds(0.15f);

        Assert.False(popup._popupContainer!.ActiveSelf);
        _host.RunSeconds(1f);
        Assert.False(popup._popupContainer.ActiveSelf);
    }

    [Fact]
    public void Hiding_a_hidden_popup_does_nothing()
    {
        var popup = MakePopup();
        popup.HidePopup();
        _host.RunSeconds(0.5f);

        Assert.False(popup._popupContainer!.ActiveSelf);
        // A hide that really ran would leave the scale at 0. The untouched 1 and the absence of
        // tweens show that the call returned early.
        Assert.Equal(1f, Scale(popup));
        Assert.Equal(0, Tween.PlayingCount);
    }

    /// <summary>
    /// 5 of 4 would be 1.25 and is capped at 1. 0 of 0 would be NaN in a float division, yet the
    /// bar must read 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 0.25f)]
    [InlineData(5f, 4f, 1f)]
    [InlineData(0f, 4f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void The_progress_bar_shows_the_share_done_and_never_more_than_full(float progress, float total, float fill)
    {
        var bar = new SceneObject("Bar").AddComponent<Image>();
        var popup = MakePopup(p => p._progressBar = bar);

        popup.UpdateProgressBar(progress, total);

        Assert.Equal(fill, bar.FillAmount);
    }

    [Fact]
    public void A_tap_plays_the_pulse_from_its_start_and_tells_the_customer()
    {
        var pulse = new SceneObject("Pulse").AddComponent<AnimationPlayer>();
        pulse.Clip = new AnimationClip("pulse").AddLocalScale("", CurveInterpolation.Linear, (0f, Vector3.One), (0.4f, new Vector3(1.3f)));
        var popup = MakePopup(p => p._pulseAnimation = pulse);
        int taps = 0;
        popup._OnPressed += () => taps++;
        pulse.Play();
        // Halfway through the 0.4 s clip the scale is about 1.15. The press must rewind the time
        // and also apply the first pose at once, as no frame runs before the checks.
        _host.RunSeconds(0.2f);

        popup.BtnOnPressed();

        Assert.Equal(1, taps);
        Assert.True(pulse.IsPlaying);
        Assert.Equal(0f, pulse.Time);
        Assert.Equal(Vector3.One, pulse.Transform.LocalScale);
    }

    [Fact]
    public void A_popup_without_its_parts_ignores_every_call()
    {
        // Nothing is wired, so each call has to cope with missing parts. The tap still reaches the
        // listener, because the event does not depend on the pulse.
        var popup = StationView.Make<Popup>("Bare", _ => { });
        int taps = 0;
        popup._OnPressed += () => taps++;

        popup.ShowPopup();
        popup.HidePopup();
        popup.UpdateProgressBar(1f, 2f);
        popup.BtnOnPressed();
        _host.RunSeconds(1f);

        Assert.Equal(1, taps);
    }
}
