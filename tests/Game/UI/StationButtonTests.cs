/*
 * Plays the running station to check two things in the world that a player reads or taps: the
 * bubble of a customer filling up and the sale button of the first car wash. Both tests fix the
 * dirty-car chance before the start so that the right customers come, then use RunUntil to reach
 * the state they need. What is shown is compared with the game's own state, the job timer in one
 * test and the used nodes of the wash lane in the other.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>The station's own world buttons and bubbles as a player meets them: the customer's bubble and the first car wash's FOR SALE.</summary>
public sealed class StationButtonTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_tapped_bubble_swells_and_settles_in_a_quarter_second_and_speeds_the_fill_up()
    {
        _game.Run.WithDirtyCarChance(0);
        _game.StartInView();
        Character? customer = null;
        _game.Run.RunUntil(() => (customer = _game.Run.Customers.FirstOrDefault(c => c._pCurrentJob is JobFillUp)) is not null, 120, "a customer filling up");
        var popup = customer!._pPopup!;
        // The bubble needs this time to finish appearing. With the face checked at scale one, the
        // growth measured later belongs to the tap.
        _game.Run.RunSeconds(0.8f);
        var face = popup._pulseAnimation!.Transform;
        Assert.Equal(Vector3.One, face.LocalScale);
        // Noted right before the click and compared right after it, so that a gain of more than 1
        // is the tap's and not that of time passing.
        float timer = customer._pCurrentJob!._pJobTimer;

        _game.Click(popup._popupContainer!.GetComponent<RectTransform>()!);

        Assert.True(popup._pulseAnimation.IsPlaying);
        Assert.True(face.LocalScale.X > 1.05f, $"the bubble's face is at {face.LocalScale.X} just after the tap");
        Assert.True(customer._pCurrentJob!._pJobTimer > timer + 1f, "the tap did not speed the fill up");
        _game.Run.RunSeconds(0.25f);
        Assert.False(popup._pulseAnimation.IsPlaying);
        Assert.Equal(Vector3.One, face.LocalScale);
        // The bubble's own scale is the show animation's: the pulse leaves it alone.
        Assert.Equal(Vector3.One, popup._popupContainer.Transform.LocalScale);
    }

    [Fact]
    public void The_first_car_washs_for_sale_button_counts_the_dirty_cars_waiting_until_a_car_wash_is_bought()
    {
        _game.Run.WithDirtyCarChance(100).WithEmptyOpening();
        _game.StartInView();
        var lane = _game.Parts.WashQueue;
        var count = _game.Parts.CarWashes[0].GetComponentInChildren<CarWashQueueCount>()!;
        var line = count._waitingText!;
        Assert.False(line.SceneObject.ActiveSelf);

        var seen = new List<string>();
        _game.Run.RunUntil(() =>
        {
            int waiting = lane._pUsedWaitNodes.Count;
            // A text is recorded only when it differs from the last one, so a label that stands
            // for many frames counts once.
            if (waiting > 0 && line.SceneObject.ActiveInHierarchy && (seen.Count == 0 || seen[^1] != line.Value)) seen.Add(line.Value);
            Assert.Equal(waiting, count._pShownCount);
            return waiting == lane._pQueueNodes.Length;
        }, 120, "the wash lane filling");

        // For a lane of four nodes this expects "1 car waiting" and then 2, 3 and 4 "cars
        // waiting". A skipped or falling count would break the sequence.
        Assert.Equal(["1 car waiting", .. Enumerable.Range(2, lane._pQueueNodes.Length - 1).Select(n => $"{n} cars waiting")], seen);
        // The raised lower anchor keeps the sale text out of the bottom 44% of its parent while
        // cars are counted. It drops back to 0 once the count is gone.
        Assert.Equal(0.44f, count._saleText!.RectTransform.AnchorMin.Y);

        // Buying the other wash moves the lane on; the first one's button goes back to FOR SALE alone.
        _game.Parts.CarWashes[1].UpgradeLevel();
        _game.Host.Step();
        Assert.False(line.SceneObject.ActiveSelf);
        Assert.Equal(0f, count._saleText.RectTransform.AnchorMin.Y);
    }
}
